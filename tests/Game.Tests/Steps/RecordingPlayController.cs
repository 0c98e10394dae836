/*
 * Turns the traffic between a step or picker and its play screen into data a test can read. Button
 * methods raise events, and the subscribed handlers run before the call returns; whatever they
 * then ask of the controller is appended as text to Calls, in order. State is held in plain
 * properties that a test fills before the step reads them. Nothing is drawn or shown, so methods
 * that would hand back scene objects give null or the PreviewImage the test supplied.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Pavo;

namespace Game.Tests.Steps;

/// <summary>
/// A play controller with no scene behind it: it writes down every operation a step calls (with its main
/// argument) and lets a test press the buttons. Tool tests build their step against it.
/// </summary>
public sealed class RecordingPlayController : IPlayController
{
    /// <summary>
    /// The transform is the one thing a caller must supply, and it can't be replaced later; the
    /// other members start with defaults.
    /// </summary>
    public RecordingPlayController(Transform transform) => Transform = transform;

    /// <summary>
    /// Entries are a bare method name or the name with one argument in brackets. Nothing here
    /// empties the list, so a test interested only in later calls has to clear it or remember its
    /// count.
    /// </summary>
    public List<string> Calls { get; } = new();
    public Transform Transform { get; }

    private void Record(string call) => Calls.Add(call);

    // ---- buttons ----
    public event Action<int>? OptionPressed;
    /// <summary>
    /// Each subscription adds one to Listeners, even when the same handler is added twice, so a
    /// step that unsubscribes fewer times than it subscribed leaves the count above zero.
    /// </summary>
    public event Action<int>? OptionReleased;
    public event Action<int>? OptionSelected;
    public event Action? CompletePressed;
    public event Action? UndoPressed;
    public event Action? OptionPicturesRendered;
    public event Action? NavigationAreaNeeded;

    /// <summary>
    /// The index goes to the handlers unchecked, and with no subscriber the call does nothing.
    /// Presses are not written to Calls, which holds only what is asked of the controller.
    /// </summary>
    public void OptionOn(int index) => OptionPressed?.Invoke(index);
    public void OptionOff(int index) => OptionReleased?.Invoke(index);
    /// <summary>
    /// Called by a test as a press or by a picker reporting its choice; the picker tests listen to
    /// the event to collect the accepted indices.
    /// </summary>
    public void OnOptionSelected(int index) => OptionSelected?.Invoke(index);
    public void FinishStep() => CompletePressed?.Invoke();
    public void UndoStep() => UndoPressed?.Invoke();
    /// <summary>
    /// Lets a test choose the moment the option pictures count as rendered, since none are made
    /// here.
    /// </summary>
    public void ONOptionsSetup() => OptionPicturesRendered?.Invoke();
    public void BuildNavigationArea() => NavigationAreaNeeded?.Invoke();

    /// <summary>Forgets every handler, as the play's option bar drops the press handlers when it shows.</summary>
    public void DropHandlers()
    {
        // One chain for each delegate type, as Action<int> and Action can't share an assignment.
        // Listeners then reads 0, and subscribers aren't told: a step that still wants presses has
        // to subscribe again.
        OptionPressed = OptionReleased = OptionSelected = null;
        CompletePressed = UndoPressed = OptionPicturesRendered = NavigationAreaNeeded = null;
    }

    /// <summary>How many handlers listen to each button, for checking that a step lets go of them.</summary>
    public int Listeners =>
        (OptionPressed?.GetInvocationList().Length ?? 0) + (OptionReleased?.GetInvocationList().Length ?? 0) +
        (OptionSelected?.GetInvocationList().Length ?? 0) + (CompletePressed?.GetInvocationList().Length ?? 0) +
        (UndoPressed?.GetInvocationList().Length ?? 0) + (OptionPicturesRendered?.GetInvocationList().Length ?? 0) +
        (NavigationAreaNeeded?.GetInvocationList().Length ?? 0);

    // ---- state ----
    public bool Playing { get; set; } = true;
    public bool isPhoto { get; set; }
    public bool CameraFlowEnable { get; set; } = true;
    public int KeyAmount { get; set; }
    /// <summary>
    /// This and the scene references below stay null until a test sets them, so a step that needs
    /// one must be given it first.
    /// </summary>
    public Camera? camera { get; set; }
    public MeshRenderer? table { get; set; }
    public DataConfig? bigDecorConfig { get; set; }
    public Transform? PastrybagParent { get; set; }
    public Transform? CarafeParent { get; set; }
    public Transform? BottleParent { get; set; }
    public GameObject? pointer { get; set; }
    public GameObject? Bottle { get; set; }
    public GameObject? photoButton { get; set; }
    public GameObject? PreviewImage { get; set; }
    public GameObject? opBg { get; set; }
    public CanvasGroup? boxProgress { get; set; }
    public GameObject? focusTutorial { get; set; }
    public GameObject? Tutorial { get; set; }
    /// <summary>
    /// The list itself can't be swapped, only filled, so a reference a step took earlier still sees
    /// what the test adds later.
    /// </summary>
    public List<Text> listCandleCountText { get; } = new();
    public List<GameObject> SprinkleObjectsFirst { get; } = new();
    public List<GameObject> SprinkleObjectsSecond { get; } = new();
    public float DistanceFirst { get; set; } = -1f;
    public float DistanceSecond { get; set; } = -1f;
    /// <summary>
    /// Changes only through SetCurrentType, and GetOptionType reads it back; before the first call
    /// both give SprinkleAuto.
    /// </summary>
    public Gameplay.PlayType CurrentType { get; private set; } = Gameplay.PlayType.SprinkleAuto;
    /// <summary>
    /// GetTutorialOptionIndex returns this very list, not a copy: additions by the test show up in
    /// the step, and changes by the step show up here. It starts empty.
    /// </summary>
    public List<int> CorrectOptions { get; } = new();

    /// <summary>
    /// Taking the text from nameof makes the entry follow a rename; a test that spells the name as
    /// a plain string would not.
    /// </summary>
    public void ReloadToolSkins() => Record(nameof(ReloadToolSkins));

    // ---- buttons and effects ----
    public void ShowCompleteButton() => Record(nameof(ShowCompleteButton));
    public void HideCompleteButton() => Record(nameof(HideCompleteButton));
    public void ShowUndoButton() => Record(nameof(ShowUndoButton));
    public void HideUndoButton() => Record(nameof(HideUndoButton));
    /// <summary>
    /// The callback is neither kept nor run, so a test has to trigger the photo on the step itself.
    /// </summary>
    public void ShowPhotoButton(Action onPhoto) => Record(nameof(ShowPhotoButton));
    public void HidePhotoButton() => Record(nameof(HidePhotoButton));
    public void TakePhoto() => Record(nameof(TakePhoto));
    public void PlayPositiveFX() => Record(nameof(PlayPositiveFX));
    public void ShowWinFx() => Record(nameof(ShowWinFx));
    public void HideWinFx() => Record(nameof(HideWinFx));
    public void SwitchToSide() => Record(nameof(SwitchToSide));
    public void HideUI() => Record(nameof(HideUI));
    /// <summary>
    /// A null text is written as ShowSuggest(null), which keeps it apart from an empty one, written
    /// as ShowSuggest().
    /// </summary>
    public void ShowSuggest(string? text) => Record($"{nameof(ShowSuggest)}({text ?? "null"})");

    // ---- free style ----
    public void ShowLevelFreeProgress() => Record(nameof(ShowLevelFreeProgress));
    public void HideLevelFreeProgress() => Record(nameof(HideLevelFreeProgress));
    /// <summary>
    /// Rounded to at most two decimals: 1/3 is logged as 0.33, 1 as 1 and 0.004 as 0, so smaller
    /// differences can't be told apart in Calls.
    /// </summary>
    public void SetFillAmountFreeProgress(float percent) => Record($"{nameof(SetFillAmountFreeProgress)}({percent:0.##})");
    public void SetDotColorLevelFree() => Record(nameof(SetDotColorLevelFree));

    // ---- option bar ----
    public GameObject? SetCurrentType(Gameplay.PlayType type)
    {
        // The type is stored as well as logged, so a step that asks GetOptionType next gets what
        // it just set. The null result means there is no option panel, and the caller has to cope
        // with that.
        CurrentType = type;
        Record($"{nameof(SetCurrentType)}({type})");
        return null;
    }

    public Gameplay.PlayType GetOptionType() => CurrentType;
    public void ShowOptionsBackground() => Record(nameof(ShowOptionsBackground));
    public void HideOptionsBackground() => Record(nameof(HideOptionsBackground));
    public void HideOptionsUI() => Record(nameof(HideOptionsUI));
    public void ShowOnlyOneOption() => Record(nameof(ShowOnlyOneOption));
    /// <summary>
    /// Both overloads log the same method name; the word after the count tells them apart, as in
    /// "ShowAutoOptions(3 colours)".
    /// </summary>
    public void ShowAutoOptions(IReadOnlyList<Color> colors) => Record($"{nameof(ShowAutoOptions)}({colors.Count} colours)");
    public void ShowAutoOptions(IReadOnlyList<IPreviewOption> sprinkles) => Record($"{nameof(ShowAutoOptions)}({sprinkles.Count} sprinkles)");
    /// <summary>
    /// Only the number of options is logged. A test that cares about optionAd can't find it in
    /// Calls, and the same holds for the other option methods that take it.
    /// </summary>
    public void ShowManualOptions(IReadOnlyList<IPreviewOption> options, int optionAd) => Record($"{nameof(ShowManualOptions)}({options.Count})");
    public void ShowFillManualOptions(IReadOnlyList<IFillOption> options, int optionAd) => Record($"{nameof(ShowFillManualOptions)}({options.Count})");
    public void ResetFillOptionSelected() => Record(nameof(ResetFillOptionSelected));
    public void ShowStrokeManualOptions(IReadOnlyList<ColorOption> colorOptions) => Record($"{nameof(ShowStrokeManualOptions)}({colorOptions.Count})");
    public void ShowCorrectStrokeManualOptionFx(int index) => Record($"{nameof(ShowCorrectStrokeManualOptionFx)}({index})");
    public void HideCorrectStrokeManualOptionFx() => Record(nameof(HideCorrectStrokeManualOptionFx));
    public void ShowBigDecorManualOptions(IReadOnlyList<IIconOption> options) => Record($"{nameof(ShowBigDecorManualOptions)}({options.Count})");

    public void ShowMiniDecorManualOptions(IReadOnlyList<IPreviewOption> options, int count, out GameObject? previewPic, int optionAd)
    {
        // An out value must be assigned before returning; the step gets the test's PreviewImage,
        // or null if none was set.
        previewPic = PreviewImage;
        Record($"{nameof(ShowMiniDecorManualOptions)}({options.Count})");
    }

    public void ShowOptionOnUndo(IReadOnlyList<IPreviewOption> options) => Record(nameof(ShowOptionOnUndo));
    public void HideUnSelectedOption() => Record(nameof(HideUnSelectedOption));

    /// <summary>
    /// The entry is the same whichever of the three flags is set, so Calls shows that a surface bar
    /// was asked for but not which kind.
    /// </summary>
    public void ShowCakeSurfaceManualOptions(IReadOnlyList<ISurfaceOption> options, bool mirror, bool stencil, bool glitter, int optionAd) =>
        Record($"{nameof(ShowCakeSurfaceManualOptions)}({options.Count})");

    public void ShowPhotoManual(out GameObject? effect, out GameObject? buttonPhoto, out GameObject? ui, out GameObject? previewPic)
    {
        // These three are null even when the test has set photoButton; only the preview picture is
        // passed through.
        effect = buttonPhoto = ui = null;
        previewPic = PreviewImage;
        Record(nameof(ShowPhotoManual));
    }

    /// <summary>
    /// Logs the request and returns null, so a caller gets no panel to search for a picker.
    /// </summary>
    public GameObject? ShowStencilUI() { Record(nameof(ShowStencilUI)); return null; }
    public GameObject? ShowMirrorGlazeUI() { Record(nameof(ShowMirrorGlazeUI)); return null; }

    // ---- tutorials ----
    public List<int> GetTutorialOptionIndex() => CorrectOptions;
    public void SetCurrentTutorial(int index) => Record($"{nameof(SetCurrentTutorial)}({index})");
    /// <summary>
    /// The doubleHand flag is left out of the entry, unlike the index in SetCurrentTutorial.
    /// </summary>
    public void SetupTutorial(bool doubleHand) => Record(nameof(SetupTutorial));
    public void ActiveTutorial() => Record(nameof(ActiveTutorial));
    public void HideTutorial() => Record(nameof(HideTutorial));
    public void TutorialStrokeOption(int index) => Record($"{nameof(TutorialStrokeOption)}({index})");
    public void EndTutorialSign() => Record(nameof(EndTutorialSign));

    // ---- pictures ----
    public void SetStrokePreview(StrokeManual step) => Record(nameof(SetStrokePreview));
    public void SetSprinklePreview(IReadOnlyList<IPreviewOption> options) => Record(nameof(SetSprinklePreview));
    /// <summary>
    /// The camera is not read and no picture is made, so a test can check only that the step asked
    /// for the pictures.
    /// </summary>
    public void GetTextureForResultPhotoManual(Camera cam) => Record(nameof(GetTextureForResultPhotoManual));
}
