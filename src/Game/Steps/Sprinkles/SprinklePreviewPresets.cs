/*
 * Registers one builder per icon arrangement in the runtime's resources, under the preset folder
 * and the arrangement's number. Sprinkles.MakePreview loads the template by that same number,
 * instantiates it and hangs a random piece on each node it finds below the root. It then sizes the
 * camera to the bounds of the result, so the offsets and scales here matter relative to each
 * other, not as absolute sizes.
 */
using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>
/// The seven arrangements an option's icon is built from ("SprinklesPreviewPreset/0" … "/6", in
/// <see cref="SprinklePreviewType"/> order): every node under a preset's root receives one piece, turned by the
/// node's own angles and sized by its scale.
/// </summary>
public static class SprinklePreviewPresets
{
    public static void Register(Runtime runtime)
    {
        var res = runtime.Resources;
        for (int i = 0; i < 7; i++)
        {
            var path = SprinkleContent.PresetFolder + "/" + i;
            // Declared inside the loop so each lambda captures its own value; capturing the loop
            // counter would leave them all with 7.
            var type = (SprinklePreviewType)i;
            // Skipping paths that exist makes repeated calls harmless.
            if (!res.Exists(path)) res.RegisterTemplate(path, parent => Build(type, parent));
        }
    }

    public static GameObject Build(SprinklePreviewType type, Transform? parent)
    {
        var root = new GameObject("Preview " + type, parent);
        switch (type)
        {
            case SprinklePreviewType.ForeverAlone:
                Node(root, new Vector3(0, 0, 0), 1.6f, new Vector3(0, 0, 30));
                break;
            case SprinklePreviewType.Star:
                Node(root, Vector3.Zero, 0.9f, Vector3.Zero);
                for (int i = 0; i < 5; i++)
                {
                    // Starts at 90 degrees, so piece 0 sits straight up at (0, 1.1); the 72 degree
                    // steps match each piece's own roll.
                    float a = i * MathF.Tau / 5 + MathF.PI / 2;
                    Node(root, new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 1.1f, 0.7f, new Vector3(0, 0, i * 72));
                }
                break;
            case SprinklePreviewType.Sand:
                // A loose heap: rings of small pieces, denser in the middle.
                for (int i = 0; i < 22; i++)
                {
                    float a = i * 2.39996f;
                    // The square root spreads the pieces evenly by area: i = 0 lands in the
                    // centre, i = 21 at about 1.27.
                    float r = MathF.Sqrt(i / 22f) * 1.3f;
                    Node(root, new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.8f, (i % 3) * 0.1f), 0.42f, new Vector3(i * 37, i * 53, i * 71));
                }
                break;
            case SprinklePreviewType.Zigzag:
                // Seven spots run from x = -1.35 to 1.35, even ones low, odd ones high.
                for (int i = 0; i < 7; i++)
                    Node(root, new Vector3(-1.35f + i * 0.45f, i % 2 == 0 ? -0.35f : 0.35f, 0), 0.55f, new Vector3(0, 0, i % 2 == 0 ? 35 : -35));
                break;
            case SprinklePreviewType.AloneFruit:
                Node(root, Vector3.Zero, 1.9f, new Vector3(15, 20, 0));
                break;
            case SprinklePreviewType.CoupleFruit:
                Node(root, new Vector3(-0.55f, -0.1f, 0), 1.1f, new Vector3(0, 0, -20));
                Node(root, new Vector3(0.55f, 0.15f, 0.1f), 1.1f, new Vector3(0, 0, 25));
                break;
            case SprinklePreviewType.Cherry:
                Node(root, new Vector3(-0.5f, -0.4f, 0), 1f, Vector3.Zero);
                Node(root, new Vector3(0.5f, -0.3f, 0), 1f, new Vector3(0, 0, 40));
                Node(root, new Vector3(0, 0.65f, 0), 0.6f, new Vector3(0, 0, 90));
                break;
        }
        return root;
    }

    /// <summary>
    /// Call order matters: MakePreview colours node i of n at (i + 1) / (n + 1) along the gradient.
    /// </summary>
    private static void Node(GameObject root, Vector3 at, float scale, Vector3 euler)
    {
        var n = new GameObject("Spot", root.Transform);
        n.Transform.LocalPosition = at;
        n.Transform.LocalScale = new Vector3(scale);
        n.Transform.LocalEulerAngles = euler;
    }
}
