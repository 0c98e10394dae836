// Branch-only stand-in for the level-play core while it is not on main; mirrors its names. Never land this.
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The style decides two things in a play: whether the dot row is shown at its start and which
/// screen follows a win.
/// </summary>
public enum LevelStyle { Normal = 0, FreeStyle = 1 }

/// <summary>
/// The defaults describe a step with nothing to choose: no options, index 0, and no option active
/// or correct. A subclass overrides what its tool offers.
/// </summary>
public class DecorationStep : Behaviour
{
    public virtual int OptionCount => 0;
    public virtual int SelectedIndex => 0;
    public virtual bool IsOptionActive(int index) => false;
    public virtual bool IsOptionCorrect(int index) => false;
}

public class CakeSurface : Behaviour
{
    public DecorationStep? StubStep;
    /// <summary>
    /// Returns whatever was put into StubStep. A full lookup goes level, layer, surface, step, and
    /// each link can be null, so chain it with null checks.
    /// </summary>
    public DecorationStep? CurrentStep => StubStep;
}

public class Cake : Behaviour
{
    public CakeSurface? StubSurface;
    public CakeSurface? CurrentSurface => StubSurface;
}

public class Level : Behaviour
{
    public LevelStyle style = LevelStyle.Normal;
    public Cake? StubLayer;
    public Cake? CurrentLayer => StubLayer;
}

public partial class Gameplay : Behaviour
{
    public const int ToolCount = 11;
    public const string TutorialHide = "hide";
    private static PerRuntime<Gameplay?> _instance;
    private static PerRuntime<Level?> _level;
    /// <summary>
    /// Reading checks that the object is still alive, so a destroyed controller reads as null.
    /// Level below has no such check.
    /// </summary>
    public static Gameplay? Instance { get => _instance.Value.IsAlive() ? _instance.Value : null; set => _instance.Value = value; }
    public static Level? Level { get => _level.Value; set => _level.Value = value; }

    public GameObject? pastryBag;
    public Camera? sprinklesPreviewCamera, miniDecorPreviewCamera, selectSurfacePreviewCamera;
    public GameObject? ui, optionHub, optionsBG, completeButton;
    public RawImage? previewImage;
    public GameObject[] listTut = Array.Empty<GameObject>();
    public GameObject? textSuggest, focusTutorial, choseOne;
    public GameObject? FlowTool, Tutorial;
    public float StepWidth = 1f;
    public bool StrokeManualDecorating;
    public float DistanceLastStroke;
    public bool CameraFlowEnable = true;
    public bool StubPlaying;
    /// <summary>
    /// Counts calls to Play. There is no guard, so two calls in a row give 2.
    /// </summary>
    public int PlayCalls;
    public bool Playing => StubPlaying;
    /// <summary>
    /// The frame around the picture, meaning the parent of the RawImage; null when there is no
    /// picture or it has no parent.
    /// </summary>
    public GameObject? PreviewImage => previewImage?.Transform.Parent?.GameObject;
    /// <summary>
    /// The latest controller to wake takes over as Instance.
    /// </summary>
    protected override void Awake() => Instance = this;
    public void Play() { PlayCalls++; StubPlaying = true; }
    public void HideCompleteButton() => completeButton?.SetActive(false);
}
