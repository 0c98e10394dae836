/*
 * Builds a parent with six children and gives it two independent behaviours, one that spins it and
 * one that reports touches. The children have no behaviour of their own and move only because the
 * parent turns. Results are read from the log.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;

namespace Pavo.Demos;

/// <summary>Objects, a hierarchy that spins, a coroutine that ticks in real and game time, and touch logging.</summary>
[Demo("objects", "object hierarchy, lifecycle, coroutines and touch input")]
public sealed class ObjectsDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        var root = new GameObject("Spinner");
        for (int i = 0; i < 6; i++)
        {
            var child = new GameObject($"Petal{i}", root.Transform);
            // Spaces the children 60 degrees apart on a circle of radius 2: the first at (2, 0),
            // the second at about (1, 1.73).
            child.Transform.LocalPosition = new Vector3(MathF.Cos(i * MathF.Tau / 6), MathF.Sin(i * MathF.Tau / 6), 0) * 2f;
        }
        root.AddComponent<Spin>();
        root.AddComponent<TouchLogger>();
        Log.Info($"objects demo: {root.Transform.ChildCount} petals under '{root.Name}'");
    }

    private sealed class Spin : Behaviour
    {
        protected override void Start() => StartCoroutine(Tick());

        /// <summary>
        /// Scaling by the frame's time gives 90 degrees a second, a full turn in four seconds, at
        /// whatever frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 0, 90f * Time.DeltaTime));

        private IEnumerator Tick()
        {
            while (true)
            {
                // The wait hands control back on each pass; without it the endless loop would hang
                // the game. The angle should grow by about 45 degrees between lines.
                yield return new WaitForSeconds(0.5f);
                Log.Info(FormattableString.Invariant($"objects demo: t={Time.TimeSinceStart:0.00} frame={Time.FrameCount} angle={Transform.LocalEulerAngles.Z:0}"));
            }
        }
    }

    private sealed class TouchLogger : Behaviour
    {
        protected override void Update()
        {
            if (Input.TouchCount == 0) return;
            var t = Input.GetTouch(0);
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended)
                Log.Info(FormattableString.Invariant($"objects demo: touch {t.Phase} at {t.Position.X:0},{t.Position.Y:0}"));
        }
    }
}
