using Engine;

namespace Pavo;

/// <summary>
/// The piping steps' calls into the play screen's option bar and tutorials, in one place. Presses and
/// releases reach the steps through the controller's <c>OptionOn</c>/<c>OptionOff</c> callbacks; the panels,
/// tutorial hands and highlight effects are drawn by the option bar, so until it offers them these calls
/// only keep the state the steps rely on.
/// </summary>
public static class PipingBar
{
    /// <summary>The tutorial overlay the steps selected last (index into the controller's list).</summary>
    public static int CurrentTutorial { get => _tutorial.Value - 1; private set => _tutorial.Value = value + 1; }
    /// <summary>The option whose correct-colour highlight is shown, or -1.</summary>
    public static int CorrectHighlight { get => _highlight.Value - 1; private set => _highlight.Value = value + 1; }

    // Stored one up, so a new runtime starts at -1.
    private static PerRuntime<int> _tutorial, _highlight;

    public static void ShowStrokeManualOptions(Gameplay gp, ColorOption[] options) { }

    public static void ShowAutoOptions(Gameplay gp, Color[] colors) => gp.FinishStep = null;

    public static void SetCurrentTutorial(Gameplay gp, int index) => CurrentTutorial = index;

    public static void SetupTutorial(Gameplay gp, bool doubleHand) { }

    public static void ActiveTutorial(Gameplay gp)
    {
        var list = gp.listTut;
        if (CurrentTutorial < 0 || CurrentTutorial >= list.Length || list[CurrentTutorial] == null) return;
        var seen = Profile.Instance?.TutorialActived;
        if (seen != null && CurrentTutorial < seen.Length && seen[CurrentTutorial]) return;
        list[CurrentTutorial].SetActive(true);
        gp.Tutorial = list[CurrentTutorial];
    }

    public static void HideTutorial(Gameplay gp) => gp.Tutorial?.SetActive(false);

    public static void HideFocusTutorial(Gameplay gp) => gp.focusTutorial?.SetActive(false);

    public static void TutorialStrokeOption(Gameplay gp, int index) { }

    public static void ShowOnlyOneOption(Gameplay gp) => gp.optionsBG?.SetActive(false);

    public static void ShowCorrectStrokeManualOptionFx(Gameplay gp, int index) => CorrectHighlight = index;

    public static void HideCorrectStrokeManualOptionFx(Gameplay gp) => CorrectHighlight = -1;
}
