using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Root of the gameplay scene. Not alive after close: every new play reloads the scene, which builds a new
/// controller and states. Answers the back key and offers the support controls (restart, skip, next, prev).
/// </summary>
public class GameplayScene : Scene
{
    public Gameplay? gameplay;
    public Button? abButton;
    public Text? abText;
    public static string[] abTexts = Array.Empty<string>();
    public int resWidth = 1920;
    public int resHeight = 1080;
    public bool takeHiResShot;
    public Engine.Rendering.Camera? camera;

    public const string PlaceholderRoot = "PlaceholderScene";
    private GameObject? _placeholder;
    // Plays alive in this run. A reload builds the new play before the old one is destroyed, so the stand-in
    // scene comes back only when the last play is gone (its camera would otherwise draw over the new play).
    private static PerRuntime<int> s_livePlays;

    public GameplayScene() { aliveAfterClose = false; }

    /// <summary>Plays alive in this run (the stand-in scene stays hidden while there is one).</summary>
    public static int LivePlays => s_livePlays.Value;

    protected override void OnDestroy()
    {
        s_livePlays.Value = Math.Max(0, s_livePlays.Value - 1);
        if (s_livePlays.Value == 0 && _placeholder.IsAlive()) _placeholder!.SetActive(true);
    }

    protected override void Awake()
    {
        GameObject.AddComponent<LoadingCheck>();
        s_livePlays.Value++;
        // The start-up stand-in scene would draw over the play; it comes back when the play is gone.
        _placeholder = GameObject.Find(PlaceholderRoot);
        _placeholder?.SetActive(false);
        GameplayLayout.Build(this);
        abTexts = new string[Math.Max(0, Config.EXPERIMENT_COUNT)];
        for (int i = 0; i < abTexts.Length; i++) abTexts[i] = i.ToString(CultureInfo.InvariantCulture);
        RefreshAbText();
        abButton?.OnClick.AddListener(() => { Config.Instance?.NextExperiment(); RefreshAbText(); });
    }

    private void RefreshAbText()
    {
        int e = Config.Instance?.Experiment ?? 0;
        if (abText != null && e >= 0 && e < abTexts.Length) abText.Value = abTexts[e];
    }

    protected override void Start()
    {
        GetComponent<LoadingCheck>()?.LoadingDone();
    }

    public override void Init(object? data) { }

    public override void OnBackButtonPressed() => SceneManager.Instance?.OpenPopup(SceneID.Exit, null);

    public void Restart(int i)
    {
        var p = Profile.Instance;
        if (p != null) p.Level += i;
        SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);
    }

    public void Next() => SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);
    public void Prev() => SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);

    public void Skip()
    {
        int level = Profile.Instance?.Level ?? 1;
        Analytics.Instance?.LogEvent($"level_{level}_skip");
        Ads.SendRvClicked("gameplay_skip");
        Ads.ShowRewardedVideo("gameplay_skip", state =>
        {
            if (state != RewardedVideoState.Watched) return;
            Ads.SendRvWatched("gameplay_skip");
            Next();
        });
    }

    /// <summary>Development control: plays the next level after this one (for capturing every level).</summary>
    public void AutoScreenShot()
    {
        var p = Profile.Instance;
        if (p == null || p.Level > AssetManager.LevelList.Count + 1) return;
        Log.Error(p.Level.ToString(CultureInfo.InvariantCulture));
        if (p.Level == 1) Runtime.Current.Scheduler.Delay(0.5f, () => StartCoroutine(NextLevelRoutine()), realtime: true, owner: this);
        else StartCoroutine(NextLevelRoutine());
    }

    private IEnumerator NextLevelRoutine()
    {
        yield return null;
        var p = Profile.Instance;
        if (p != null) p.Level += 1;
        SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);
    }

    public static string ScreenShotName(int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/screenshots/screen_{1}x{2}_{3}.png",
            Runtime.Current.DataFolder.Path, width, height, DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));
}
