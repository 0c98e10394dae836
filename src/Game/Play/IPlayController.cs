using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>
/// What a tool step may ask of the play: the play screen's buttons and effects, the option bar, the tutorials
/// and the pictures. <see cref="Gameplay"/> is the real one; a step gets it through its <see cref="StepContext"/>,
/// so a step can run against a fake with no gameplay scene.
/// </summary>
/// <remarks>
/// Button presses reach a step through the events below, named for what happened; a step subscribes while it is
/// current and unsubscribes when it ends. The operations of the same name as the authored callbacks
/// (<see cref="OptionOn"/>, <see cref="OnOptionSelected"/>, <see cref="FinishStep"/> …) raise them: the option
/// bar, the complete button and the debug keys call those.
/// </remarks>
public interface IPlayController
{
    /// <summary>The controller's object; steps parent their rigs and overlays under it.</summary>
    Transform Transform { get; }

    // ---- what the buttons report --------------------------------------------------------------------------
    /// <summary>An option button was pressed (automatic tools, manual piping).</summary>
    event Action<int>? OptionPressed;
    /// <summary>An option button was let go (automatic tools).</summary>
    event Action<int>? OptionReleased;
    /// <summary>An option was chosen (manual tools).</summary>
    event Action<int>? OptionSelected;
    /// <summary>The complete button was pressed.</summary>
    event Action? CompletePressed;
    /// <summary>The step's undo was asked for.</summary>
    event Action? UndoPressed;
    /// <summary>The sprinkle panel's option pictures are all rendered.</summary>
    event Action? OptionPicturesRendered;
    /// <summary>The big-decoration panel is about to show: the walkable area should be built.</summary>
    event Action? NavigationAreaNeeded;

    void OptionOn(int index);
    void OptionOff(int index);
    void OnOptionSelected(int index);
    void FinishStep();
    void UndoStep();
    void ONOptionsSetup();

    // ---- play state ---------------------------------------------------------------------------------------
    bool Playing { get; }
    /// <summary>The photo step has begun: camera switches stop.</summary>
    bool isPhoto { get; set; }
    /// <summary>The camera may follow the tool.</summary>
    bool CameraFlowEnable { get; }
    /// <summary>Keys collected in this play.</summary>
    int KeyAmount { get; set; }
    Camera? camera { get; }
    MeshRenderer? table { get; }
    DataConfig? bigDecorConfig { get; }

    // ---- tool homes -----------------------------------------------------------------------------------------
    Transform? PastrybagParent { get; }
    Transform? CarafeParent { get; }
    Transform? BottleParent { get; }
    /// <summary>The target marker shown where a tool works.</summary>
    GameObject? pointer { get; }
    /// <summary>The loaded sprinkle bottle skin.</summary>
    GameObject? Bottle { get; }
    void ReloadToolSkins();

    // ---- buttons and effects --------------------------------------------------------------------------------
    void ShowCompleteButton();
    void HideCompleteButton();
    void ShowUndoButton();
    void HideUndoButton();
    void ShowPhotoButton(Action onPhoto);
    void HidePhotoButton();
    void TakePhoto();
    GameObject? photoButton { get; set; }
    void PlayPositiveFX();
    void ShowWinFx();
    void HideWinFx();
    void SwitchToSide();
    void HideUI();
    /// <summary>A line of advice for the current step; null hides it.</summary>
    void ShowSuggest(string? text);
    GameObject? PreviewImage { get; }
    GameObject? opBg { get; }
    CanvasGroup? boxProgress { get; }
    GameObject? focusTutorial { get; }

    // ---- free style -----------------------------------------------------------------------------------------
    void ShowLevelFreeProgress();
    void HideLevelFreeProgress();
    void SetFillAmountFreeProgress(float percent);
    void SetDotColorLevelFree();

    // ---- the option bar -------------------------------------------------------------------------------------
    GameObject? SetCurrentType(Gameplay.PlayType type);
    Gameplay.PlayType GetOptionType();
    void ShowOptionsBackground();
    void HideOptionsBackground();
    void HideOptionsUI();
    void ShowOnlyOneOption();
    void ShowAutoOptions(IReadOnlyList<Color> colors);
    void ShowAutoOptions(IReadOnlyList<IPreviewOption> sprinkles);
    void ShowManualOptions(IReadOnlyList<IPreviewOption> options, int optionAd);
    void ShowFillManualOptions(IReadOnlyList<IFillOption> options, int optionAd);
    void ResetFillOptionSelected();
    void ShowStrokeManualOptions(IReadOnlyList<ColorOption> colorOptions);
    void ShowCorrectStrokeManualOptionFx(int index);
    void HideCorrectStrokeManualOptionFx();
    void ShowBigDecorManualOptions(IReadOnlyList<IIconOption> options);
    void ShowMiniDecorManualOptions(IReadOnlyList<IPreviewOption> options, int count, out GameObject? previewPic, int optionAd);
    void ShowOptionOnUndo(IReadOnlyList<IPreviewOption> options);
    void HideUnSelectedOption();
    List<Text> listCandleCountText { get; }
    void ShowCakeSurfaceManualOptions(IReadOnlyList<ISurfaceOption> options, bool mirror, bool stencil, bool glitter, int optionAd);
    void ShowPhotoManual(out GameObject? effect, out GameObject? buttonPhoto, out GameObject? ui, out GameObject? previewPic);
    GameObject? ShowStencilUI();
    GameObject? ShowMirrorGlazeUI();

    // ---- tutorials ------------------------------------------------------------------------------------------
    /// <summary>The tutorial overlay shown now; steps hide it on the first touch.</summary>
    GameObject? Tutorial { get; }
    List<int> GetTutorialOptionIndex();
    void SetCurrentTutorial(int index);
    void SetupTutorial(bool doubleHand);
    void ActiveTutorial();
    void HideTutorial();
    void TutorialStrokeOption(int index);
    /// <summary>Ends the pointing sign when a focus tutorial takes over.</summary>
    void EndTutorialSign();

    // ---- previews and pictures ------------------------------------------------------------------------------
    void SetStrokePreview(StrokeManual step);
    void SetSprinklePreview(IReadOnlyList<IPreviewOption> options);
    List<GameObject> SprinkleObjectsFirst { get; }
    List<GameObject> SprinkleObjectsSecond { get; }
    float DistanceFirst { get; set; }
    float DistanceSecond { get; set; }
    void GetTextureForResultPhotoManual(Camera cam);
}
