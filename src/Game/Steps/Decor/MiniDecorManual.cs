using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The mini-decoration step: the player picks one of the options, drags its preview over the cake top and lets
/// go (or lets it snap onto a glowing marker); each piece stands on the cake or tips over and falls. When as many
/// pieces as targets are placed, a lighter appears; dragging its tip over each standing candle lights it, and the
/// step ends 1.5 s (real time) after the last standing candle burns. The score rewards the expected option and
/// pieces placed near their targets; the layer's match does not include it.
/// <para>The step works in its display's frame: x and z across the cake top, +y up.</para>
/// </summary>
[LevelComponent]
public class MiniDecorManual : DecorationStep
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.MiniDecorManual;

    public const string DisplayName = "Display of MiniDecor";
    /// <summary>Physics and render layer of placed pieces, the preview, the markers and the lighter.</summary>
    public const int PieceLayer = 17;
    public const string PieceLayerName = "NoCollideSprinkle";
    /// <summary>What the finger's ray and the stand check hit: the cake's body, the stand and the table.</summary>
    public const int GroundMask = (1 << Gameplay.LayerDisk) | (1 << Gameplay.LayerPlay);
    public const float ControlSensivity = 0.005f;
    public const float EndDelay = 1.5f;
    public const float Follow = 0.1f;
    /// <summary>How high the preview hovers over the point under the finger.</summary>
    public const float Hover = 0.3f;
    /// <summary>Height of the lighter's tip over the cake top.</summary>
    public const float LighterHeight = 0.42f;
    public const float DefaultScoreDistance = 0.35f;
    /// <summary>How far under the top's plane a piece may still stand (a dome, a soft edge).</summary>
    public const float TopTolerance = 0.25f;

    // ---- level data ----
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public List<MiniDecorOption> options = new() { new() };
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int correctIndex;
    [Authored(Min = -1, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int optionAds = -1;
    /// <summary>Where the expected pieces stand, (x, z) on the top.</summary>
    [Authored(MinCount = 1, MaxCount = 24)] public List<Vector2> targets = new() { Vector2.Zero };
    /// <summary>Turn of each target about the vertical, degrees (missing entries are 0).</summary>
    [Authored(MaxCount = 24)] public List<float> targetAngles = new();
    [Authored] public TypeFire typeFire = TypeFire.CandlesLightRed;
    /// <summary>Where the preview waits, on the top's near side.</summary>
    [Authored] public Vector3 instantiatePos = new(0, 0.6f, 2.1f);

    // ---- run time ----
    public int iSelected;
    public GameObject? miniDecor;
    public readonly List<MiniDecorObj> listMiniDecor = new();
    public GameObject? _gameObjPreview;
    public readonly List<MiniDecorObj> ListForScore = new();
    public readonly List<HighLight> _listhighlight = new();
    public int _candlePlaceCount, _candleCoundMax, _countCandlesToLight, _candleCount;
    public bool lightTheCandles, _endtut, _touched;
    public GameObject? _batlua;
    public Vector3 candleAngle, posToScore;
    public Vector2 _touchPos;
    public GameObject? previewPic;
    public LevelStyle LevelStyle;
    private Transform? _instantiate;
    private float _endIn = -1;
    private bool _ended, _preview, _snapPending;
    private StepButtons? _buttons;
    private readonly List<MiniDecorObj> _fallen = new();

    public override int OptionCount => options.Count;
    public override int SelectedIndex => iSelected;
    public override bool IsOptionActive(int index) => index == iSelected;
    public override bool IsOptionCorrect(int index) => index == correctIndex || (FreeStyle && index == optionAds && optionAds >= 0);
    private bool FreeStyle => LevelStyle == LevelStyle.FreeStyle;
    public float ScoreDistance => Play?.bigDecorConfig is { distanceScoreMiniDecor: > 0 } c ? c.distanceScoreMiniDecor : DefaultScoreDistance;
    /// <summary>Seconds (real time) until the step ends; negative while it is not counting down.</summary>
    public float EndIn => _endIn;
    public Transform? Lighter => _batlua?.Transform;
    public GameObject? Preview => _gameObjPreview;

    public static bool IsCake(Collider? c) => c != null && (SprinkleLanding.IsCake(c) || c.GameObject.Name == "Cake");

    protected override void Awake()
    {
        _buttons = new StepButtons(optionSelected: OnOptionSelected, completePressed: Finish, undoPressed: Undo);
    }

    protected override void OnCloned(Component original)
    {
        _buttons = null;
        listMiniDecor.Clear();
        ListForScore.Clear();
        _listhighlight.Clear();
        _fallen.Clear();
    }

    /// <summary>Names the piece layer and keeps pieces out of the sprinkles' way.</summary>
    public static void EnsureLayers(Runtime runtime)
    {
        var layers = PhysicsWorld.Of(runtime).Layers;
        layers.SetName(PieceLayer, PieceLayerName);
        foreach (int l in new[] { SprinkleObject.PhysicsLayer, SprinkleObject.SimulateLayer, SprinkleObject.NewObjectLayer })
            layers.IgnoreCollision(PieceLayer, l);
    }

    // ---- set-up ----------------------------------------------------------------------------------------

    public override void Init(bool preview)
    {
        _preview = preview;
        EnsureLayers(Runtime.Current);
        LevelStyle = GetComponentInParent<Level>(true)?.style ?? LevelStyle.Normal;
        var display = CreateDisplay(DisplayName);
        if (Surface != null && Surface.Radius <= 0) display.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        var at = new GameObject("InstantiatePos", display.Transform);
        at.Transform.LocalPosition = instantiatePos;
        _instantiate = at.Transform;

        miniDecor = new GameObject("MiniDecor", display.Transform);
        listMiniDecor.Clear();
        var expected = options[Math.Clamp(correctIndex, 0, options.Count - 1)];
        for (int i = 0; i < targets.Count; i++)
        {
            var t = MakePiece(expected, miniDecor.Transform);
            t.Name = "Target " + i;
            t.Transform.LocalPosition = new Vector3(targets[i].X, 0, targets[i].Y);
            t.Transform.LocalEulerAngles = new Vector3(0, i < targetAngles.Count ? targetAngles[i] : 0, 0);
            var obj = t.GetComponent<MiniDecorObj>()!;
            obj.Init(this);
            obj.ActivePointer();
            listMiniDecor.Add(obj);
        }
        _candleCoundMax = listMiniDecor.Count;
        if (!preview) PrepareSpares(display.Transform);
        // The targets show only in the target picture, as the finished cake with its flames.
        miniDecor.SetActive(preview);
        if (preview)
        {
            foreach (var t in listMiniDecor) if (t._box != null) t._box.Enabled = false;
            miniDecor.SetLayerRecursively(Gameplay.LayerPreview);
        }
    }

    /// <summary>A copy of an option's model with its piece behaviour, box collider and (kinematic) body: one made
    /// while the level loaded when there is one left, else a new one.</summary>
    public MiniDecorObj AddPiece(MiniDecorOption option, Transform parent)
    {
        int i = options.IndexOf(option);
        if (i >= 0 && i < _spares.Count && _spares[i].Count > 0)
        {
            var spare = _spares[i][^1];
            _spares[i].RemoveAt(_spares[i].Count - 1);
            if (spare.IsAlive())
            {
                spare.Transform.SetParent(parent, false);
                return spare.GetComponent<MiniDecorObj>()!;
            }
        }
        return MakePiece(option, parent).GetComponent<MiniDecorObj>()!;
    }

    // Enough pieces of every option for all the markers, and each option's drag preview, made while the level
    // loads: placing a piece or choosing another option then builds nothing in play.
    private readonly List<List<GameObject>> _spares = new();
    private readonly List<GameObject?> _previews = new();
    private GameObject? _spareHolder;

    private void PrepareSpares(Transform display)
    {
        _spareHolder = new GameObject("Spare pieces", display);
        _spares.Clear();
        _previews.Clear();
        for (int o = 0; o < options.Count; o++)
        {
            var list = new List<GameObject>(_candleCoundMax);
            // Made where the pieces will stand (their boxes are measured from their visible parts), then put away.
            for (int k = 0; k < _candleCoundMax; k++) list.Add(MakePiece(options[o], display));
            _spares.Add(list);
            _previews.Add(MakePreviewPiece(o, display));
        }
        foreach (var list in _spares) foreach (var go in list) go.Transform.SetParent(_spareHolder.Transform, false);
        foreach (var go in _previews) go!.Transform.SetParent(_spareHolder.Transform, false);
        _spareHolder.SetActive(false);
        EnsureLighter(display);
    }

    private static GameObject MakePiece(MiniDecorOption option, Transform parent)
    {
        var go = new GameObject(option.model, parent);
        var model = DecorContent.Mini(option.model, go.Transform);
        model.Transform.LocalScale = new Vector3(option.scale);
        // The fire node moves up to the piece so the piece finds it.
        var fire = model.Transform.Find(MiniDecorModels.FireNode);
        fire?.SetParent(go.Transform, true);
        var obj = go.AddComponent<MiniDecorObj>();
        obj.typeMini = option.typeMini;
        var box = go.AddComponent<BoxCollider>();
        var (centre, size) = LocalBounds(go);
        box.Center = centre;
        box.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 0.2f;
        obj._rb = rb;
        obj._box = box;
        obj._fireParent = fire;
        return go;
    }

    /// <summary>The box round the piece's visible parts in its own frame (flames left out).</summary>
    private static (Vector3 Centre, Vector3 Size) LocalBounds(GameObject go)
    {
        var rs = go.GetComponentsInChildren<MeshRenderer>(false);
        if (rs.Length == 0) return (new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.4f, 0.2f));
        var inv = Matrix4x4.Invert(go.Transform.LocalToWorldMatrix, out var m) ? m : Matrix4x4.Identity;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in rs)
        {
            var wb = r.WorldBounds;
            foreach (var c in new[] { wb.Min, wb.Max })
            {
                var l = Vector3.Transform(c, inv);
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
        }
        var size = Vector3.Max(max - min, new Vector3(0.05f));
        return ((min + max) / 2, size);
    }

    // ---- begin -----------------------------------------------------------------------------------------

    public override void Begin()
    {
        Finished = false;
        _ended = false;
        _endIn = -1;
        LevelStyle = GetComponentInParent<Level>(true)?.style ?? LevelStyle.Normal;
        var gp = Play;
        _buttons?.Listen(gp);
        // A solid body for the finger's ray, the stand check and the pieces that fall.
        SprinkleLanding.Ensure(GetComponentInParent<Cake>(true));
        previewPic = null;
        if (gp != null)
        {
            gp.ShowMiniDecorManualOptions(options, _candleCoundMax, out previewPic, optionAds);
            gp.HideCompleteButton();
        }
        previewPic?.SetActive(false);
        MakePreview();
        if (Context.Camera != null) Context.Camera.toolX = 0;
        TutorialSign.Instance?.StartTutorial();
        _listhighlight.Clear();
        if (!FreeStyle && Display != null)
            foreach (var t in listMiniDecor)
            {
                var marker = MakeMarker(Display.Transform);
                marker.Transform.LocalPosition = t.Transform.LocalPosition + new Vector3(0, 0.05f, 0);
                marker.Transform.LocalEulerAngles = Vector3.Zero;
                var h = marker.GetComponent<HighLight>()!;
                h.localAngle = t.Transform.LocalEulerAngles;
                _listhighlight.Add(h);
            }
    }

    private GameObject MakeMarker(Transform parent)
    {
        var template = Play?.bigDecorConfig?.HightlightObjCandles;
        var go = template?.Instantiate(parent) ?? HighLight.Build(parent, PieceLayer);
        if (go.GetComponent<HighLight>() == null) { GameObject.Destroy(go); go = HighLight.Build(parent, PieceLayer); }
        go.SetLayerRecursively(PieceLayer);
        return go;
    }

    private void MakePreview()
    {
        PutPreviewAway();
        if (Display == null || _instantiate == null) return;
        int o = Math.Clamp(iSelected, 0, options.Count - 1);
        GameObject? piece = o < _previews.Count && _previews[o].IsAlive() ? _previews[o] : null;
        if (piece != null)
        {
            piece.Transform.SetParent(Display.Transform, false);
            piece.GetComponent<CandlesPreview>()?.Init(this);
        }
        else piece = MakePreviewPiece(o, Display.Transform);
        piece.Transform.Position = _instantiate.Position;
        piece.Transform.LocalRotation = Quaternion.Identity;
        piece.SetActive(true);
        _gameObjPreview = piece;
    }

    /// <summary>The preview is only a picture: no piece behaviour, and a trigger box for the markers.</summary>
    private GameObject MakePreviewPiece(int option, Transform parent)
    {
        var piece = MakePiece(options[option], parent);
        piece.Name = "Preview";
        GameObject.Destroy(piece.GetComponent<MiniDecorObj>()!);
        piece.SetLayerRecursively(PieceLayer);
        var box = piece.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        piece.AddComponent<CandlesPreview>().Init(this);
        return piece;
    }

    // A kept preview waits with the spare pieces; one made in play (no spares) goes.
    private void PutPreviewAway()
    {
        var current = _gameObjPreview;
        _gameObjPreview = null;
        if (!current.IsAlive()) return;
        if (_spareHolder.IsAlive() && _previews.Contains(current)) current!.Transform.SetParent(_spareHolder!.Transform, false);
        else GameObject.Destroy(current!);
    }

    public override void OnOptionSelected(int index)
    {
        if (index < 0 || index >= options.Count || lightTheCandles) return;
        iSelected = index;
        if (_gameObjPreview.IsAlive()) MakePreview();
        SetCountLabels();
    }

    private void SetCountLabels()
    {
        var labels = Play?.listCandleCountText;
        if (labels == null) return;
        foreach (var l in labels) l.SetNumber(_candleCoundMax - _candlePlaceCount);
    }

    // ---- every frame -----------------------------------------------------------------------------------

    public override void DoFrame()
    {
        if (Finished) return;
        if (_endIn >= 0)
        {
            _endIn -= Time.UnscaledDeltaTime;
            if (_endIn <= 0) { _endIn = -1; Ending(); }
            return;
        }
        if (_snapPending) { _snapPending = false; return; }
        var input = Runtime.Current.Input;
        if (input.TouchCount == 0 || !_gameObjPreview.IsAlive() && !lightTheCandles) return;
        var touch = input.GetTouch(0);
        bool overUi = input.IsOverInterface(touch.Position);
        if (!lightTheCandles) PlaceFrame(touch, overUi);
        else LightFrame(touch, overUi);
    }

    private void PlaceFrame(Touch touch, bool overUi)
    {
        if (touch.Phase == TouchPhase.Began && !overUi)
        {
            TutorialSign.Instance?.EndTutorial();
            if (!_endtut) Play?.HideUnSelectedOption();
            _endtut = true;
            var box = _gameObjPreview!.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = true;
        }
        if (!_endtut || _candlePlaceCount >= _candleCoundMax) return;
        var cam = Play?.camera ?? Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(touch.Position), out var hit, float.PositiveInfinity, GroundMask)) return;
        var t = _gameObjPreview!.Transform;
        var goal = hit.Point + new Vector3(0, Hover, 0);
        t.Position += (goal - t.Position) * Follow;
        if (touch.Phase == TouchPhase.Ended && !overUi) BornCandle(false);
    }

    private void LightFrame(Touch touch, bool overUi)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            _touched = !overUi;
            _touchPos = touch.Position;
            TutorialSign.Instance?.EndTutorial();
            return;
        }
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _touched = false; return; }
        // A finger that came down on a hint (or before the lighter arrived) takes the lighter once it moves over the cake.
        if (!_touched && !overUi) { _touched = true; _touchPos = touch.Position; return; }
        if (!_touched || _batlua == null) return;
        var d = touch.Position - _touchPos;
        _touchPos = touch.Position;
        MoveLighter(d, Screen.Width);
    }

    /// <summary>Moves the lighter by a finger move of <paramref name="pixels"/> (screen, y up): the screen's right
    /// and up map to the camera's right and its forward across the top.</summary>
    public void MoveLighter(Vector2 pixels, float screenWidth)
    {
        if (_batlua == null || Display == null) return;
        float k = screenWidth / 1080f * ControlSensivity;
        var p = _batlua.Transform.LocalPosition + TopDirections.FromScreen(pixels, Play?.camera ?? Camera.Main, Display.Transform) * k;
        // The tip stays over the stand.
        var flat = new Vector2(p.X, p.Z);
        if (flat.Length() > 3.2f) flat = Vector2.Normalize(flat) * 3.2f;
        _batlua.Transform.LocalPosition = new Vector3(flat.X, LighterHeight, flat.Y);
    }

    // ---- placing ---------------------------------------------------------------------------------------

    /// <summary>The preview hovers over a free marker: it takes the marker's place and a piece is placed there.</summary>
    public void Snap(HighLight marker)
    {
        if (lightTheCandles || !_endtut || _gameObjPreview == null || _candlePlaceCount >= _candleCoundMax) return;
        _gameObjPreview.Transform.Position = marker.Transform.Position + new Vector3(0, Hover - 0.05f, 0);
        candleAngle = marker.localAngle;
        marker.ShowTrue();
        BornCandle(true);
        // The finger is still down: the next frame must not drag the preview back out.
        _snapPending = true;
    }

    public void BornCandle(bool correct)
    {
        if (_gameObjPreview == null || Display == null) return;
        var p = _gameObjPreview.Transform.Position;
        var piece = AddPiece(options[iSelected], Display.Transform);
        piece.Transform.Position = p + new Vector3(0, 0.1f, 0);
        piece.Transform.Rotation = _gameObjPreview.Transform.Rotation;
        piece.GameObject.SetLayerRecursively(PieceLayer);
        _candlePlaceCount++;
        SetCountLabels();
        _endtut = false;
        Utils.Instance?.VibrateMedium();
        var box = _gameObjPreview.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (_instantiate != null) _gameObjPreview.Transform.Position = _instantiate.Position;

        ListForScore.Add(piece);
        piece.Init(this);
        piece.InitFireType();
        piece.CalculateScrore(listMiniDecor, ScoreDistance);
        posToScore = p;
        // The piece's own box must not answer its stand check.
        if (piece._box != null) piece._box.Enabled = false;
        // Standing means on the top: a piece that found the cake's foot past the rim would wait there, below
        // the lighter's reach, and the step could never end.
        bool stands = piece.CheckCorrect(out var ground) && Display.Transform.InverseTransformPoint(ground.Point).Y > -TopTolerance;
        if (piece._box != null) piece._box.Enabled = true;
        if (stands)
        {
            piece.standing = true;
            var rest = piece.Transform.LocalPosition;
            var top = Display.Transform.InverseTransformPoint(ground.Point);
            rest.Y = top.Y;
            piece.Transform.LocalPosition = rest + new Vector3(0, 0.6f, 0);
            piece.Transform.TweenLocalPosition(rest, 0.5f).SetEase(Ease.InOutBack);
            if (correct) piece.Transform.TweenLocalEuler(candleAngle, 0.5f).SetDelay(0.5f);
            if (piece.Burns) _countCandlesToLight++;
        }
        else
        {
            piece.FailSituation(Runtime.Current.Random);
            _fallen.Add(piece);
        }
        if (_candlePlaceCount >= _candleCoundMax) AllPlaced();
    }

    private void AllPlaced()
    {
        var labels = Play?.listCandleCountText;
        if (labels != null)
            foreach (var l in labels) l.Transform.Parent?.Parent?.GameObject.SetActive(false);
        TutorialSign.Instance?.StartTutorial();
        _gameObjPreview?.SetActive(false);
        MakeLighter();
        lightTheCandles = true;
        foreach (var h in _listhighlight) if (h.IsAlive()) h.GameObject.SetActive(false);
        if (_countCandlesToLight == 0) StartEnding();
    }

    private void MakeLighter()
    {
        if (Display == null) return;
        EnsureLighter(Display.Transform);
        _batlua!.SetActive(true);
        var start = _instantiate?.LocalPosition ?? Vector3.Zero;
        _batlua.Transform.LocalPosition = new Vector3(start.X + 0.05f, LighterHeight, start.Z - 0.3f);
        _batlua.Transform.LocalRotation = Quaternion.Identity;
        Done(false);
    }

    /// <summary>The lighter, made once and kept switched off until the candles are all placed.</summary>
    private void EnsureLighter(Transform display)
    {
        if (_batlua.IsAlive()) return;
        var made = Play?.bigDecorConfig?.Batlua?.Instantiate(display);
        if (made != null && !made.CompareTag(Batlua.Tag)) { GameObject.Destroy(made); made = null; }
        made ??= Batlua.Build(display, PieceLayer);
        made.SetLayerRecursively(PieceLayer);
        made.SetActive(false);
        _batlua = made;
    }

    private void Done(bool show)
    {
        if (_batlua != null && _batlua.Transform.ChildCount > 1) _batlua.Transform.GetChild(1).GameObject.SetActive(show);
    }

    /// <summary>A piece caught fire. Only a standing candle counts toward the end: a fallen one may burn where it
    /// lies, but the step waits for every candle still on the cake.</summary>
    public void CoutingCandles(MiniDecorObj piece)
    {
        if (!piece.standing || _ended || !lightTheCandles) return;
        Play?.PlayPositiveFX();
        _candleCount++;
        if (_candleCount >= _countCandlesToLight) StartEnding();
    }

    private void StartEnding()
    {
        Done(true);
        _endIn = EndDelay;
    }

    private void Ending()
    {
        _ended = true;
        _batlua?.SetActive(false);
        previewPic?.SetActive(true);
        Finished = true;
        if (_candleCount > 0) Kestrova.DailyQuestProgress.Count(Kestrova.DailyQuest.LightCandles);
        Play?.HideCompleteButton();
        _buttons?.Leave();
    }

    /// <summary>The complete button does nothing here: the candles end the step.</summary>
    public void Finish() { }

    // ---- score and undo --------------------------------------------------------------------------------

    /// <summary>Half for the expected option, half for the share of pieces on a target; with nothing placed, 0.
    /// In free-style levels only the choice counts.</summary>
    public override float GetScore()
    {
        if (FreeStyle) return IsOptionCorrect(iSelected) ? 1 : 0;
        if (ListForScore.Count == 0) return 0;
        float sum = 0;
        foreach (var p in ListForScore) sum += p._score;
        return (iSelected == correctIndex ? 0.5f : 0f) + 0.5f * sum / ListForScore.Count;
    }

    public override void Undo()
    {
        if (Finished) return;
        foreach (var h in _listhighlight) if (h.IsAlive()) GameObject.Destroy(h.GameObject);
        _listhighlight.Clear();
        foreach (var p in ListForScore) if (p.IsAlive()) GameObject.Destroy(p.GameObject);
        ListForScore.Clear();
        _fallen.Clear();
        foreach (var t in listMiniDecor) t._isScrored = false;
        _batlua?.SetActive(false);
        PutPreviewAway();
        _countCandlesToLight = _candleCount = _candlePlaceCount = 0;
        lightTheCandles = _endtut = _touched = false;
        _endIn = -1;
        Begin();
        Play?.ShowOptionOnUndo(options);
    }

    public override void RefreshPreview()
    {
        DestroyDisplay();
        Init(true);
    }
}
