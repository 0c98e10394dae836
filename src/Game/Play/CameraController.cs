using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The gameplay camera: moves between the authored views, pans sideways after the tool so wide decorations stay
/// in frame (at a speed that follows what the piping bag is doing), brings itself back to the centre at the end
/// of a run of steps while shifting the tool the other way (so the tool does not jump on screen), and zooms
/// for manual piping. Lives on the camera's object; the camera's parent sits at the origin.
/// </summary>
public class CameraController : Behaviour
{
    public const float ZoomInFov = 50f;
    public const float ZoomOutFov = 60f;
    public const float ZoomDuration = 1f;
    public const float ZoomDelay = 0.5f;
    public const float ToolReturnDelay = 0.25f;

    private Camera? _cam;
    private Sequence _cameraAnimation;
    private bool _positionReseting;
    public float toolX;
    public float toolSpeed = 1f;
    public bool drawing;
    private Tween _zoomTween;

    /// <summary>Where the controller values come from; the gameplay controller unless a test sets one.</summary>
    public ICameraFlowSource? Source { get; set; }

    public Camera? Cam => _cam;
    public bool PositionReseting => _positionReseting;
    public bool IsMoving => _cameraAnimation.IsActive();

    private GameplayFlowSource? _gameplaySource;

    private ICameraFlowSource? Flow
    {
        get
        {
            if (Source != null) return Source;
            var gp = Gameplay.Instance;
            if (gp == null) return null;
            if (_gameplaySource?.Gameplay != gp) _gameplaySource = new GameplayFlowSource(gp);
            return _gameplaySource;
        }
    }

    protected override void Awake()
    {
        _cam = GetComponent<Camera>();
    }

    /// <summary>Changes to the view <paramref name="t"/> (its world pose) over <paramref name="duration"/> seconds.</summary>
    public void Move(Transform t, float duration)
    {
        Move(t.Position, t.Rotation, duration);
    }

    public void Move(Vector3 position, Quaternion rotation, float duration)
    {
        position = Framed(position, rotation);
        _cameraAnimation.Kill();
        _cameraAnimation = Tween.Sequence()
            .Append(Transform.TweenLocalPosition(position, duration).SetEase(Ease.InOutCubic))
            .Join(Transform.TweenLocalRotation(rotation, duration).SetEase(Ease.InOutCubic))
            .OnComplete(() => _cameraAnimation = default);
    }

    private readonly List<Vector3> _cakePoints = new(1024);
    private Level? _pointsOf;

    /// <summary>The authored pose moved so the whole cake of the level in play fits the free part of the view
    /// (<see cref="CakeFraming"/>), for the zoomed-in field of view and with room for the sideways pan.</summary>
    public Vector3 Framed(Vector3 position, Quaternion rotation)
    {
        var gp = Gameplay.Instance;
        var level = Gameplay.Level;
        if (_cam == null || gp == null || level == null || !level.IsAlive()) return position;
        if (!ReferenceEquals(_pointsOf, level))
        {
            _pointsOf = level;
            CollectCakePoints(level, gp.disk, _cakePoints);
            if (gp.carafe != null && gp.carafe.ActiveSelf) AddMirrored(gp.carafe, _cakePoints);
        }
        float fov = MathF.Min(_cam.FieldOfView, ZoomInFov);
        return CakeFraming.Fit(position, rotation, fov, _cam.Aspect, CollectionsMarshal.AsSpan(_cakePoints), CakeFraming.PlayBand,
            CameraConfig.Instance.cameraRange);
    }

    /// <summary>Outline points of the stand and of every tier at its resting place (tiers still to come
    /// included, so the framing does not change when they arrive).</summary>
    public static void CollectCakePoints(Level level, MeshRenderer? stand, List<Vector3> into)
    {
        into.Clear();
        if (stand != null && stand.IsAlive())
        {
            var b = stand.WorldBounds;
            var c = (b.Min + b.Max) * 0.5f;
            var e = (b.Max - b.Min) * 0.5f;
            for (int i = 0; i < 32; i++)
            {
                float a = i * MathF.Tau / 32f;
                float x = c.X + e.X * MathF.Cos(a), z = c.Z + e.Z * MathF.Sin(a);
                into.Add(new Vector3(x, b.Min.Y, z));
                into.Add(new Vector3(x, b.Max.Y, z));
            }
        }
        foreach (var layer in level.layers)
        {
            var r = layer != null && layer.IsAlive() ? layer.CakeRenderer?.cake : null;
            var mesh = r?.Mesh;
            if (mesh == null) continue;
            var toWorld = r!.Transform.LocalToWorldMatrix;
            var positions = mesh.Positions;
            int stride = Math.Max(1, positions.Length / 400);
            for (int i = 0; i < positions.Length; i += stride) into.Add(Vector3.Transform(positions[i], toWorld) + DecorationAllowance);
        }
    }

    /// <summary>A tool resting beside the stand, and the same place on the other side, so the cake stays in
    /// the middle of the view with the tool in it too.</summary>
    public static void AddMirrored(GameObject tool, List<Vector3> into)
    {
        foreach (var r in tool.GetComponentsInChildren<MeshRenderer>(false))
        {
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                into.Add(p);
                into.Add(new Vector3(-p.X, p.Y, p.Z));
            }
        }
    }

    /// <summary>Piped cream and toppers stand a little above a tier's top.</summary>
    private static readonly Vector3 DecorationAllowance = new(0f, 0.15f, 0f);

    /// <summary>Returns the camera to x = 0, moving the followed tool the same distance the other way, then calls
    /// <paramref name="onComplete"/>. Nothing happens without a gameplay controller.</summary>
    public void ResetCameraPosition(float speed, Action? onComplete)
    {
        var flow = Flow;
        if (flow == null) return;
        float x = Transform.LocalPosition.X;
        _positionReseting = true;
        var tool = flow.FlowTool;
        if (tool != null && tool.IsAlive())
        {
            float duration = speed > 0 ? MathF.Abs(x) / speed : 0f;
            tool.TweenPositionX(tool.Position.X - x, duration).SetDelay(ToolReturnDelay);
            Transform.TweenLocalPositionX(0, duration).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                _positionReseting = false;
                onComplete?.Invoke();
            });
            return;
        }
        _positionReseting = false;
        onComplete?.Invoke();
    }

    public void ZoomIn() => Zoom(ZoomInFov);

    public void ZoomOut() => Zoom(ZoomOutFov);

    private void Zoom(float fov)
    {
        _zoomTween.Kill();
        if (_cam == null) return;
        _zoomTween = _cam.TweenFieldOfView(fov, ZoomDuration).SetDelay(ZoomDelay);
    }

    protected override void Update()
    {
        var flow = Flow;
        if (flow != null && flow.Playing && !_positionReseting)
            CameraFlow();
    }

    /// <summary>One step of panning after the tool.</summary>
    public void CameraFlow() => CameraFlow(Time.SmoothDeltaTime);

    public void CameraFlow(float dt)
    {
        var flow = Flow;
        toolSpeed = 1f;
        var tool = flow?.FlowTool;
        if (tool != null && tool.IsAlive()) toolX = tool.Position.X;
        if (flow != null && flow.StrokeManualDecorating && flow.HasPastryBag)
        {
            drawing = !flow.PastryBagFinished;
            if (drawing)
                toolSpeed = flow.StepWidth > Config.MIN_STROKE_WIDTH ? Config.LONG_STROKE_SPEED : flow.StepWidth * Config.SHORT_STROKE_SPEED;
            else
                toolSpeed = Config.NEXT_STROKE_SPEED * flow.DistanceLastStroke * Config.NEXT_STROKE_SPEED_FACTOR;
            if (!flow.CameraFlowEnable)
            {
                toolX = 0;
                toolSpeed = 1f;
            }
        }
        var cfg = CameraConfig.Instance;
        var p = Transform.LocalPosition;
        float x = p.X;
        float? target = PanTarget(toolX, cfg);
        if (target is float tx)
        {
            float step = cfg.cameraMoveVelocity * toolSpeed * dt;
            x = MathF.Abs(tx - x) <= step ? tx : x + MathF.Sign(tx - x) * step;
        }
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Where the camera heads for a tool at <paramref name="toolX"/>, or null inside the dead zone.</summary>
    public static float? PanTarget(float toolX, CameraConfig cfg)
    {
        if (MathF.Abs(toolX) < cfg.minAreaRange) return null;
        float t = cfg.areaRange != 0 ? Math.Clamp(toolX / cfg.areaRange + 0.5f, 0f, 1f) : (toolX > 0 ? 1f : 0f);
        return t * 2 * cfg.cameraRange - cfg.cameraRange;
    }

    /// <summary>Pan speed (units per second) for the given tool speed factor.</summary>
    public static float PanSpeed(float toolSpeed, CameraConfig cfg) => cfg.cameraMoveVelocity * toolSpeed;
}
