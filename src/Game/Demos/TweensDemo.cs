using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo.Demos;

/// <summary>Every ease as a square running left and right on its own track, then rows for jump, punch,
/// shake, full-turn spin, colour and a sequence, all looping.</summary>
[Demo("tweens", "every ease, jump, punch, shake, spin, colour and a sequence")]
public sealed class TweensDemo : IDemo
{
    private const float Left = 40f, Right = 500f, Top = 30f, RowHeight = 24f, Size = 16f;

    public void Build(Runtime runtime)
    {
        var root = new GameObject("TweensDemo");
        var drawer = new Drawer();
        var eases = Enum.GetValues<Ease>();
        var ramp = new Gradient(
            new[] { new GradientColorKey(Color.FromHex("F48FB1"), 0f), new GradientColorKey(Color.FromHex("FFE082"), 0.5f), new GradientColorKey(Color.FromHex("80DEEA"), 1f) },
            new[] { new GradientAlphaKey(1f, 0f) });
        int row = 0;
        for (int i = 1; i < eases.Length; i++, row++)
        {
            var box = drawer.Add(root, row, ramp.Evaluate(row / (float)(eases.Length + 6)));
            box.TweenLocalPositionX(Right, 1.6f).SetEase(eases[i]).SetDelay(0.2f).SetLoops(-1, LoopType.Yoyo);
        }

        var jump = drawer.Add(root, row++, Color.FromHex("A5D6A7"));
        jump.TweenJump(new Vector3(Right, RowY(row - 1), 0), -18f, 4, 2f, local: true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        var punch = drawer.Add(root, row++, Color.FromHex("CE93D8"));
        punch.LocalPosition = punch.LocalPosition with { X = (Left + Right) / 2 };
        Tween.Sequence().Append(punch.TweenPunchPosition(new Vector3(60, 0, 0), 0.8f, 8, 0.6f)).AppendInterval(0.6f).SetLoops(-1);

        var shake = drawer.Add(root, row++, Color.FromHex("EF9A9A"));
        shake.LocalPosition = shake.LocalPosition with { X = (Left + Right) / 2 };
        Tween.Sequence().Append(shake.TweenShakePosition(0.8f, new Vector3(30, 6, 0), 20)).AppendInterval(0.6f).SetLoops(-1);

        var spin = drawer.Add(root, row++, Color.FromHex("90CAF9"));
        spin.LocalPosition = spin.LocalPosition with { X = (Left + Right) / 2 };
        spin.TweenLocalEuler(new Vector3(0, 0, 360), 1.5f, RotateMode.FullTurns).SetEase(Ease.InOutCubic).SetLoops(-1);

        var tint = drawer.Add(root, row++, Color.White);
        tint.LocalPosition = tint.LocalPosition with { X = (Left + Right) / 2 };
        int tintIndex = drawer.Count - 1;
        Tween.To(() => drawer.ColorOf(tintIndex), c => drawer.SetColor(tintIndex, c), Color.FromHex("FF7043"), 1f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var seq = drawer.Add(root, row++, Color.FromHex("FFCC80"));
        Tween.Sequence()
            .Append(seq.TweenLocalPositionX(Right, 0.8f).SetEase(Ease.OutBack))
            .Join(seq.TweenScale(1.6f, 0.4f).SetEase(Ease.OutQuad))
            .Insert(0.4f, seq.TweenScale(1f, 0.4f))
            .AppendInterval(0.3f)
            .Append(seq.TweenLocalPositionX(Left, 0.8f).SetEase(Ease.InOutQuad))
            .Join(seq.TweenLocalEuler(new Vector3(0, 0, -180), 0.8f, RotateMode.FullTurns))
            .AppendInterval(0.3f)
            .SetLoops(-1);

        runtime.AddSystem(FramePhase.Draw, 300, drawer);
        Log.Info($"tweens demo: {eases.Length - 1} eases, {TweenManager.Get(runtime).ActiveCount} tweens running");
    }

    private static float RowY(int row) => Top + row * RowHeight;

    /// <summary>Draws each box's transform as a square: x and y in game-view pixels, rotation about z.</summary>
    private sealed class Drawer : IFrameSystem
    {
        private readonly List<Transform> _boxes = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _rows = new();

        public int Count => _boxes.Count;
        public Color ColorOf(int i) => _colors[i];
        public void SetColor(int i, Color c) => _colors[i] = c;

        public Transform Add(GameObject root, int row, Color color)
        {
            var t = new GameObject("box" + row, root.Transform).Transform;
            t.LocalPosition = new Vector3(Left, RowY(row), 0);
            _boxes.Add(t);
            _colors.Add(color);
            _rows.Add(row);
            return t;
        }

        public void Tick(Runtime runtime)
        {
            Draw2D.FillRect(new Rect(0, 0, Draw2D.Size.X, Draw2D.Size.Y), Color.FromHex("2B2233"));
            for (int i = 0; i < _boxes.Count; i++)
            {
                float y = RowY(_rows[i]);
                Draw2D.FillRect(new Rect(Left, y - 1f, Right - Left, 2f), new Color(1, 1, 1, 0.12f));
                var t = _boxes[i];
                if (!t.IsAlive()) continue;
                var p = t.LocalPosition;
                float s = Size * t.LocalScale.X;
                float angle = MathX.ToEuler(t.LocalRotation).Z;
                Draw2D.FillRect(new Rect(p.X - s / 2, p.Y - s / 2, s, s), _colors[i], angle, new Vector2(0.5f, 0.5f));
            }
        }
    }
}
