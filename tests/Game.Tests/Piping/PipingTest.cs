using System.Numerics;
using Engine;
using Game.Tests.Play;
using Pavo;

namespace Game.Tests.Piping;

/// <summary>
/// A surface with piping steps along straight paths, a real pastry bag, and a frame step that runs the surface
/// the way the layer does. Steps are given as builders; the bag is handed in when the surface begins.
/// </summary>
public abstract class PipingTest : FlowTest
{
    protected PastryBag Bag { get; }
    protected CakeSurface Surface { get; private set; } = null!;

    protected PipingTest()
    {
        PipingContent.Ensure(Rt);
        Bag = PipingContent.BuildBag(null);
        Bag.Init("Default");
    }

    /// <summary>A straight path from (0, 0) to (length, 0).</summary>
    protected static List<Vector2> Line(float length) => new() { Vector2.Zero, new Vector2(length, 0) };

    protected static ColorOption Option(params string[] hex) => new() { colors = hex.Select(Color.FromHex).ToArray() };

    protected static StrokeSection Section(float weight, params int[] colors) => new() { weight = weight, colors = colors };

    /// <summary>Builds a level with one surface holding the steps, initialises it for play and begins it.</summary>
    protected void BeginSurface(params Action<Transform>[] steps)
    {
        var level = NewLevel("Piping", s => { foreach (var b in steps) b(s); });
        Surface = level.layers[0].surfaces[0];
        Surface.Init(false, false);
        Surface.Begin(Bag.GameObject, null);
    }

    /// <summary>Frames with the surface driven after the engine's update, as the play state does.</summary>
    protected void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Step();
            Surface.DoFrame();
        }
    }

    protected Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);
}
