/*
 * Runs a pour in a loop. Awake builds the surface, painter, path and jug, reading the stage to
 * place them on the cake's top. ShowWithId wipes the last round and presses the jug; the tilt
 * callback starts a path tween, whose updates move the jug and drop paint blobs. Its completion
 * releases the jug and starts a pause that Update counts before calling ShowWithId again.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The glaze-jug tab's preview: the selected jug tilts over the shop's little cake and pours lemon glaze while
/// it travels along a short path, the glaze spreading over the top; after a pause it pours again.
/// </summary>
public sealed class GlazeToolPreview : Behaviour, IShopPreview
{
    public const float moveDuration = 3f, createRateTime = 0.25f, Again = 2f;
    /// <summary>The glaze surface's units to the stage's: its grid then spans the cake's top.</summary>
    public const float SurfaceScale = 1.5f;
    /// <summary>A soft lemon glaze: it reads on the pink cake without the glare of a pure yellow.</summary>
    public static readonly Color color = Color.FromHex("FFE08A");
    /// <summary>The pouring path over the top (x right, z toward the viewer).</summary>
    private static readonly Vector3[] PathPoints = { new(-0.75f, 0, -0.35f), new(-0.1f, 0, 0.45f), new(0.35f, 0, -0.4f), new(0.8f, 0, 0.3f) };

    public ShopPreviewStage? stage;
    public Transform? cake;
    public FillManualShopPreview? fillAreaPreview;
    public RenderCameaShopPreview? renderCamera;
    public Carafe? carafe;
    public Transform[] moveTransformPoints = Array.Empty<Transform>();
    public Transform? visualTransform;
    public Vector3[] movePoints = Array.Empty<Vector3>();
    public float lastCreateTime;

    private Tween _path;
    /// <summary>
    /// _doneFor holds the seconds since the pour ended; a negative value means no pause is running.
    /// </summary>
    private float _pathT, _doneFor = -1f;
    private string? _skin;
    private Action<float>? _setPath;
    private Action? _onPathUpdate, _onPathDone, _onTilted;

    protected override void Awake()
    {
        var top = stage?.top;
        cake = stage?.cake;
        var display = new GameObject("GlazeDisplay", Transform) { Layer = ShopPreviewStage.Layer };
        if (top != null) display.Transform.Position = top.Position;
        var surfaceGo = new GameObject("GlazeSurface", display.Transform) { Layer = ShopPreviewStage.Layer };
        surfaceGo.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        surfaceGo.Transform.LocalScale = new Vector3(SurfaceScale);
        fillAreaPreview = surfaceGo.AddComponent<FillManualShopPreview>();
        var painterGo = new GameObject("ShopPainter", Transform) { Layer = RenderCameaShopPreview.PaintLayer };
        // The painter and its child blobs stay 60 units below the stage's origin, on the one layer
        // the painter's camera draws.
        painterGo.Transform.Position = ShopPreviewStage.Origin + new Vector3(0, -60f, 0);
        renderCamera = painterGo.AddComponent<RenderCameaShopPreview>();
        // The order matters: Begin needs the renderer made by the surface's Init and the picture
        // made by the painter's Init.
        fillAreaPreview.Init();
        renderCamera.Init(fillAreaPreview, color);
        fillAreaPreview.Begin(renderCamera);

        var points = new List<Transform>();
        foreach (var p in PathPoints)
        {
            var node = new GameObject("PathPoint", display.Transform);
            node.Transform.LocalPosition = p;
            points.Add(node.Transform);
        }
        moveTransformPoints = points.ToArray();
        // These positions are local to the display node, so the visual node, its child too, can
        // take them unchanged.
        movePoints = moveTransformPoints.Select(t => t.LocalPosition).ToArray();
        visualTransform = new GameObject("Visual", display.Transform).Transform;

        FillContent.Ensure(Runtime.Current);
        carafe = FillContent.BuildCarafe(display.Transform, ShopPreviewStage.Layer);
        carafe.Transform.LocalScale = new Vector3(0.8f);

        _setPath = t => { _pathT = t; PlaceVisual(t); };
        _onPathUpdate = FollowPath;
        _onPathDone = () => { carafe?.Release(); _doneFor = 0f; };
        _onTilted = StartPouring;
    }

    public void Show() => ShowWithId(Profile.Instance?.GlazeName ?? "");

    public void ShowWithId(string name)
    {
        GameObject.SetActive(true);
        if (carafe == null || fillAreaPreview == null || visualTransform == null || movePoints.Length == 0) return;
        _skin = name;
        fillAreaPreview.GameObject.SetActive(true);
        renderCamera?.GameObject.SetActive(true);
        visualTransform.LocalPosition = movePoints[0];
        // Both resets are needed: the surface's Clear sinks the glaze but only tells the blobs to
        // stop, while the painter's Clear switches them off, restarts the ring and has the picture
        // blanked in its next LateUpdate.
        fillAreaPreview.Clear();
        renderCamera?.Clear();
        carafe.Init(name);
        carafe.SetColor(color, null);
        carafe.Show(visualTransform.Parent!, new Vector2(movePoints[0].X, movePoints[0].Z));
        carafe.Transform.LocalScale = new Vector3(0.8f);
        // A pour may still be running when another skin is picked; left alive, its tween would
        // keep moving the jug beside the new one.
        _path.Kill();
        _path = default;
        _doneFor = -1f;
        carafe.Press(_onTilted);
    }

    private void StartPouring()
    {
        carafe?.stream?.Begin();
        // Starting the clock now holds the first blob back by createRateTime. At one blob per 0.25
        // s, a 3 s pour drops about eleven, fewer than the painter's ring of 15.
        lastCreateTime = Time.TimeSinceStart;
        _pathT = 0f;
        _path = Tween.To(() => _pathT, _setPath!, 1f, moveDuration).SetEase(Ease.Linear).OnUpdate(_onPathUpdate!).OnComplete(_onPathDone!).SetLink(GameObject);
    }

    /// <summary>Straight stretches between the path's points, at even speed per stretch.</summary>
    private void PlaceVisual(float t)
    {
        if (visualTransform == null || movePoints.Length == 0) return;
        // Four points make three stretches: t = 0.5 gives f = 1.5 and i = 1, halfway from the
        // second point to the third. At t = 1, f is 3 and i is held at 2, so the blend lands on
        // the last point.
        float f = Math.Clamp(t, 0f, 1f) * (movePoints.Length - 1);
        int i = Math.Min((int)f, movePoints.Length - 2);
        visualTransform.LocalPosition = movePoints.Length == 1 ? movePoints[0] : Vector3.Lerp(movePoints[i], movePoints[i + 1], f - i);
    }

    private void FollowPath()
    {
        if (carafe == null || visualTransform == null) return;
        var p = visualTransform.LocalPosition;
        // The jug is scaled down under its node: its aim is in its own units.
        carafe.Move(new Vector2(p.X, p.Z) / carafe.Transform.LocalScale.X);
        if (carafe.stream is { Pouring: true } && Time.TimeSinceStart - lastCreateTime > createRateTime)
        {
            lastCreateTime = Time.TimeSinceStart;
            // The surface is drawn 1.5 times larger than its own units, so a jug at x = 0.75
            // paints at 0.5.
            renderCamera?.CreateDrawElement(new Vector2(p.X, p.Z) / SurfaceScale);
        }
    }

    protected override void Update()
    {
        if (_doneFor < 0f) return;
        _doneFor += Time.DeltaTime;
        // ShowWithId sets _doneFor back to -1, so a pause leads to a single restart.
        if (_doneFor > Again && _skin != null) ShowWithId(_skin);
    }

    public void Hide()
    {
        _path.Kill();
        _path = default;
        _doneFor = -1f;
        carafe?.Release();
        // These two are switched off by themselves, so ShowWithId has to switch them on again as
        // well as this object.
        fillAreaPreview?.GameObject.SetActive(false);
        renderCamera?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }
}
