/*
 * Connects three sides of the option bar. Buttons and number keys raise events through OptionOn,
 * OptionOff, FinishStep and UndoStep, and whatever has subscribed reacts. Calls in the other
 * direction go through Bar, a single OptionBarController built on first use around this play.
 * AttachOptionBar supplies the view and also fills optionHub and optionsBG, which HideOptionBar
 * and other members of the class use. The bar's state, such as the current type or the watched
 * rewards, is kept in the controller, and the properties here only read and write it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

// The tool option bar as the controller offers it: the tools, the button events the steps listen to, and the bar's
// operations under the names the steps and the tutorials call (the work is OptionBarController's).
public partial class Gameplay
{
    /// <summary>
    /// The values run from 0 to 10 without a gap, eleven in all, which is the number ToolCount
    /// holds. A new tool has to change both.
    /// </summary>
    public enum PlayType
    {
        StrokeAuto = 0,
        SprinkleAuto = 1,
        FillManual = 2,
        SprinkleManual = 3,
        StrokeManual = 4,
        BigDecorManual = 5,
        StencilManual = 6,
        MiniDecorManual = 7,
        PhotoManual = 8,
        MirrorGlaze = 9,
        SurfaceSelect = 10,
    }

    /// <summary>
    /// Taken from the view, so the count follows the buttons that are really laid out and has one
    /// place to change.
    /// </summary>
    public const int OptionButtonCount = OptionBarView.ButtonCount;
    /// <summary>
    /// Side of a square option picture in pixels; SetSprinklePreview renders into a texture of 128
    /// by 128.
    /// </summary>
    public const int OptionPictureSize = 128;
    public const string VideoSprinkles = "sprinkles_optionAds";
    public const string VideoFill = "fillmanual_optionAds";
    public const string VideoMiniDecor = "minidecor_optionAds";
    public const string VideoSurface = "SelectSurfaceCake_optionAds";

    /// <summary>
    /// Each event is null while nobody listens, which is why it is raised with a null check. A
    /// handler stays subscribed until it is removed or one of the clear methods below empties the
    /// event.
    /// </summary>
    public event Action<int>? OptionPressed;
    public event Action<int>? OptionReleased;
    public event Action<int>? OptionSelected;
    /// <summary>
    /// Having a subscriber here also means something by itself: CompleteHandled reports true as
    /// soon as one handler is added, before any press.
    /// </summary>
    public event Action? CompletePressed;
    public event Action? UndoPressed;
    public event Action? OptionPicturesRendered;
    public event Action? NavigationAreaNeeded;

    /// <summary>
    /// The index is passed on without a range check, so a handler that looks up an option with it
    /// must check the bounds itself.
    /// </summary>
    public void OptionOn(int index) => OptionPressed?.Invoke(index);
    public void OptionOff(int index) => OptionReleased?.Invoke(index);
    public void OnOptionSelected(int index) => OptionSelected?.Invoke(index);
    /// <summary>
    /// FinishManual hides the undo button and then calls this. With no subscriber the press has no
    /// effect.
    /// </summary>
    public void FinishStep() => CompletePressed?.Invoke();
    public void UndoStep() => UndoPressed?.Invoke();
    public void ONOptionsSetup() => OptionPicturesRendered?.Invoke();

    /// <summary>Is anything listening to the complete button?</summary>
    public bool CompleteHandled => CompletePressed != null;

    // A panel that takes no presses drops the handlers a previous step left; one without a complete button
    // drops the complete handlers.
    internal void ClearPressHandlers()
    {
        // Assigning null drops all subscribers at once, which only the declaring class may do.
        // OptionSelected is left alone, so its handlers survive a panel change.
        OptionPressed = null;
        OptionReleased = null;
    }

    /// <summary>
    /// After this CompleteHandled is false until a step subscribes again, so a step must add its
    /// handler after its panel is set up, not before.
    /// </summary>
    internal void ClearCompleteHandlers() => CompletePressed = null;

    internal void RequestNavigationArea() => NavigationAreaNeeded?.Invoke();

    /// <summary>
    /// Stays null until Bar is first read; go through the property, since using the field directly
    /// would miss the creation.
    /// </summary>
    private OptionBarController? _bar;

    /// <summary>The option bar's logic.</summary>
    public OptionBarController Bar => _bar ??= new OptionBarController(this);

    /// <summary>
    /// Null until AttachOptionBar has run.
    /// </summary>
    public OptionBarView? OptionBar => Bar.View;
    public Transform? Hand1 => Bar.Hand1;
    public Transform? Hand2 => Bar.Hand2;
    public PlayType CurrentType => Bar.CurrentType;
    public int optionAds { get => Bar.optionAds; set => Bar.optionAds = value; }
    public bool wathchedSprinklesReward { get => Bar.wathchedSprinklesReward; set => Bar.wathchedSprinklesReward = value; }
    public bool wathchedFillManualReward { get => Bar.wathchedFillManualReward; set => Bar.wathchedFillManualReward = value; }
    public List<Text> listCandleCountText => Bar.listCandleCountText;
    public int indexDecorOption { get => Bar.indexDecorOption; set => Bar.indexDecorOption = value; }

    /// <summary>Takes the bar built by <see cref="OptionBarView.Build"/> and wires its buttons to the handlers.</summary>
    public void AttachOptionBar(OptionBarView view)
    {
        // The view comes first because HideOptionsUI at the end works through the same controller,
        // and by then it should know its view.
        Bar.View = view;
        // Kept as fields of the play too, so HideOptionBar can switch the hub off without asking
        // the bar.
        optionHub = view.Hub;
        optionsBG = view.Background;
        view.Wire(this);
        // A freshly attached bar starts hidden; a step's panel brings it up when needed.
        HideOptionsUI();
    }

    public GameObject? SetCurrentType(PlayType type) => Bar.SetCurrentType(type);
    public PlayType GetOptionType() => Bar.GetOptionType();
    public void ShowOptionsBackground() => Bar.ShowOptionsBackground();
    public void HideOptionsBackground() => Bar.HideOptionsBackground();
    public void HideOptionsUI() => Bar.HideOptionsUI();
    public void ShowOnlyOneOption() => Bar.ShowOnlyOneOption();
    public void ShowCorrectStrokeManualOptionFx(int index) => Bar.ShowCorrectStrokeManualOptionFx(index);
    public void HideCorrectStrokeManualOptionFx() => Bar.HideCorrectStrokeManualOptionFx();
    public void ResetFillOptionSelected() => Bar.ResetFillOptionSelected();

    /// <summary>
    /// The two overloads are told apart by the element type alone: colours pick this one, preview
    /// options the next. An untyped null argument would not compile.
    /// </summary>
    public void ShowAutoOptions(IReadOnlyList<Color> colors) => Bar.ShowAutoOptions(colors);
    public void ShowAutoOptions(IReadOnlyList<IPreviewOption> sprinkles) => Bar.ShowAutoOptions(sprinkles);
    /// <summary>
    /// Called with the button's index when a number key goes down for an automatic tool; StopAuto
    /// is its counterpart on release.
    /// </summary>
    public void StartAuto(int i) => Bar.StartAuto(i);
    public void StopAuto(int i) => Bar.StopAuto(i);
    public void ShowManualOptions(IReadOnlyList<IPreviewOption> options, int optionAd) => Bar.ShowManualOptions(options, optionAd);
    /// <summary>
    /// The H, J and K keys call this directly with 0, 1 and 2, whatever the current tool type is.
    /// </summary>
    public void SelectManualOption(int i) => Bar.SelectManualOption(i);
    public void ShowFillManualOptions(IReadOnlyList<IFillOption> options, int optionAd) => Bar.ShowFillManualOptions(options, optionAd);
    public void SelectFillManualOption(int i) => Bar.SelectFillManualOption(i);
    public void ShowStrokeManualOptions(IReadOnlyList<ColorOption> colorOptions) => Bar.ShowStrokeManualOptions(colorOptions);
    public void SelectStrokeManualOption(int i) => Bar.SelectStrokeManualOption(i);
    public void TutorialStrokeOption(int i) => Bar.TutorialStrokeOption(i);
    public void ShowBigDecorManualOptions(IReadOnlyList<IIconOption> options) => Bar.ShowBigDecorManualOptions(options);
    public void SelectBigDecorManualOption(int i) => Bar.SelectBigDecorManualOption(i);

    /// <summary>
    /// The picture object comes back through the out parameter and can be null, so callers must
    /// check it before use.
    /// </summary>
    public void ShowMiniDecorManualOptions(IReadOnlyList<IPreviewOption> options, int count, out GameObject? previewPic, int optionAd) =>
        Bar.ShowMiniDecorManualOptions(options, count, out previewPic, optionAd);

    public void ShowOptionOnUndo(IReadOnlyList<IPreviewOption> options) => Bar.ShowOptionOnUndo(options);
    public void SelectMiniDecorManualOption(int i) => Bar.SelectMiniDecorManualOption(i);
    public void HideUnSelectedOption() => Bar.HideUnSelectedOption();

    public void ShowCakeSurfaceManualOptions(IReadOnlyList<ISurfaceOption> options, bool mirror, bool stencil, bool glitter, int optionAd) =>
        Bar.ShowCakeSurfaceManualOptions(options, mirror, stencil, glitter, optionAd);

    public void SelectCakeSurfaceSelectManualOption(int i) => Bar.SelectCakeSurfaceSelectManualOption(i);

    /// <summary>
    /// Four objects are returned at once, each of which can be null on its own.
    /// </summary>
    public void ShowPhotoManual(out GameObject? effect, out GameObject? buttonPhoto, out GameObject? ui, out GameObject? previewPic) =>
        Bar.ShowPhotoManual(out effect, out buttonPhoto, out ui, out previewPic);

    public GameObject? ShowStencilUI() => Bar.ShowStencilUI();
    public GameObject? ShowMirrorGlazeUI() => Bar.ShowMirrorGlazeUI();

    public List<int> GetTutorialOptionIndex() => Bar.GetTutorialOptionIndex();
    public void SetupTutorial(bool doubleHand) => Bar.SetupTutorial(doubleHand);
    public void ActiveTutorial() => Bar.ActiveTutorial();
    public void SetCurrentTutorial(int i) => Bar.SetCurrentTutorial(i);
    public void HideTutorial() => Bar.HideTutorial();
}
