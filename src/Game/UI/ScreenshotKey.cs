using Engine;
using Engine.Input;

namespace Pavo;

/// <summary>
/// F12 saves a picture of the game view (without the bars around it) to "Screenshots" in the data folder, named
/// by the date and time, and a toast says whether it worked. Lives across scenes.
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    public const string FolderName = "Screenshots";

    private static PerRuntime<ScreenshotKey?> s_instance;
    private readonly Action<bool> _onWritten;
    private int _outcome; // 0 nothing to tell, 1 written, -1 failed

    public ScreenshotKey() => _onWritten = ok => _outcome = ok ? 1 : -1;

    /// <summary>The file last asked for (tests).</summary>
    public string? LastPath { get; private set; }

    public static ScreenshotKey Ensure()
    {
        if (s_instance.Value.IsAlive()) return s_instance.Value!;
        var go = new GameObject("ScreenshotKey");
        GameObject.DontDestroyOnLoad(go);
        return s_instance.Value = go.AddComponent<ScreenshotKey>();
    }

    /// <summary>A new file in the screenshots folder for a picture taken at <paramref name="now"/>.</summary>
    public static string NewPath(string dataFolder, DateTime now)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        return RunLog.UniquePath(folder, "CakeStudio-" + RunLog.Stamp(now), ".png");
    }

    protected override void Update()
    {
        if (_outcome != 0)
        {
            Toast.Show(_outcome > 0 ? App.DesktopTexts.ScreenshotSaved : App.DesktopTexts.ScreenshotFailed);
            _outcome = 0;
        }
        if (!Engine.Input.Input.GetKeyDown(Key.F12)) return;
        var rt = Runtime.Current;
        LastPath = NewPath(rt.DataFolder.Path, DateTime.Now);
        rt.Platform.RequestScreenshot(LastPath, gameViewOnly: true, written: _onWritten);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }
}
