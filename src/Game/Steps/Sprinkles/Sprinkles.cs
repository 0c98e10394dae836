using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// One sprinkle option of a sprinkle step: its piece templates, the random size, turn and colour of the pieces,
/// how densely they are strewn, and the shaker rig that hovers over the cake. The tools move it along a polyline
/// with <see cref="MoveTo"/>; every <see cref="spacing"/> units of travel it strews <see cref="count"/> pieces
/// and counts them in <see cref="Amount"/>. It also builds the option's icon and fills the shaker skin with
/// decorative pieces. Pieces of a step go under that step's "sprinkles" node and stay on the finished cake.
/// </summary>
public class Sprinkles : Behaviour, IPreviewOption
{
    public const float NormalHeight = 1.5f;
    public const float PressedHeight = 1.2f;
    public const float PressDuration = 0.2f;
    public const float ScaleDuration = 0.2f;
    /// <summary>How far the shown shaker may go from the surface's middle, each way.</summary>
    public const float PaintRangeX = 3f, PaintRangeZ = 3f;
    /// <summary>Height at which falling pieces appear above the surface.</summary>
    public const float DropHeight = 1.2f;
    public const float FallingTime = 1f;
    public const string NullCharacterEvent = "null_character_{0}_{1}";

    // ---- authored ----
    public bool special;
    public SprinkleObject?[] objects = Array.Empty<SprinkleObject?>();
    public AnimationCurve objectSizeX = AnimationCurve.Linear(0, 0.05f, 1, 0.2f);
    public AnimationCurve objectSizeY = AnimationCurve.Linear(0, 0.05f, 1, 0.2f);
    public AnimationCurve objectSizeZ = AnimationCurve.Linear(0, 0.05f, 1, 0.2f);
    public AnimationCurve rotationX = AnimationCurve.Linear(0, 0, 1, 360);
    public AnimationCurve rotationY = AnimationCurve.Linear(0, 0, 1, 360);
    public AnimationCurve rotationZ = AnimationCurve.Linear(0, 0, 1, 360);
    public Gradient color = Gradient.Between(Color.White, Color.White);
    public float spacing = 0.4f;
    public float radius = 0.4f;
    public int count = 10;
    public SprinklePreviewType sprinklePreviewType;

    /// <summary>The play this option runs in (the tutorial hint, the marker, analytics); null outside one.</summary>
    public IPlayController? play;

    // ---- run time ----
    private GameObject? _character, _group, _vertical;
    private Tween _scaleTween, _verticalTween;
    private Sequence _idleAnim;
    private double _fallingUntil = double.NegativeInfinity;
    private float _height = 1.4f;
    private CakeSurface? _surface;
    private Polyline? _poly;
    private PolylinePosition _lastStrewPos;
    private int _fillStep;
    private AnimationType _animationType = AnimationType.Simulate;
    private Bounds _bounds;
    private Transform? _origin;
    private readonly List<SprinkleObject> _pieces = new(64);
    // Two pools per template (falling pieces with a body, placed pieces without), for up to eight templates.
    private readonly Stack<SprinkleObject>[] _pools = NewPools();
    private GameObject? _poolHolder;
    private Action? _clearScale, _clearVertical, _hideDone;
    private readonly List<Renderer> _rendererScratch = new();

    public bool PositiveVfxActivated { get; set; }
    public GameObject? Preview { get; private set; }
    public int Amount { get; private set; }
    /// <summary>True from a strew until 1 s (real time) after the latest one.</summary>
    public bool Falling => Time.RealtimeSinceStartup < _fallingUntil;

    public SprinkleObject?[] Objects => objects;
    public GameObject? Character => _character;
    public GameObject? VerticalController => _vertical;
    public GameObject? Group => _group;
    public float Spacing => spacing;
    public int DropCount => count;
    public float DropRadius => radius;
    public int FillStep => _fillStep;
    public PolylinePosition LastStrewPosition => _lastStrewPos;
    public AnimationType Animation => _animationType;
    public Vector3 CharacterWorldPosition => _character != null ? _character.Transform.Position : Transform.Position;
    /// <summary>The pieces this option strewed for the current step, oldest first.</summary>
    public IReadOnlyList<SprinkleObject> SprinkleObjects => _pieces;
    public Bounds PreviewBounds => _bounds;

    protected override void Awake()
    {
        _clearScale = () => _scaleTween = default;
        _clearVertical = () => _verticalTween = default;
        _hideDone = () => { _character?.SetActive(false); _scaleTween = default; };
    }

    // ---- rig ------------------------------------------------------------------------------------------

    /// <summary>Builds the rig once: the character root beside this component and its vertical controller.</summary>
    public void Init()
    {
        foreach (var t in objects) t?.Init();
        if (_character != null) return;
        _character = new GameObject("Sprinkles Character", Transform.Parent ?? Transform);
        _character.SetActive(false);
        _vertical = new GameObject("vertical controller", _character.Transform);
        _vertical.Transform.LocalScale = Vector3.Zero;
        MoveVertical(NormalHeight, false);
        StartIdle();
    }

    public void OnStepBegan(CakeSurface? surface, Transform displayTransform)
    {
        _surface = surface;
        _origin = surface?.GetComponentInParent<Cake>(true)?.Transform;
        SprinkleLanding.Ensure(surface?.GetComponentInParent<Cake>(true));
        _group = new GameObject("sprinkles", displayTransform);
        _pieces.Clear();
    }

    public void OnStepEnded() => _group = null;

    private float SurfaceRadius => _surface?.Radius ?? 0f;

    /// <summary>Mounts the skin on this rig and fills it with decorative pieces.</summary>
    public void ShowBottle(Bottle? bottle, int n)
    {
        if (bottle == null || _vertical == null) return;
        var spawn = bottle.spawnTrans;
        var vt = _vertical.Transform;
        // What the controller held before (another skin) goes under the new skin's spawn node and is destroyed
        // with the old pieces. Never the skin itself: a skin shown again would end up under its own child.
        for (int i = vt.ChildCount - 1; i >= 0; i--)
        {
            var held = vt.GetChild(i);
            if (held == bottle.Transform || spawn == null) continue;
            held.SetParent(spawn, false);
        }
        bottle.Transform.SetParent(vt, false);
        bottle.Transform.LocalPosition = bottle.startPosition;
        bottle.Transform.LocalScale = bottle.scale;
        bottle.Transform.LocalRotation = MathX.Euler(bottle.startRotation);
        if (spawn != null)
            for (int i = spawn.ChildCount - 1; i >= 0; i--)
            {
                var child = spawn.GetChild(i).GameObject;
                if (child.GetComponent<ShakerFill>() is { } kept) { kept.Park(); continue; }
                child.Transform.SetParent(null, false);
                GameObject.Destroy(child);
            }
        ShowFill(bottle);
        bottle.Appear();
    }

    private ShakerFill? _fill;

    /// <summary>This option's pieces in the skin: the ones made for it before, else new ones.</summary>
    private void ShowFill(Bottle bottle)
    {
        var spawn = bottle.spawnTrans;
        if (spawn == null) return;
        if (!_fill.IsAlive() || _fill!.Skin != bottle)
        {
            if (_fill.IsAlive()) GameObject.Destroy(_fill!.GameObject);
            var holder = new GameObject("Bottle fill", spawn) { Layer = bottle.GameObject.Layer };
            _fill = holder.AddComponent<ShakerFill>();
            _fill.Owner = this;
            _fill.Skin = bottle;
            FillBottle(bottle, holder.Transform);
            return;
        }
        _fill.Transform.SetParent(spawn, false);
        _fill.GameObject.SetActive(true);
    }

    /// <summary>Makes this option's pieces for <paramref name="bottle"/> ahead of its first showing (while the level
    /// loads), parked under the option until then.</summary>
    public void PrepareFill(Bottle? bottle)
    {
        if (bottle?.spawnTrans == null || (_fill.IsAlive() && _fill!.Skin == bottle)) return;
        ShowFill(bottle);
        _fill?.Park();
    }

    /// <summary>How many decorative pieces a skin gets and at what scale: few and shrunk in a narrow skin,
    /// 64 in a roomy one, else a cube of them across its width.</summary>
    public static (int Count, float Scale) BottleFill(Vector3 skinSize, float pieceSize)
    {
        if (pieceSize <= 0) return (0, 1f);
        float m = MathF.Min(skinSize.X, MathF.Min(skinSize.Y, skinSize.Z));
        float big = MathF.Max(skinSize.X, MathF.Max(skinSize.Y, skinSize.Z));
        if (m / pieceSize < 2) return (6, m / (2 * pieceSize));
        if (big / pieceSize > 4) return (64, 1f);
        int k = (int)(skinSize.X / pieceSize);
        int cube = k * k * k;
        return (cube > 0 ? cube : 0, 1f);
    }

    /// <summary>Fills a skin with this option's decorative pieces, as many as <see cref="BottleFill"/> says.</summary>
    public void FillBottle(Bottle bottle) { if (bottle.spawnTrans != null) FillBottle(bottle, bottle.spawnTrans); }

    private void FillBottle(Bottle bottle, Transform into)
    {
        var first = FirstTemplate()?.inBottleObj;
        var skinMesh = bottle.meshFilter?.Mesh;
        if (first == null || skinMesh == null || bottle.spawnTrans == null) return;
        var rng = Runtime.Current.Random;
        var pb = PieceMeshSize(first);
        float a = MathF.Max(pb.X * objectSizeX.RandomValue(rng), MathF.Max(pb.Y * objectSizeY.RandomValue(rng), pb.Z * objectSizeZ.RandomValue(rng)));
        var (n, scale) = BottleFill(skinMesh.Bounds.Size, a);
        for (int i = 0; i < n; i++) CreateSprinkleInBottle(scale, bottle, into);
    }

    private static Vector3 PieceMeshSize(SprinkleObject piece) => piece.meshFilter?.Mesh?.Bounds.Size ?? Vector3.One;

    private SprinkleObject? FirstTemplate()
    {
        foreach (var t in objects) if (t != null) return t;
        return null;
    }

    public void CreateSprinkleInBottle(float scale, Bottle bottle, Transform into)
    {
        var rng = Runtime.Current.Random;
        var template = objects.Length == 0 ? null : objects[rng.Range(0, objects.Length)];
        var variant = template?.inBottleObj ?? template;
        if (variant == null) return;
        var go = GameObject.Instantiate(variant.GameObject, into);
        go.Layer = bottle.GameObject.Layer;
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        if (go.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (go.GetComponent<SprinkleObject>() is { } so) so.Enabled = false;
        go.SetActive(true);
        var v = new Vector3(objectSizeX.RandomValue(rng), objectSizeY.RandomValue(rng), objectSizeZ.RandomValue(rng));
        float c0 = MathF.Max(v.X, MathF.Max(v.Y, v.Z));
        go.Transform.LocalScale = v * scale;
        var size = PieceMeshSize(variant);
        float h = c0 * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
        go.Transform.LocalPosition = new Vector3(Between(rng, h - bottle.rangeX, bottle.rangeX - h), Between(rng, h - bottle.rangeY, bottle.rangeY - h),
            Between(rng, h - bottle.rangeZ, bottle.rangeZ - h));
        go.Transform.LocalEulerAngles = new Vector3(rng.Range(-180, 180), rng.Range(-180, 180), rng.Range(-180, 180));
        Tint(go.GetComponent<MeshRenderer>(), color.Evaluate(rng.Value));
    }

    // A box narrower than the piece keeps it in the middle.
    private static float Between(GameRandom rng, float lo, float hi) => hi <= lo ? 0f : rng.Range(lo, hi);

    private static void Tint(MeshRenderer? r, Color c)
    {
        if (r != null) r.Material.Color = c;
    }

    /// <summary>Shows the rig at a surface position; the shaker comes down to <paramref name="height"/> when pressed.</summary>
    public void ShowCharacter(Vector2 position, float height)
    {
        if (_character == null || _vertical == null)
        {
            var p = Profile.Instance;
            Ads.SendCustomAnalyticsEvent(string.Format(CultureInfo.InvariantCulture, NullCharacterEvent, p?.Level ?? 0, p?.SprinkleBottleSkinName ?? ""), null);
            return;
        }
        _height = height;
        UpdateCharacterPosition(position);
        _character.SetActive(true);
        if (_group != null) _character.Transform.SetParent(_group.Transform, false);
        _character.Transform.LocalRotation = Quaternion.Identity;
        UpdateCharacterPosition(position);
        _scaleTween.Kill();
        float s = _character.Transform.LocalScale.X;
        _scaleTween = _vertical.Transform.TweenScale(1f, (1 - s) * ScaleDuration).SetEase(Ease.InOutCubic).SetLink(_vertical).OnComplete(_clearScale!);
    }

    public void HideCharacter()
    {
        if (_character == null || _vertical == null) return;
        MoveVertical(NormalHeight, false);
        StartIdle();
        _scaleTween.Kill();
        float s = _character.Transform.LocalScale.X;
        _scaleTween = _vertical.Transform.TweenScale(0f, s * ScaleDuration).SetEase(Ease.InOutCubic).SetLink(_vertical).OnComplete(_hideDone!);
    }

    /// <summary>Moves the rig over the surface: flat, or wrapped round a tier's side and turned to face it.</summary>
    public void UpdateCharacterPosition(Vector2 position)
    {
        if (_character == null) return;
        float r = SurfaceRadius;
        float x = Math.Clamp(position.X, -PaintRangeX, PaintRangeX);
        float y = Math.Clamp(position.Y, -PaintRangeZ, PaintRangeZ);
        var t = _character.Transform;
        if (r > 0)
        {
            t.LocalPosition = RoundSurface.Map(new Vector2(x, y), r);
            t.LocalRotation = RoundSurface.Turn(x, r);
        }
        else t.LocalPosition = new Vector3(x, y, 0);
    }

    public void MoveVertical(float height, bool animate)
    {
        if (_vertical == null) return;
        _verticalTween.Kill();
        _verticalTween = default;
        if (!animate)
        {
            _vertical.Transform.LocalPosition = new Vector3(0, 0, -height);
            return;
        }
        _verticalTween = _vertical.Transform.TweenLocalPositionZ(-height, PressDuration).SetLink(_vertical).OnComplete(_clearVertical!);
    }

    public void Press(bool animate, bool checkTutorial)
    {
        var gp = play;
        if (gp != null && checkTutorial && gp.Tutorial != null && gp.Tutorial.ActiveSelf) gp.HideTutorial();
        if (gp?.pointer != null) ShowPointer(gp.pointer);
        MoveVertical(_height, animate);
    }

    public void Release(bool animate)
    {
        MoveVertical(NormalHeight, animate);
        StartIdle();
    }

    public void ShowPointer(GameObject? pointer)
    {
        if (pointer == null || _character == null) return;
        pointer.Transform.SetParent(_character.Transform, false);
        pointer.Transform.LocalScale = Vector3.One;
        pointer.Transform.LocalPosition = new Vector3(0, 0, -0.15f);
        pointer.Transform.LocalRotation = Quaternion.Identity;
        if (pointer.GetComponent<SprinkleCharacterPart>() is { } part) part.Appear();
        else pointer.SetActive(true);
    }

    /// <summary>A quick wobble of the shaker (the idle animation's beat).</summary>
    public Tween Shake()
    {
        var target = _character != null && _character.Transform.ChildCount > 0 ? _character.Transform.GetChild(0) : Transform;
        return target.TweenShakeRotation(0.2f, new Vector3(20, 20, 20), 10, 45, fadeOut: false).SetLink(target.GameObject);
    }

    public void StartIdle()
    {
        StopIdle();
        if (_character == null) return;
        _idleAnim = Tween.Sequence()
            .Append(Shake().SetDelay(2f))
            .Append(Shake().SetDelay(5f).SetLoops(-1))
            .SetLink(_character);
    }

    public void StopIdle()
    {
        if (!_idleAnim.IsActive()) return;
        _idleAnim.Kill();
        _idleAnim = default;
        _character?.Transform.TweenLocalEuler(Vector3.Zero, 0.1f).SetLink(_character);
    }

    // ---- strewing -------------------------------------------------------------------------------------

    /// <summary>Starts strewing along <paramref name="poly"/> from <paramref name="start"/>.</summary>
    public void Begin(Polyline poly, PolylinePosition start, AnimationType animationType, bool strew)
    {
        _poly = poly;
        if (_surface != null && _surface.Radius != 0) animationType = AnimationType.Simulate;
        _animationType = animationType;
        _lastStrewPos = start;
        _fillStep = spacing > 0 ? (int)(start.Offset / spacing) : 0;
        if (strew) Strew();
    }

    /// <summary>Strews once for every whole spacing passed on the way to <paramref name="target"/>.</summary>
    public void MoveTo(PolylinePosition target)
    {
        int k = spacing > 0 ? (int)(target.Offset / spacing) : 0;
        for (int i = _fillStep; i < k; i++)
        {
            Advance(spacing);
            Strew();
        }
        _fillStep = k;
    }

    /// <summary>Walks the strew cursor <paramref name="delta"/> along the polyline; past the end it rests on the
    /// first point of the last segment.</summary>
    public void Advance(float delta)
    {
        var poly = _poly;
        if (poly == null || poly.Count < 2) return;
        var pts = poly.PointSpan;
        int n = pts.Length;
        _lastStrewPos.Offset += delta;
        while (delta > 0 && _lastStrewPos.Seg < n - 1)
        {
            int seg = Math.Max(0, _lastStrewPos.Seg);
            var a = pts[seg];
            var b = pts[seg + 1];
            float len = Vector2.Distance(a, b);
            float s = _lastStrewPos.SegOffset;
            if (delta > len - s)
            {
                _lastStrewPos.Seg = seg + 1;
                _lastStrewPos.SegOffset = 0;
                delta -= len - s;
                continue;
            }
            _lastStrewPos.SegOffset = s + delta;
            _lastStrewPos.Pos = a + (b - a) / len * _lastStrewPos.SegOffset;
            return;
        }
        _lastStrewPos.Pos = pts[Math.Min(Math.Max(_lastStrewPos.Seg, 0), n - 2)];
    }

    public void Strew()
    {
        Amount += count;
        for (int i = 0; i < count; i++) GenerateObject();
        _fallingUntil = Time.RealtimeSinceStartup + FallingTime;
    }

    /// <summary>One piece strewn round the cursor: placed on the surface, or dropped from above it.</summary>
    public void GenerateObject()
    {
        if (objects.Length == 0 || _group == null) return;
        var rng = Runtime.Current.Random;
        int ti = rng.Range(0, objects.Length);
        var template = objects[ti];
        if (template == null) return;
        float r = SurfaceRadius;
        // Pieces that never move need no body: they come from the template's physics-free variant.
        bool placed = r > 0 || _animationType == AnimationType.None;
        var piece = Spawn(ti, template, placed);
        var t = piece.Transform;
        t.LocalScale = new Vector3(objectSizeX.RandomValue(rng), objectSizeY.RandomValue(rng), objectSizeZ.RandomValue(rng));
        piece.RefreshRadius(template);
        var p = _lastStrewPos.Pos + rng.InsideUnitCircle() * radius * 0.5f;
        var body = piece.rigidbody;
        if (r > 0)
        {
            piece.AnimationType = AnimationType.None;
            piece.GameObject.Layer = SprinkleObject.NewObjectLayer;
            if (body != null) body.IsKinematic = true;
            t.LocalPosition = RoundSurface.Map(p, piece.Radius, r);
        }
        else
        {
            piece.AnimationType = _animationType;
            switch (_animationType)
            {
                case AnimationType.Physics:
                    piece.GameObject.Layer = SprinkleObject.PhysicsLayer;
                    if (body != null) body.IsKinematic = false;
                    t.LocalPosition = new Vector3(p.X, p.Y, -DropHeight);
                    break;
                case AnimationType.Simulate:
                    piece.GameObject.Layer = SprinkleObject.SimulateLayer;
                    if (body != null) body.IsKinematic = false;
                    t.LocalPosition = new Vector3(p.X, p.Y, -DropHeight);
                    break;
                default:
                    piece.GameObject.Layer = SprinkleObject.NewObjectLayer;
                    if (body != null) body.IsKinematic = true;
                    PlaceOnSurface(piece, p);
                    break;
            }
        }
        t.LocalEulerAngles = new Vector3(rotationX.RandomValue(rng), rotationY.RandomValue(rng), rotationZ.RandomValue(rng));
        piece.Init(template);
        if (body != null && !body.IsKinematic) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        Tint(piece.meshRenderer, color.Evaluate(rng.Value));
    }

    // A placed piece rests on whatever is under it (the cake, or the table past its rim), lifted by its radius.
    private void PlaceOnSurface(SprinkleObject piece, Vector2 p)
    {
        var t = piece.Transform;
        t.LocalPosition = new Vector3(p.X, p.Y, 0);
        var from = t.Position + new Vector3(0, 5, 0);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 20f, SprinkleObject.LandingMask))
        {
            t.Position = hit.Point;
            var local = t.LocalPosition;
            t.LocalPosition = new Vector3(local.X, local.Y, local.Z - piece.Radius);
        }
        else t.LocalPosition = new Vector3(p.X, p.Y, -piece.Radius);
    }

    private Stack<SprinkleObject> Pool(int templateIndex, bool placed) => _pools[(templateIndex % 8) * 2 + (placed ? 1 : 0)];

    private SprinkleObject Spawn(int templateIndex, SprinkleObject template, bool placed)
    {
        var source = placed ? template.inBottleObj ?? template : template;
        var pool = Pool(templateIndex, placed);
        SprinkleObject piece;
        if (pool.Count > 0 && pool.Peek().IsAlive())
        {
            piece = pool.Pop();
            piece.Transform.SetParent(_group!.Transform, false);
            piece.ResetState();
            if (!piece.GameObject.ActiveSelf) piece.GameObject.SetActive(true);
        }
        else
        {
            var go = GameObject.Instantiate(source.GameObject, _group!.Transform);
            piece = go.GetComponent<SprinkleObject>()!;
            go.SetActive(true);
        }
        piece.origin = _origin;
        _pieces.Add(piece);
        return piece;
    }

    /// <summary>Room for <paramref name="n"/> more pieces in this step's lists, so strewing them grows nothing.</summary>
    public void Reserve(int n)
    {
        if (_pieces.Capacity < _pieces.Count + n) _pieces.Capacity = _pieces.Count + n;
        _group?.Transform.EnsureChildCapacity(_group.Transform.ChildCount + n);
    }

    /// <summary>Makes <paramref name="n"/> pieces ahead of time (placed ones, or falling ones), so strewing them
    /// later makes nothing new.</summary>
    public void Prewarm(int n, bool placed)
    {
        if (objects.Length == 0) return;
        _poolHolder ??= new GameObject("sprinkle pool", Transform);
        Reserve(n);
        for (int i = 0; i < n; i++)
        {
            int ti = i % objects.Length;
            var template = objects[ti];
            if (template == null) continue;
            var source = placed ? template.inBottleObj ?? template : template;
            var go = GameObject.Instantiate(source.GameObject, _poolHolder.Transform, ParkBeforeWaking);
            var piece = go.GetComponent<SprinkleObject>()!;
            // Each piece wears its own colour: make its material now, not when it is strewn.
            _ = piece.meshRenderer?.Material;
            Park(piece);
            Pool(ti, placed).Push(piece);
        }
    }

    /// <summary>One styled piece under the step's node, left for the caller to place; null without templates or node.</summary>
    public SprinkleObject? NewObject()
    {
        if (objects.Length == 0 || _group == null) return null;
        var rng = Runtime.Current.Random;
        var template = objects[rng.Range(0, objects.Length)];
        if (template == null) return null;
        var go = GameObject.Instantiate(template.GameObject, _group.Transform);
        go.Layer = SprinkleObject.NewObjectLayer;
        go.SetActive(true);
        var piece = go.GetComponent<SprinkleObject>()!;
        if (piece.rigidbody != null) piece.rigidbody.IsKinematic = true;
        piece.AnimationType = AnimationType.None;
        go.Transform.LocalScale = new Vector3(objectSizeX.RandomValue(rng), objectSizeY.RandomValue(rng), objectSizeZ.RandomValue(rng));
        go.Transform.LocalEulerAngles = new Vector3(rotationX.RandomValue(rng), rotationY.RandomValue(rng), rotationZ.RandomValue(rng));
        Tint(piece.meshRenderer, color.Evaluate(rng.Value));
        piece.Init(template);
        return piece;
    }

    /// <summary>Undo: the rig comes home, this step's pieces go back to the pool and the count starts again.</summary>
    public void Clear()
    {
        if (_character != null) _character.Transform.SetParent(Transform.Parent ?? Transform, false);
        Recycle();
        if (_group != null) GameObject.Destroy(_group);
        _group = null;
    }

    /// <summary>For a cake that will not be decorated again: the pieces still waiting in the pool (and their bodies)
    /// go; those on the cake stay. Returns how many went.</summary>
    public int ReleasePool()
    {
        int released = 0;
        if (_poolHolder != null)
        {
            released = _poolHolder.Transform.ChildCount;
            GameObject.Destroy(_poolHolder);
            _poolHolder = null;
        }
        foreach (var pool in _pools) pool.Clear();
        return released;
    }

    /// <summary>This step's pieces go back to the pool and the count starts again; the rig and the step's node
    /// stay, so strewing again makes nothing new.</summary>
    public void Recycle()
    {
        _poolHolder ??= new GameObject("sprinkle pool", Transform);
        foreach (var piece in _pieces)
        {
            if (!piece.IsAlive()) continue;
            piece.Transform.SetParent(_poolHolder.Transform, false);
            Park(piece);
            int ti = Array.IndexOf(objects, PoolTemplate(piece));
            Pool(Math.Max(ti, 0), piece.rigidbody == null).Push(piece);
        }
        _pieces.Clear();
        Amount = 0;
    }

    /// <summary>Where pooled pieces wait, far below the scene.</summary>
    public static readonly Vector3 ParkedAt = new(0, -500, 0);
    /// <summary>Parked pieces wait on a grid this far apart (wider than an unscaled piece), a square of
    /// <see cref="ParkingRow"/> by as many.</summary>
    public const float ParkingSpacing = 2f;
    public const int ParkingRow = 64;
    private static int _parkingSlot;

    /// <summary>The world position of parking slot <paramref name="slot"/> (the grid wraps after its last slot).</summary>
    public static Vector3 ParkingPosition(int slot)
    {
        slot = (int)((uint)slot % (ParkingRow * ParkingRow));
        return ParkedAt + new Vector3(slot % ParkingRow, 0, slot / ParkingRow) * ParkingSpacing;
    }

    // A placed piece waits switched off. A falling one keeps its body in the physics world, still and out of
    // reach, so taking it out of the pool adds nothing to the world (adding a body allocates). Each waits on a
    // spot of its own: hundreds of bodies in one place would all overlap in the broad phase, which then tracks
    // every pair of them (megabytes of pair table, and a quadratic scan whenever one is woken).
    // A pooled piece is put on its spot and layer, still, before it wakes: joining the world where its template
    // stands, every new piece would overlap all the others made there (a level's pool listed tens of megabytes of pairs).
    private static readonly Action<GameObject> ParkBeforeWaking = go =>
    {
        go.Layer = SprinkleObject.PoolLayer;
        go.Transform.Position = ParkingPosition(_parkingSlot);
        if (go.GetComponent<SprinkleObject>()?.rigidbody is { } body) body.IsKinematic = true;
    };

    private static void Park(SprinkleObject piece)
    {
        if (piece.rigidbody == null)
        {
            piece.GameObject.SetActive(false);
            return;
        }
        piece.rigidbody.IsKinematic = true;
        piece.GameObject.Layer = SprinkleObject.PoolLayer;
        piece.AnimationType = AnimationType.None;
        piece.Transform.Position = ParkingPosition(_parkingSlot++);
        if (!piece.GameObject.ActiveSelf) piece.GameObject.SetActive(true);
    }

    private static Stack<SprinkleObject>[] NewPools()
    {
        var pools = new Stack<SprinkleObject>[16];
        for (int i = 0; i < pools.Length; i++) pools[i] = new Stack<SprinkleObject>();
        return pools;
    }

    private SprinkleObject? PoolTemplate(SprinkleObject piece)
    {
        foreach (var t in objects) if (t != null && t.kind == piece.kind) return t;
        return null;
    }

    // ---- icon -----------------------------------------------------------------------------------------

    /// <summary>Builds the option's icon from its preset in front of <paramref name="orthographicCamera"/>.</summary>
    public GameObject? MakePreview(Camera orthographicCamera, float camerasize)
    {
        if (Preview.IsAlive()) GameObject.Destroy(Preview);
        SprinkleContent.Ensure(Runtime.Current);
        var template = Resources.LoadTemplate(SprinkleContent.PresetFolder + "/" + (int)sprinklePreviewType);
        if (template == null) return null;
        var preview = template.Instantiate();
        Preview = preview;
        var s = preview.Transform.LocalScale;
        var p = preview.Transform.LocalPosition;
        preview.Transform.LocalScale = Vector3.One;
        var nodes = new List<Transform>();
        Collect(preview.Transform, nodes);
        var rng = Runtime.Current.Random;
        int total = nodes.Count + 1;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var t = objects.Length == 0 ? null : objects[rng.Range(0, objects.Length)];
            if (t == null) continue;
            var go = GameObject.Instantiate(t.GameObject, node, false);
            go.SetActive(true);
            if (go.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            var piece = go.GetComponent<SprinkleObject>()!;
            piece.Enabled = false;
            go.Transform.LocalScale = new Vector3(objectSizeX.RandomValue(rng), objectSizeY.RandomValue(rng), objectSizeZ.RandomValue(rng));
            go.Transform.LocalEulerAngles = new Vector3(rotationX.RandomValue(rng), rotationY.RandomValue(rng), rotationZ.RandomValue(rng)) + node.LocalEulerAngles;
            go.Transform.LocalPosition = Vector3.Zero;
            Tint(piece.meshRenderer, color.Evaluate((i + 1) / (float)total));
            piece.Inside1Unit();
        }
        // Two units in front of the camera, facing it. Not under the camera: a preview camera is kept switched
        // off between renders, and its children would be too.
        var camT = orthographicCamera.Transform;
        preview.Transform.SetParent(camT.Parent, false);
        preview.Transform.Position = camT.TransformPoint(new Vector3(0, 0, -2));
        preview.Transform.Rotation = camT.Rotation;
        preview.SetLayerRecursively(SprinkleObject.PreviewLayer);
        _bounds = Bounds.FromCenterSize(preview.Transform.Position, Vector3.One);
        _rendererScratch.Clear();
        foreach (var r in preview.GetComponentsInChildren<Renderer>(true))
        {
            var wb = r.WorldBounds;
            _bounds.Encapsulate(wb.Min);
            _bounds.Encapsulate(wb.Max);
        }
        var size = _bounds.Size;
        // The icon is rendered into a square picture later; the camera's own window may be anything (or
        // nothing, while it is switched off).
        var target = orthographicCamera.TargetTexture;
        float aspect = target != null && target.Height > 0 ? target.Width / (float)target.Height : 1f;
        orthographicCamera.OrthographicSize = MathF.Max(size.X, size.Y) / aspect / camerasize * 0.9f;
        preview.Transform.LocalScale = s;
        // Centred on the camera's axis: the preset's own offset, less where its pieces' middle came out.
        var centre = camT.InverseTransformPoint(_bounds.Center);
        var at = camT.InverseTransformPoint(preview.Transform.Position);
        preview.Transform.Position = camT.TransformPoint(p + new Vector3(at.X - centre.X, at.Y - centre.Y, -2));
        return preview;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            into.Add(c);
            Collect(c, into);
        }
    }
}
