using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// A step for tests, sandboxes and levels made before their tools exist: finishes after <see cref="frames"/>
/// frames of play (0: never by itself), or on a tap away from the interface when <see cref="finishOnTap"/>,
/// and scores <see cref="score"/>. While it runs it pipes a ring of cream dots onto its display (all of them
/// at once in a preview), so the play and the target picture show the work.
/// </summary>
[LevelComponent]
public class TestStep : DecorationStep
{
    [Authored(Min = 0, Max = 100_000)] public int frames = 30;
    [Authored] public bool finishOnTap;
    [Authored(Min = 0, Max = 1)] public float score = 1f;
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount)] public int optionCount;
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount - 1)] public int correctOption;
    [Authored(Min = 0, Max = 1000)] public int dots = 12;
    [Authored(Min = 0, Max = 10)] public float ringRadius = 1.5f;
    [Authored(Min = 0.01, Max = 2)] public float dotSize = 0.32f;
    [Authored] public Color color = Color.FromHex("FF9EBB");

    public int BeginCount { get; private set; }
    public int UndoCount { get; private set; }
    public int FramesRun { get; private set; }
    public bool Previewed { get; private set; }
    public int DotsShown { get; private set; }

    private Material? _material;

    public override void Init(bool preview)
    {
        Previewed = preview;
        CreateDisplay("Display of TestStep");
        if (preview) ShowDots(dots);
    }

    public const string TapHintKey = "PLAY_TAP_HINT";

    public override void Begin()
    {
        BeginCount++;
        FramesRun = 0;
        if (finishOnTap) Play?.ShowSuggest(Localization.Get(TapHintKey));
    }

    public override void DoFrame()
    {
        FramesRun++;
        if (frames > 0)
        {
            ShowDots(Math.Min(dots, (FramesRun * dots + frames - 1) / frames));
            if (FramesRun >= frames) Finished = true;
        }
        if (finishOnTap && Utils.NonUITapped())
        {
            ShowDots(dots);
            Finished = true;
        }
        if (Finished && finishOnTap) Play?.ShowSuggest(null);
    }

    public override void Undo()
    {
        UndoCount++;
        FramesRun = 0;
        Finished = false;
        if (Display != null)
            for (int i = Display.Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(Display.Transform.GetChild(i).GameObject);
        DotsShown = 0;
    }

    public override float GetScore() => score;
    public override int OptionCount => optionCount;
    public override bool IsOptionCorrect(int index) => index == correctOption;
    public override bool IsOptionActive(int index) => index == correctOption;

    private void ShowDots(int count)
    {
        if (Display == null || dots <= 0) return;
        var mesh = DotMesh();
        _material ??= Material.Create("Lit", color);
        while (DotsShown < count)
        {
            float a = DotsShown / (float)dots * MathF.Tau;
            var r = MeshRenderer.Create("Dot", mesh, _material, Display.Transform);
            r.GameObject.Layer = Display.Layer;
            r.Transform.LocalPosition = new Vector3(MathF.Cos(a) * ringRadius, dotSize * 0.35f, MathF.Sin(a) * ringRadius);
            r.Transform.LocalScale = new Vector3(dotSize, dotSize * 0.8f, dotSize);
            DotsShown++;
        }
    }

    private sealed class Shared { public readonly Mesh Dot = MeshFactory.Sphere(0.5f, 16, 10); }
    private static Mesh DotMesh() => Runtime.Current.GetOrAddService(_ => new Shared()).Dot;
}
