using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo.Demos;

/// <summary>The eleven bakery customers in two rows, each going through its animation triggers in turn (a
/// different one per customer at any moment), with its moods, bubble and bursts.</summary>
[Demo("customers", "the eleven bakery customers cycling their animation triggers")]
public sealed class CustomersDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        ClientTemplates.Ensure(runtime);
        var root = new GameObject("CustomersDemo");
        DemoStage.Camera(root.Transform, new Vector3(0, 25f, 31f), new Vector3(0, 2.2f, -8.5f), "FCEFF4", 38f);
        DemoStage.Sun(root.Transform, new Vector3(-45f, -30f, 0f), intensity: 0.8f, ambient: new Color(0.5f, 0.47f, 0.5f));
        DemoStage.Floor(root.Transform, new Vector3(24f, 0.4f, 34f), 0.12f, new Vector2(0, -9f));
        var names = ClientLooks.Regulars.Concat(ClientLooks.Vips).ToArray();
        var picture = ResultDemo.RenderCake(new[] { "FFB3C7", "FFF1DA", "B9E6D8" }, cherry: true, seed: 3, size: 256);
        for (int i = 0; i < names.Length; i++)
        {
            // Three rows, the VIPs at the back, staggered so every face shows.
            int row = i / 3, col = i % 3, inRow = Math.Min(3, names.Length - row * 3);
            float x = (col - (inRow - 1) * 0.5f) * 4.2f + (row % 2 == 1 ? 1.2f : 0f);
            var c = ClientTemplates.Load(names[i], root.Transform);
            if (c == null) continue;
            c.start = c.end = new Vector3(x, 0, -row * 6.5f);
            c.Waiting();
            c.SetPreview(picture);
            var cycle = c.GameObject.AddComponent<Cycle>();
            cycle.Next = i;
        }
        Log.Info($"customers demo: {names.Length} customers");
    }

    /// <summary>Fires the customer's triggers one after another, a few seconds each.</summary>
    private sealed class Cycle : Behaviour
    {
        public int Next;
        private float _left;
        private Clients? _c;
        private Action[] _all = Array.Empty<Action>();

        protected override void Start()
        {
            _c = GetComponent<Clients>();
            if (_c == null) return;
            var c = _c;
            _all = new Action[]
            {
                c.Idle, c.Angry, () => c.Pay(true), c.Excited, () => c.Pay(false), c.PlayPositiveFX, c.Giving, c.PlayNegativeFX,
                () => c.animator?.SetTrigger(ClientClips.WalkIn), () => c.animator?.SetTrigger(ClientClips.WalkOut),
            };
        }

        protected override void Update()
        {
            if (_all.Length == 0) return;
            _left -= Time.DeltaTime;
            if (_left > 0f) return;
            _left = 2.2f;
            _all[Next % _all.Length]();
            Next++;
        }
    }
}
