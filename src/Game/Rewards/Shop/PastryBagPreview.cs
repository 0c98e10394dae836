/*
 * Pipes cream along a fixed curve in a loop. Awake lays the path on the cake's top and builds the
 * brush, tip and bag; Start applies a skin and colour, makes a new stroke and calls PipeAgain.
 * Update then moves the bag and the cream by the same step until the path's length is reached,
 * releases the bag and counts a pause before the next PipeAgain.
 */
using System.Numerics;
using Engine;
using Engine.Curves;
using Kestrova;

namespace Pavo;

/// <summary>
/// The pastry-bag tab's preview: the selected bag pipes a swirl in its own icing colour on the shop's little
/// cake, then starts again. The real bag and cream meshes of the play do the work.
/// </summary>
public sealed class PastryBagPreview : Behaviour, IShopPreview
{
    public const string PathSvg = "M -0.95 -0.2 C -0.7 -0.75 -0.1 -0.7 0 -0.15 S 0.55 0.45 0.85 -0.05 S 0.55 -0.75 0.2 -0.55";
    public const float Again = 1.6f;

    public ShopPreviewStage? stage;
    public PastryBag? pastryBag;
    public Brush? brush;
    public Polyline? _poly;
    public PolylinePosition _currentPosition;
    public StrokeDisplay? _stroke;
    public Transform? _display;

    private StrokeTip? _tip;
    private float[] _widths = Array.Empty<float>();
    /// <summary>
    /// Negative while the bag is piping; from 0 upwards it counts the seconds of the pause.
    /// </summary>
    private float _doneFor = -1f;
    private readonly Color[] _colors = new Color[1];

    protected override void Awake()
    {
        var top = stage?.top ?? Transform;
        _poly = ShopPreviewStage.PathOnTop(top, PathSvg, out var display);
        _display = display;

        var brushGo = new GameObject("Brush", Transform) { Layer = ShopPreviewStage.Layer };
        brush = brushGo.AddComponent<Brush>();
        brush.size = new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(1, 0.2f));
        var tip = brushGo.AddComponent<BrushTip>();
        tip.segments = BrushTip.FromProfile(TipProfile.Star());
        brush.SetTip(tip);
        brush.Init();
        // The tip and widths are taken once the brush is initialised, and Start gives them to each
        // new stroke.
        _tip = StrokeTip.From(brush);
        _widths = brush.Widths;

        PipingContent.Ensure(Runtime.Current);
        pastryBag = PipingContent.BuildBag(Transform, ShopPreviewStage.Layer);
        var home = new GameObject("BagHome", top) { Layer = ShopPreviewStage.Layer };
        home.Transform.LocalPosition = new Vector3(1.1f, -0.4f, -1.4f);
        pastryBag.homeParent = home.Transform;
    }

    public void Show() => Start(PastryBag.SkinNameOf(Profile.Instance?.PastryBag?.name), Profile.Instance?.PastryBag?.color);

    /// <summary>
    /// The bag is matched by name or id; when none matches, the colour is null and Start uses its
    /// fallback.
    /// </summary>
    public void ShowWithId(string name) => Start(name, ShopManager.Instance?.PastryBags.FirstOrDefault(b => b.name == name || b.id == name)?.color);

    private void Start(string skin, Color? icing)
    {
        GameObject.SetActive(true);
        _display?.GameObject.SetActive(true);
        if (pastryBag == null || _poly == null || _display == null || _poly.Count < 2) return;
        // A new skin can change the colour, so the old stroke is destroyed here, whereas PipeAgain
        // only rewinds it.
        ClearStroke();
        pastryBag.Init(skin);
        pastryBag.GameObject.SetLayerRecursively(ShopPreviewStage.Layer);
        _colors[0] = icing ?? Color.FromHex("FF8FAB");
        _stroke = StrokeDisplay.Create(_display);
        _stroke.GameObject.SetLayerRecursively(ShopPreviewStage.Layer);
        var start = _poly.StartPosition;
        _stroke.Init(_poly.PointSpan, _poly.Length, start.Seg, start.SegOffset, start.Offset, start.Pos,
            0f, _tip!, _widths, 0f, _colors, null, null);
        PipeAgain();
    }

    /// <summary>The bag back at the path's start over a clean top, coming down to pipe; the skin, stroke and
    /// mesh are kept, so every round after the first makes nothing new.</summary>
    private void PipeAgain()
    {
        // Position and stroke go back together, since Update advances both by equal steps and the
        // bag would otherwise part from the cream's end.
        _currentPosition = _poly!.StartPosition;
        _stroke!.Rewind();
        pastryBag!.Press();
        pastryBag.Begin(_display!, _currentPosition.Pos, _colors[0], 0f, false);
        _doneFor = -1f;
    }

    protected override void Update()
    {
        if (_stroke == null || pastryBag == null || _poly == null) return;
        if (_doneFor >= 0f)
        {
            // A pause to admire the cream, then the same bag pipes it again.
            _doneFor += Time.DeltaTime;
            if (_doneFor > Again) PipeAgain();
            return;
        }
        // Nothing advances until the bag reports ready after Press and Begin, so the cream doesn't
        // start ahead of it.
        if (!pastryBag.Ready) return;
        if (_currentPosition.Offset < _poly.Length)
        {
            // Piping runs at 35% of DrawSpeed: a speed of 2, say, and a 0.02 s frame give a step
            // of 0.014.
            float step = Config.DrawSpeed * 0.35f * Time.SmoothDeltaTime;
            _currentPosition = _poly.Advance(step, _currentPosition);
            _stroke.Advance(step);
            pastryBag.Move(_currentPosition.Pos, 0f);
            return;
        }
        pastryBag.Release(false);
        pastryBag.Rotate();
        // Zero turns the next Update to the pause branch, so the release happens once a round.
        _doneFor = 0f;
    }

    public void Hide()
    {
        ClearStroke();
        pastryBag?.Release(false);
        _display?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private void ClearStroke()
    {
        if (_stroke != null) GameObject.Destroy(_stroke.GameObject);
        // Update takes a null stroke as nothing to pipe, which keeps it idle after Hide.
        _stroke = null;
    }
}
