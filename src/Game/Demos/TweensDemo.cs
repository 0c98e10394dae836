/*
 * Fills a column of rails with one cube per ease, followed by six rows that show other tween
 * effects. The local function Cube creates each row and advances a shared row counter, so the
 * order of the calls is the order from top to bottom. Build starts endless tweens on the returned
 * transforms and then leaves them to the tween manager; nothing here runs per frame.
 */
using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo.Demos;

/// <summary>Every ease as a cube running left and right along its own rail, then rows for jump, punch,
/// shake, full-turn spin, material colour and a sequence, all looping.</summary>
[Demo("tweens", "every ease on moving cubes, jump, punch, shake, spin, colour and a sequence")]
public sealed class TweensDemo : IDemo
{
    private const float Left = -4.6f, Right = 4.6f, RowSpacing = 0.52f, CubeSize = 0.36f;

    /// <summary>
    /// Turns each cube so that several faces show, which makes rotation and shading readable.
    /// </summary>
    private static readonly Quaternion CubeTilt = MathX.Euler(-18f, 28f, 0f);

    public void Build(Runtime runtime)
    {
        var root = new GameObject("TweensDemo");
        var eases = Enum.GetValues<Ease>();
        // The first enum value is left out, and six is the number of effect rows below. Adding an
        // effect row means raising it, or the column is no longer centred.
        int rows = eases.Length - 1 + 6;

        var camGo = new GameObject("Camera", root.Transform) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, 32f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = Color.FromHex("2B2233");
        cam.FarClip = 80f;

        var sun = new GameObject("Light", root.Transform);
        sun.Transform.Rotation = MathX.Euler(-35f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        light.Ambient = new Color(0.45f, 0.42f, 0.48f);
        Graphics.ShadowsEnabled = false;

        var cubeMesh = MeshFactory.RoundedBox(new Vector3(CubeSize), 0.06f);
        var railMesh = MeshFactory.RoundedBox(new Vector3(Right - Left, 0.04f, 0.04f), 0.01f);
        var railMat = Material.Create("Lit", Color.FromHex("4A3F55"));
        var ramp = new Gradient(
            new[] { new GradientColorKey(Color.FromHex("F48FB1"), 0f), new GradientColorKey(Color.FromHex("FFE082"), 0.5f), new GradientColorKey(Color.FromHex("80DEEA"), 1f) },
            new[] { new GradientAlphaKey(1f, 0f) });

        int row = 0;
        Transform Cube(Color color, bool centred = false)
        {
            // Centres the column on y 0: with 11 rows the first lies at 2.6 and the last at -2.6.
            float y = (rows - 1) * RowSpacing / 2 - row * RowSpacing;
            var rail = MeshRenderer.Create("Rail" + row, railMesh, railMat, root.Transform);
            rail.Transform.LocalPosition = new Vector3(0, y, -0.3f);
            // Each cube gets its own material, so the colour tween further down tints one cube
            // only; the rails share theirs.
            var cube = MeshRenderer.Create("Cube" + row, cubeMesh, Material.Create("Lit", color), root.Transform);
            cube.Transform.LocalPosition = new Vector3(centred ? 0f : Left, y, 0);
            cube.Transform.LocalRotation = CubeTilt;
            row++;
            return cube.Transform;
        }

        // Starts at 1 to skip the same enum value that the row count leaves out.
        for (int i = 1; i < eases.Length; i++)
        {
            var cube = Cube(ramp.Evaluate((i - 1) / (float)(rows - 1)));
            cube.TweenLocalPositionX(Right, 1.6f).SetEase(eases[i]).SetDelay(0.3f).SetLoops(-1, LoopType.Yoyo);
        }

        var jump = Cube(Color.FromHex("A5D6A7"));
        // Copying the position with a new X keeps the row's y and z, so the cube lands on its own
        // rail.
        jump.TweenJump(jump.LocalPosition with { X = Right }, 0.45f, 4, 2f, local: true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        var punch = Cube(Color.FromHex("CE93D8"), centred: true);
        // The sequence exists for the pause: looping the punch alone would leave no 0.6 second
        // rest between repeats.
        Tween.Sequence().Append(punch.TweenPunchPosition(new Vector3(1.2f, 0, 0), 0.8f, 8, 0.6f)).AppendInterval(0.6f).SetLoops(-1);

        var shake = Cube(Color.FromHex("EF9A9A"), centred: true);
        Tween.Sequence().Append(shake.TweenShakeRotation(0.8f, new Vector3(25, 25, 25), 14, 60)).AppendInterval(0.6f).SetLoops(-1);

        var spin = Cube(Color.FromHex("90CAF9"), centred: true);
        // A full turn ends in the starting pose, so the restart shows no jump.
        spin.TweenRotateBy(new Vector3(0, 360, 0), 1.5f).SetEase(Ease.InOutCubic).SetLoops(-1);

        var tint = Cube(Color.White, centred: true);
        tint.GameObject.GetComponent<MeshRenderer>()!.TweenColor(Color.FromHex("FF7043"), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var seq = Cube(Color.FromHex("FFCC80"));
        // Timeline in seconds: 0 to 0.8 moves right while the cube grows until 0.4 and shrinks
        // back, rest until 1.1, 1.1 to 1.9 moves left with a half turn, rest until 2.2. Position
        // and scale end where they began, ready for the next loop.
        Tween.Sequence()
            .Append(seq.TweenLocalPositionX(Right, 0.8f).SetEase(Ease.OutBack))
            .Join(seq.TweenScale(1.6f, 0.4f))
            .Insert(0.4f, seq.TweenScale(1f, 0.4f))
            .AppendInterval(0.3f)
            .Append(seq.TweenLocalPositionX(Left, 0.8f).SetEase(Ease.InOutQuad))
            .Join(seq.TweenRotateBy(new Vector3(0, 0, 180), 0.8f))
            .AppendInterval(0.3f)
            .SetLoops(-1);

        Log.Info($"tweens demo: {eases.Length - 1} eases, {TweenManager.Get(runtime).ActiveCount} tweens running");
    }
}
