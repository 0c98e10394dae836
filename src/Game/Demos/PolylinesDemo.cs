using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kestrova;

namespace Pavo.Demos;

/// <summary>
/// The piping guides: a dashed guide scrolling along a swirl on a tier's top, stepping through its sections'
/// colours, and one wrapped round the tier's side; below, the option bar with the piping colours.
/// </summary>
[Demo("polylines", "dashed guide lines on a flat top and round a tier, and the piping option bar")]
public sealed class PolylinesDemo : IDemo
{
    private const float TierRadius = 0.78f;
    private const float TierHeight = 0.6f;

    public void Build(Runtime runtime)
    {
        Plugin.Validate();
        var root = new GameObject("PolylinesDemo");

        var cam = DemoStage.Camera(root.Transform, new Vector3(0, 3.1f, 4.4f), new Vector3(0, -0.15f, 0.1f), "F7E6EC", 40f);

        DemoStage.Sun(root.Transform, new Vector3(-55f, -30f, 0f), "FFF6EA", 0.7f, new Color(0.5f, 0.46f, 0.5f));
        DemoStage.TableAndTier(root.Transform, TierRadius, TierHeight, "F6C9D6");

        // Surface frames of the geometry library: path in XY, outward -Z.
        var top = new GameObject("TopSurface", root.Transform);
        top.Transform.LocalPosition = new Vector3(0, TierHeight, 0);
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var side = new GameObject("SideSurface", root.Transform);
        side.Transform.LocalPosition = new Vector3(0, TierHeight * 0.5f, TierRadius);
        side.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var swirl = Guide(top, "M -0.55 0.15 C -0.4 -0.35 -0.05 -0.35 0 0.05 S 0.35 0.45 0.55 0", 0, Color.FromHex("E66A8D"));
        // Two sections of the swirl, pink then mint, by their share of the scroll length.
        float half = swirl.ScrollLength * 0.5f;
        swirl.Sections.Add(new GuideLineSection { Length = half, Colors = { Color.FromHex("E66A8D") } });
        swirl.Sections.Add(new GuideLineSection { Length = half, Colors = { Color.FromHex("3FA68E") } });
        Guide(side, "M -1.4 -0.08 C -0.9 0.12 -0.45 -0.12 0 0.04 S 0.9 0.12 1.4 -0.08", TierRadius, Color.FromHex("5C8FD6"));

        var canvas = UiBuilder.Canvas("PolylinesUi", 10, root.Transform);
        var bar = OptionBarView.Build(canvas.Transform);
        var gpGo = new GameObject("Gameplay", root.Transform);
        var gp = gpGo.AddComponent<Gameplay>();
        gp.Enabled = false; // only the bar: no level flow here
        gp.AttachOptionBar(bar);
        gp.ShowAutoOptions(new[] { Color.FromHex("FF8FAB"), Color.FromHex("FFFDF8"), Color.FromHex("8FCBFF"), Color.FromHex("B9A6F5") });
        Log.Info("polylines demo: a sectioned guide on the top, a wrapped guide round the side, the piping bar");
    }

    private static Guideline Guide(GameObject surface, string svg, float radius, Color color)
    {
        var step = new GameObject("Step", surface.Transform);
        var path = step.AddComponent<BezierPath>();
        path.SetSvg(svg);
        var poly = new Polyline(path, step.Transform);
        var guide = Guideline.Create(step.Transform, color);
        guide.Init(poly, radius);
        return guide;
    }
}
