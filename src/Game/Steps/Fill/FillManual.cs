/*
 * Runs the pouring step from set-up to score, both in the played level and in its preview copy.
 * Init makes the mask, the glaze surface and the painter; a preview copy then renders its
 * reference painting and stops there, while the played step waits for Begin. DoFrame turns the
 * finger's drag into jug movement and starts or ends the stream, and Pour and Paint turn the
 * stream's landing point into blobs in the painter. The glaze surface reads those same blobs in
 * its own late update, so the two share the painter's element list. Finish freezes the step and
 * scores the painting against the step at the same place in the preview level, so that copy's Init
 * must have run by then.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// The fill step: the player pours cream or glaze from the jug into a marked area of the cake top. The finger
/// drags the jug; where the stream lands inside the area a paint blob is spawned (at most one per frame, and
/// only once the landing point has moved on), which grows, paints the option into the painter's texture and
/// raises the glaze over the area. The complete button ends the step; the score compares the painting with a
/// reference painting of the correct option on a 10-pixel grid over the mask.
/// <para>The step works in its display's plane: x and z across the cake top, +y up.</para>
/// </summary>
[LevelComponent]
public class FillManual : DecorationStep, IFillSurfaceOwner, IPreparedOffThread
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.FillManual;

    public const string DisplayName = "Display of FillManual";
    /// <summary>
    /// In world units between two frames' finger hits. A smaller movement is dropped, not saved up,
    /// because the last hand point is updated either way.
    /// </summary>
    public const float MINSwipeToMove = 0.001f;
    /// <summary>
    /// The landing point must be farther than this from the last blob; a distance of exactly 0.1515
    /// spawns nothing.
    /// </summary>
    public const float MINSpawnDistance = 0.1515f;
    /// <summary>
    /// Seconds between blobs. A frame at 60 per second lasts about 0.017, so at that rate the time
    /// rule alone lets a blob through every frame and the distance rule does the thinning.
    /// </summary>
    public const float SpawnRateTime = 0.01f;
    /// <summary>
    /// Seconds after choosing an option during which Paint spawns nothing.
    /// </summary>
    public const float OptionLockTime = 0.3f;
    public const int PaintLayer = 13;
    public const int PreviewPaintLayer = 14;
    /// <summary>
    /// In mask pixels: a 700 x 700 mask is sampled at no more than 70 x 70 = 4900 points.
    /// </summary>
    public const int ScoreGrid = 10;
    /// <summary>
    /// Added to the matching share before clamping, so 90% of matching points already gives the
    /// full score.
    /// </summary>
    public const float ScoreBonus = 0.1f;
    /// <summary>The painter sits this far below its step, out of every other camera's way.</summary>
    public static readonly Vector3 PainterOffset = new(0, -60, 0);

    // ---- level data ----
    /// <summary>Shape of the area mask (see <see cref="FillArt.MaskShapes"/>).</summary>
    [Authored] public string mask = "round";
    /// <summary>Mask size in pixels (1024 pixels span 3.735 units).</summary>
    [Authored(Min = 16, Max = FillColorSurface.MAXTextureSize)] public int maskWidth = 700;
    [Authored(Min = 16, Max = FillColorSurface.MAXTextureSize)] public int maskHeight = 700;
    /// <summary>
    /// An option is known by its index in this list: correctIndex, optionAds, the selected index
    /// and the option buttons all refer to it that way.
    /// </summary>
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public List<FillManualOption> options = new() { new(), new(), new(), new(), new() };
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int correctIndex;
    /// <summary>
    /// -1 means no such option. In free style this index counts as correct too, and finishing with
    /// it selected scores 1.
    /// </summary>
    [Authored(Min = -1, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int optionAds = -1;
    [Authored] public LoangOption loangOption = LoangOption.Normal;
    /// <summary>
    /// Init overwrites this with the transform's x scale, or with 1 when that scale is zero or
    /// negative, so the value used while playing comes from the transform.
    /// </summary>
    [Authored(Min = 0.01, Max = 10)] public float transformScale = 1f;
    [Authored(Min = 0.01, Max = 100)] public float patternScale = 1f;
    [Authored] public bool showHint = true;
    [Authored] public bool showAreaFill = true;

    /// <summary>
    /// May be set beforehand; Init then moves it under the display instead of creating a new one.
    /// </summary>
    public FillColorSurface? fillSurface;
    public RenderCamera? renderCamera;

    // ---- run time ----
    private EngineImage? _drawTexture;
    /// <summary>
    /// Starts at 0 and returns to 0 on Undo, which agrees with Begin colouring the jug from the
    /// first option.
    /// </summary>
    private int _selectIndex;
    private bool _preview;
    private GameObject? _hint;
    private float _fillScore;
    private bool _pressed;
    /// <summary>
    /// The jug's place in the step's plane, and the finger's last hit on that plane. They usually
    /// differ, since the jug follows the finger's movement and not its position.
    /// </summary>
    private Vector2 _currentBrushPosition, _lastHandPosition;
    private Vector2 _touchPos;
    /// <summary>
    /// Seconds since the last blob. A press, or a move inside the area, sets it straight to
    /// SpawnRateTime so that the next landing need not wait.
    /// </summary>
    private float _drawTime;
    /// <summary>
    /// Infinity stands for "no blob yet": the distance from any real point is then infinite and
    /// passes the spacing rule.
    /// </summary>
    private Vector2 _lastCreatePos = new(float.PositiveInfinity);
    private bool _optionSelecting;
    private Tween _optionSelectTwen;
    /// <summary>
    /// Set at the first landing with a correct option and not cleared by Undo, so the praise effect
    /// plays at most once for this step.
    /// </summary>
    private bool _vfxPositiveActivated;
    private float totalDistance;
    /// <summary>
    /// Jug positions already counted towards the free-style distance; the last one is the point the
    /// next distance is measured from.
    /// </summary>
    private readonly List<Vector3> _pointsToCountProgress = new();
    private StepButtons? _buttons;
    private Action? _afterTilt, _unlockOption, _hideRenderCamera;
    /// <summary>
    /// Used for scoring when no renderer is available. It must be cleared together with the
    /// painter, or wiped paint would still count.
    /// </summary>
    private readonly FillPaintRecord _record = new();

    public float TransformScale => transformScale;
    public float PatternScale => patternScale;
    /// <summary>
    /// Larger mask side over 1024, for instance 700 / 1024 = 0.684. Blobs divide their position and
    /// size by it to get from world units to texture space.
    /// </summary>
    public float TextureMaxScale { get; private set; } = 1f;
    public FillTuning FillTuning { get; private set; } = new();
    /// <summary>
    /// Null when correctIndex points outside the list, so callers must cope with having no correct
    /// option.
    /// </summary>
    public IFillOption? CorrectOption => correctIndex >= 0 && correctIndex < options.Count ? options[correctIndex] : null;
    float IFillPainterOwner.MaxBrushSize => FillBrushElement.MaxBrushSizeValue;
    public float Size => (fillSurface?.FillSize ?? 0) * Transform.LocalScale.X;
    public EngineImage? DrawTexture => _drawTexture;
    public bool Pressed => _pressed;
    public bool OptionSelecting => _optionSelecting;
    public Vector2 CurrentBrushPosition => _currentBrushPosition;
    public float TotalDistance => totalDistance;
    public Carafe? Carafe => Context.Carafe != null ? Context.Carafe.GetComponent<Carafe>() : null;
    public GameObject? Hint => _hint;

    public override int OptionCount => options.Count;
    public override int SelectedIndex => _selectIndex;
    public override bool IsOptionActive(int index) => index == _selectIndex;
    public override float GetScore() => _fillScore;
    private bool FreeStyle => Gameplay.Level is { style: LevelStyle.FreeStyle } || (GetComponentInParent<Level>()?.style == LevelStyle.FreeStyle);

    /// <summary>
    /// The test for optionAds &gt;= 0 keeps an index of -1 from counting as correct when there is
    /// no such option.
    /// </summary>
    public override bool IsOptionCorrect(int index) => index == correctIndex || (FreeStyle && index == optionAds && optionAds >= 0);

    protected override void Awake()
    {
        // The handlers are only bundled here; Begin connects them with Listen and Finish
        // disconnects them with Leave.
        _buttons = new StepButtons(optionSelected: OnOptionSelect, completePressed: Finish, undoPressed: Undo);
        _afterTilt = AfterTilt;
        _unlockOption = () => { _optionSelecting = false; _optionSelectTwen = default; };
        _hideRenderCamera = () => renderCamera?.GameObject.SetActive(false);
    }

    protected override void OnCloned(Component original)
    {
        // Without this, a clone holding the original's tween handle could kill the original's
        // option lock at its own first option choice. The mask is dropped as well, and Init
        // fetches it again.
        _optionSelectTwen = default;
        _buttons = null;
        _drawTexture = null;
    }

    // ---- 1. set-up ------------------------------------------------------------------------------------

    /// <summary>The area mask is the costly part of the set-up (up to a million pixels); it goes to the cache.</summary>
    public void PrepareOffThread() => FillArt.Mask(mask, maskWidth, maskHeight);

    public override void Init(bool preview)
    {
        _preview = preview;
        // Set before the surface and the painter are initialised, because both are handed this
        // step and blobs divide their radius and position by this scale.
        transformScale = Transform.LocalScale.X is > 0 and var sx ? sx : 1f;
        _drawTexture = FillArt.Mask(mask, maskWidth, maskHeight);
        // A null mask means an unknown shape or an unusable size. After the fallback _drawTexture
        // is set, which the rest of Init and BuildHint rely on.
        if (_drawTexture == null)
        {
            Log.Warning($"Fill step '{GameObject.Name}' of level '{LevelName}': mask '{mask}' {maskWidth} x {maskHeight} is not one of {FillArt.MaskShapes} up to 1024 pixels; a round area is used");
            _drawTexture = FillArt.Mask("round", 700, 700)!;
        }
        TextureMaxScale = Math.Max(_drawTexture.Width, _drawTexture.Height) / (float)FillColorSurface.MAXTextureSize;
        var config = BrushConfig.Instance;
        // Picks the tuning by index: Slow 0, Quick 2, anything else 1. It has to precede the
        // surface's Init, which works out the glaze's rising time from the gravity speed found
        // here.
        FillTuning = config.FillTuningAt(loangOption switch { LoangOption.Slow => 0, LoangOption.Quick => 2, _ => 1 });

        var display = CreateDisplay(DisplayName);
        // The display lies in the cake top with +y up, whatever the surface's own frame.
        if (Surface != null && Surface.Radius <= 0) display.Transform.LocalRotation = MathX.Euler(-90, 0, 0);

        if (fillSurface == null) fillSurface = FillColorSurface.Create(display.Transform);
        else fillSurface.Transform.SetParent(display.Transform, false);
        fillSurface.GameObject.SetActive(true);
        if (renderCamera == null)
        {
            var painter = new GameObject("RenderCamera", display.Transform);
            painter.Transform.LocalPosition = PainterOffset;
            renderCamera = painter.AddComponent<RenderCamera>();
            renderCamera.fillElementPrefab = FillBrushElement.CreateTemplate;
        }
        // The painter comes before the surface, because the surface's Init takes the painter's
        // render texture for the glaze material.
        renderCamera.Init(this);
        renderCamera.GameObject.SetLayerRecursively(PaintLayer);
        fillSurface.Init(renderCamera, _drawTexture, preview, this);
        // Kept inactive until Begin, or until the preview branch below needs its single render.
        renderCamera.GameObject.SetActive(false);
        // A mask with one bit set: 1 << 13 for the played step and 1 << 14 for the preview, so the
        // two painters' cameras look at different layers.
        renderCamera.SetCullingMask(1 << (preview ? PreviewPaintLayer : PaintLayer));
        renderCamera.Undo();

        if (preview)
        {
            // The painter shows only for the one render of the reference painting.
            renderCamera.GameObject.SetActive(true);
            fillSurface.ShowPreview();
            renderCamera.GameObject.SetActive(false);
            // The preview gets no hint, so _hint stays null there; other methods check for that.
            return;
        }
        _hint = BuildHint(display.Transform);
    }

    private string LevelName => GetComponentInParent<Level>()?.GameObject.Name ?? "?";

    /// <summary>The area hint: the mask shown faintly over the top, with a dashed outline traced from it.</summary>
    private GameObject BuildHint(Transform parent)
    {
        var hint = new GameObject("FillHint", parent);
        // World units per mask pixel, 3.735 / 1024 = 0.00365. A 700-pixel mask therefore covers
        // about 2.55 units, the same scale the glaze grid uses.
        float k = FillColorSurface.CakeSize / FillColorSurface.MAXTextureSize;
        hint.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        // Its xy plane on the top, +y along the top's +z (the mask's rows).
        hint.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var area = new GameObject("Area", hint.Transform);
        area.Transform.LocalScale = new Vector3(_drawTexture!.Width * k, _drawTexture.Height * k, 1);
        var tex = new Texture2D(_drawTexture, FilterMode.Bilinear, WrapMode.Clamp) { Name = "fill mask" };
        var material = Material.Create("UnlitTransparent", new Color(1, 1, 1, 0.3f), tex);
        material.Name = "fill hint";
        var areaRenderer = MeshRenderer.Create("Area", MeshFactory.Quad(1, 1), material, area.Transform);
        areaRenderer.CastShadows = false;
        // The area object is made even when it is not shown; only its renderer is switched off.
        // The outline, by contrast, is not built at all without showHint.
        areaRenderer.Enabled = showAreaFill;
        if (showHint)
        {
            var outlineGo = new GameObject("Outline", hint.Transform);
            outlineGo.Transform.LocalScale = new Vector3(FillColorSurface.CakeSize, FillColorSurface.CakeSize, 1);
            var line = outlineGo.AddComponent<LineRenderer>();
            line.Width = 0.05f;
            line.Normal = Vector3.UnitY;
            line.CastShadows = false;
            var dashed = outlineGo.AddComponent<DashedHint>();
            dashed.lineRenderer = line;
            dashed.CreateDasedHint(tex);
        }
        hint.SetActive(false);
        return hint;
    }

    // ---- 2. begin --------------------------------------------------------------------------------------

    public override void Begin()
    {
        Finished = false;
        if (_hint != null)
        {
            var p = _hint.Transform.LocalPosition;
            _hint.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z - 0.01f);
        }
        // Init left the painter inactive, so nothing could be painted before this point.
        renderCamera?.GameObject.SetActive(true);
        _currentBrushPosition = Vector2.Zero;
        _pressed = false;
        var gp = Play;
        // Undo calls Begin again, so this and everything below must bear being run more than once
        // for the same step.
        _buttons?.Listen(gp);
        gp?.ShowFillManualOptions(options, optionAds);
        var carafe = Carafe;
        if (carafe != null && Display != null)
        {
            carafe.Show(Display.Transform, _currentBrushPosition);
            var first = options.Count > 0 ? options[0] : null;
            carafe.SetColor(first?.BlendColor ?? Color.White, first?.PaintText);
            carafe.homeParent = gp?.CarafeParent;
        }
        _hint?.SetActive(true);
        if (Profile.Instance is { } profile && !profile.FillTutorialActived)
        {
            profile.FillTutorialActived = true;
            profile.RequestSave();
        }
        // Both buttons stay hidden until there is something to act on: StopPaint brings back the
        // complete button, and lifting the finger brings back the undo button.
        gp?.HideCompleteButton();
        gp?.HideUndoButton();
        TutorialSign.Instance?.StartTutorial();
        carafe?.PreUsePointer();
        if (FreeStyle)
        {
            // Restarting the step also restarts the distance, otherwise travel from before an undo
            // would count.
            gp?.ShowLevelFreeProgress();
            totalDistance = 0;
            _pointsToCountProgress.Clear();
        }
    }

    // ---- 3. every frame ----------------------------------------------------------------------------------

    public override void DoFrame()
    {
        if (Finished) return;
        var input = Runtime.Current.Input;
        var carafe = Carafe;
        var stream = carafe?.Stream;
        // Only the first touch steers the jug; further fingers are ignored.
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // StopPaint runs just for a press that took hold, but the stream is ended on any
                // release, so none is left running after the finger lifts.
                if (_pressed) StopPaint();
                stream?.End();
                Play?.ShowUndoButton();
            }
            else if (touch.Phase == TouchPhase.Moved) TutorialSign.Instance?.EndTutorial();
            // The press must begin off the UI, so that tapping a button does not tilt the jug. The
            // position is stored afterwards in every phase, for the ray below.
            if (touch.Phase == TouchPhase.Began && Utils.NonUIHold()) BrushDown(touch.Position);
            _touchPos = touch.Position;
        }
        if (FreeStyle) UpdateFreeProgress();

        // In the frame of the press itself the distance is zero, because BrushDown has just stored
        // the same hit point; dragging starts from the next movement.
        if (_pressed && RayHit(_touchPos, out var hit))
        {
            var h = new Vector2(hit.Point.X, hit.Point.Z);
            var d = h - _lastHandPosition;
            if (d.Length() >= MINSwipeToMove)
            {
                // The jug moves by the finger's movement times SWIPE_SPEED, so it does not jump to
                // where the finger lands. The clamp then keeps it within the paint range even if
                // the finger goes on.
                _currentBrushPosition += d * Config.SWIPE_SPEED;
                _currentBrushPosition = Vector2.Clamp(_currentBrushPosition, new Vector2(-Statistics.PaintRangeX, -Statistics.PaintRangeZ),
                    new Vector2(Statistics.PaintRangeX, Statistics.PaintRangeZ));
                VibrateLight();
                carafe?.Move(_currentBrushPosition);
                // Tested at the jug's position, not the finger's, since that is where the liquid
                // falls.
                if (fillSurface != null && fillSurface.InSizeShape(_currentBrushPosition))
                {
                    if (carafe?.Pointer is { } pointer)
                    {
                        if (!pointer.GameObject.ActiveSelf) pointer.Appear();
                        pointer.HideX();
                    }
                    // Until the jug is ready, moving it inside the area starts no stream;
                    // AfterTilt starts it if the jug is still inside when the tilt ends.
                    if (carafe is { ready: true })
                    {
                        _drawTime = SpawnRateTime;
                        stream?.Begin();
                    }
                }
                else
                {
                    // Outside the area the marker shows its cross and the stream ends. Once it no
                    // longer pours, Pour tells the painter to stop feeding the newest blob.
                    carafe?.Pointer?.ShowX();
                    stream?.End();
                }
            }
            _lastHandPosition = h;
        }
        // Called every frame until Finish, with or without a touch. What counts is whether the
        // stream is pouring, not whether the finger is down, and without a jug the step simply
        // reports no landing.
        Pour(Time.SmoothDeltaTime, stream is { Pouring: true }, stream?.PourPosision ?? default);
    }

    /// <summary>The paint side of a frame: a blob where the liquid lands (by the spawn rule), else the newest
    /// blob stops being fed.</summary>
    public void Pour(float dt, bool landing, Vector2 at)
    {
        _drawTime += dt;
        if (landing)
        {
            Paint(at);
            if (!_vfxPositiveActivated && IsOptionCorrect(_selectIndex))
            {
                // If the step before this one on the surface is also a fill step for which the
                // same index is correct, the effect is skipped. The flag below is set even so, and
                // the question is not asked again.
                bool alreadyPraised = Surface?.Previous is FillManual prev && prev != this && prev.IsOptionCorrect(_selectIndex);
                if (!alreadyPraised) Play?.PlayPositiveFX();
                _vfxPositiveActivated = true;
            }
        }
        else renderCamera?.StopDraw();
    }

    private bool RayHit(Vector2 screen, out Engine.Physics.RaycastHit hit)
    {
        // Fails without a camera or when nothing lies within 100 units. The glaze surface's thin
        // box, wider than the paint range, gives the ray its plane; Finish switches it off.
        hit = default;
        var cam = Play?.camera ?? Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        return Engine.Physics.Physics.Raycast(ray, out hit, 100f);
    }

    // ---- 4, 5. press and release -----------------------------------------------------------------------

    public void BrushDown(Vector2 screenPoint)
    {
        if (_pressed) return;
        // A press that misses changes nothing, so _pressed is true only with a valid last hand
        // point to drag from.
        if (!RayHit(screenPoint, out var hit)) return;
        _drawTime = SpawnRateTime;
        _lastHandPosition = new Vector2(hit.Point.X, hit.Point.Z);
        Utils.Instance?.VibrateLight();
        _pressed = true;
        // Pouring does not start here: the jug gets AfterTilt as a callback.
        Carafe?.Press(_afterTilt);
    }

    private void AfterTilt()
    {
        fillSurface?.UpdateSurfaceMaterial();
        // Lets a plain tap pour without any drag, using the jug's position at the moment of the
        // callback. Outside the area the stream waits until the jug is moved in.
        if (fillSurface != null && fillSurface.InSizeShape(_currentBrushPosition))
        {
            Carafe?.Stream?.Begin();
            _lastCreatePos = new Vector2(float.PositiveInfinity);
        }
    }

    public void StopPaint()
    {
        _pressed = false;
        Play?.ShowCompleteButton();
        Carafe?.Release();
        // Forgets the last blob, so a new press at the very same spot can pour there again.
        _lastCreatePos = new Vector2(float.PositiveInfinity);
    }

    // ---- 6. the blob spawn rule ---------------------------------------------------------------------------

    /// <summary>Spawns a blob at <paramref name="position"/> unless one was spawned too recently or too near.</summary>
    public void Paint(Vector2 position)
    {
        // These checks change nothing, so a refused call leaves the timer running and the last
        // blob's position as it was, and a later frame can try again.
        if (_optionSelecting || _drawTime < SpawnRateTime) return;
        if (Vector2.Distance(position, _lastCreatePos) <= MINSpawnDistance) return;
        if (_selectIndex < 0 || _selectIndex >= options.Count) return;
        _lastCreatePos = position;
        if (renderCamera != null && renderCamera.elements.Count == RenderCamera.DrawElementMax)
        {
            // With the list full, the painter's draw count picks the slot in turn: a count equal
            // to the maximum gives slot 0, the next gives slot 1.
            int slot = renderCamera.DrawCount % RenderCamera.DrawElementMax;
            // Read before the painter makes the new blob, because resetting a blob puts its Reach
            // back to 0 and the extent of its old paint would be lost.
            float reach = renderCamera.elements[slot] is FillBrushElement old ? old.Reach : 0;
            _record.Add(slot, position, _selectIndex, reach);
        }
        // The plane position goes in as x and y, which is how a blob's PlaceAt reads it.
        renderCamera?.CreateDrawElement(new Vector3(position.X, position.Y, 0), options[_selectIndex]);
        _drawTime = 0;
    }

    // ---- 7, 8. options and undo -------------------------------------------------------------------------

    public void OnOptionSelect(int index)
    {
        if (index < 0 || index >= options.Count) return;
        // Freezes the blobs already poured, so paint of the old option stops spreading once the
        // new one is chosen.
        renderCamera?.StopScale();
        _selectIndex = index;
        _lastCreatePos = new Vector2(float.PositiveInfinity);
        RefreshTool();
        // Ends the earlier lock first. Choosing at 0 s and again at 0.2 s must unlock at 0.5 s;
        // the first tween would otherwise unlock at 0.3 s.
        _optionSelectTwen.Kill();
        _optionSelecting = true;
        _optionSelectTwen = Tween.DelayedCall(OptionLockTime, _unlockOption!, realtime: true).SetLink(GameObject);
        fillSurface?.SetSufaceMaterial(false);
    }

    public override void OnOptionSelected(int index) => OnOptionSelect(index);

    public override void RefreshTool()
    {
        if (_selectIndex < 0 || _selectIndex >= options.Count) return;
        var o = options[_selectIndex];
        Carafe?.SetColor(o.BlendColor, o.PaintText);
    }

    public override void Undo()
    {
        // Painter, record and glaze are wiped together, so that picture, score and surface agree;
        // Begin then sets the jug and buttons up afresh.
        renderCamera?.Undo();
        _record.Clear();
        fillSurface?.Undo();
        Play?.ResetFillOptionSelected();
        _selectIndex = 0;
        Begin();
    }

    // ---- 9. free-style progress -----------------------------------------------------------------------

    private void UpdateFreeProgress()
    {
        var carafe = Carafe;
        var config = Play?.bigDecorConfig;
        // Stops measuring once the goal is reached, so the bar keeps its last value from then on.
        if (carafe == null || config == null || !carafe.endAnimOnStart || totalDistance >= config.maxTotalDistance) return;
        var move = carafe.CarafeMove;
        if (move == null || move.ChildCount == 0) return;
        var p = move.GetChild(0).Position;
        // The first point has nothing to be measured from; its infinite distance gets it stored
        // below without being added to the total.
        float dist = _pointsToCountProgress.Count == 0 ? float.PositiveInfinity : Vector3.Distance(p, _pointsToCountProgress[^1]);
        // Distance is taken from the last stored point, so slow movement adds up: with a minimum
        // of 0.1 and steps of 0.06, the second step stores a point and adds 0.12.
        if (dist > config.minDistance)
        {
            if (!float.IsPositiveInfinity(dist)) totalDistance += dist;
            _pointsToCountProgress.Add(p);
        }
        Play?.SetFillAmountFreeProgress(Math.Clamp(config.maxTotalDistance > 0 ? totalDistance / config.maxTotalDistance : 1, 0, 1));
    }

    // ---- 10. finish ---------------------------------------------------------------------------------------

    public void Finish()
    {
        if (Finished) return;
        Utils.Instance?.VibrateMedium();
        // From here DoFrame returns at once, so no further blob is spawned from input, and a
        // second press on complete does nothing.
        Finished = true;
        _buttons?.Leave();
        var gp = Play;
        gp?.HideOptionsUI();
        // Taken once, before the painter is hidden; whatever the blobs still paint while settling
        // does not change the score.
        _fillScore = GetFillScore();
        if (_preview) renderCamera?.GameObject.SetActive(false);
        else Tween.DelayedCall(FillTuning.LoangTime, _hideRenderCamera!, realtime: true).SetLink(GameObject);
        if (fillSurface?.collider != null) fillSurface.collider.Enabled = false;
        Carafe?.Hide(gp?.Transform);
        _hint?.SetActive(false);
        gp?.HideCompleteButton();
        if (FreeStyle)
        {
            gp?.HideLevelFreeProgress();
            totalDistance = 0;
            _pointsToCountProgress.Clear();
            // Replaces the compared score: in free style this option earns full marks wherever it
            // was poured.
            if (_selectIndex == optionAds) _fillScore = 1;
        }
    }

    public override void CompleteFX(Action action)
    {
        var carafe = Carafe;
        // Without a jug there is no effect to wait for, so the action runs immediately and the
        // caller's sequence goes on.
        if (carafe == null) { action(); return; }
        carafe.homeParent = Play?.CarafeParent ?? carafe.homeParent;
        carafe.CompleteFX(action);
    }

    // ---- 11. score ------------------------------------------------------------------------------------------

    /// <summary>The share of mask grid points where the painting matches the reference, plus 0.1, within 0 to 1.</summary>
    public float GetFillScore()
    {
        var reference = ReferenceStep();
        // With no counterpart in the preview level there is nothing to compare with, so the step
        // scores 0.
        if (reference == null || _drawTexture == null) return 0;
        EngineImage mine, theirs;
        if (Graphics.IsAvailable && reference.renderCamera?.RenderTexture is { } refTexture && renderCamera?.RenderTexture is { } ownTexture)
        {
            mine = ToTexture2D(ownTexture);
            theirs = ToTexture2D(refTexture);
        }
        else
        {
            // Nothing is drawn without a renderer: the score reads the same colours from what was poured.
            mine = new EngineImage(RenderCamera.TextureSize, RenderCamera.TextureSize, Color.Black);
            theirs = new EngineImage(RenderCamera.TextureSize, RenderCamera.TextureSize, Color.Black);
            // Brings the record in line with the live blobs before either image is drawn from it.
            if (renderCamera != null) _record.Sync(renderCamera.elements);
            _record.Draw(mine, _drawTexture, options, patternScale);
            var correct = reference.CorrectOption as FillManualOption;
            float scale = reference.patternScale;
            // Colours come from the reference step's correct option and its own pattern scale,
            // looked up at each uv, or black if there is no correct option.
            _record.Draw(theirs, _drawTexture, options, patternScale,
                uv => correct != null ? FillPaintRecord.OptionColor(correct, scale, uv) : Color.Black);
        }
        return Score(mine, theirs, _drawTexture, LevelName);
    }

    /// <summary>
    /// Compares two 1024 × 1024 paintings at every 10th pixel of the mask (centred on the painting) where the
    /// mask is opaque. A mask with no opaque pixel on that grid scores 0, and says so once.
    /// </summary>
    public static float Score(EngineImage player, EngineImage reference, EngineImage mask, string levelName)
    {
        int w = mask.Width, h = mask.Height;
        int count = 0, matches = 0;
        // For a 700-pixel mask x runs from 162 to 852, while m, the mask's own column, runs from 0
        // to 690.
        for (int x = 512 - w / 2; x < 512 + w / 2; x += ScoreGrid)
            for (int j = 0; 512 - h / 2 + j < 512 + h / 2; j += ScoreGrid)
            {
                int y = 512 - h / 2 + j, m = x - 512 + w / 2;
                // Transparent mask pixels, and on the next line points outside either image, are
                // skipped before counting, so they neither raise nor lower the share.
                if (m < 0 || m >= w || j >= h || mask.GetPixel(m, j).A <= 0) continue;
                if (x < 0 || y < 0 || x >= player.Width || y >= player.Height || x >= reference.Width || y >= reference.Height) continue;
                count++;
                // The tolerance works on truncated steps: against a channel of 1.0 (50), 0.83
                // gives 41 and matches, while 0.81 gives 40 and does not.
                if (SameColor(player.GetPixel(x, y), reference.GetPixel(x, y))) matches++;
            }
        if (count == 0)
        {
            Log.Warning($"Fill score of level '{levelName}': the area mask has no opaque pixel on the {ScoreGrid}-pixel grid; the step scores 0");
            return 0;
        }
        // 80 matches of 100 give 0.9; 95 of 100 would give 1.05 and are clamped to 1.
        return Math.Clamp(matches / (float)count + ScoreBonus, 0, 1);
    }

    /// <summary>Colours match when each of red, green and blue, truncated at 50 steps, differ by at most 9.</summary>
    public static bool SameColor(Color c1, Color c2) =>
        Math.Abs((int)(c1.R * 50) - (int)(c2.R * 50)) <= 9 &&
        Math.Abs((int)(c1.G * 50) - (int)(c2.G * 50)) <= 9 &&
        Math.Abs((int)(c1.B * 50) - (int)(c2.B * 50)) <= 9;

    /// <summary>The render texture read back as an image.</summary>
    public static EngineImage ToTexture2D(RenderTexture renderTexture) => renderTexture.ReadPixels();

    /// <summary>The fill step at this step's layer, surface and index in the preview copy of the level.</summary>
    private FillManual? ReferenceStep()
    {
        var level = GetComponentInParent<Level>();
        var preview = Gameplay.PreviewLevel;
        if (level == null || preview == null || Surface == null) return null;
        var cake = Surface.GetComponentInParent<Cake>();
        if (cake == null) return null;
        // The counterpart is found by position alone, so the preview level must keep its layers,
        // surfaces and steps in the same order. An index of -1 or one past the preview's arrays
        // gives null.
        int layer = Array.IndexOf(level.layers, cake);
        int surface = Array.IndexOf(cake.surfaces, Surface);
        int step = Array.IndexOf(Surface.Steps, this);
        if (layer < 0 || layer >= preview.layers.Length) return null;
        var pCake = preview.layers[layer];
        if (surface < 0 || surface >= pCake.surfaces.Length) return null;
        var pSurface = pCake.surfaces[surface];
        if (step < 0 || step >= pSurface.Steps.Length) return null;
        // Null as well when the step at that place is of another kind, which GetFillScore treats
        // as no reference.
        return pSurface.Steps[step] as FillManual;
    }
}
