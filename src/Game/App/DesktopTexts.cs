namespace Pavo.App;

/// <summary>The texts of the desktop host: the crash message and the screenshot notices.</summary>
public static class DesktopTexts
{
    public const string CrashTitle = "Cake Studio stopped";
    public const string CrashText = "Sorry, Cake Studio ran into an unexpected error and has to close. Your progress was saved.";
    public const string CrashReportAt = "A report of what happened was written to:";
    public const string CrashNoReport = "No report could be written.";
    public const string CrashClose = "Press any key or click to close.";
    public const string ScreenshotSaved = "Screenshot saved";
    public const string ScreenshotFailed = "The screenshot could not be saved";
    public const string PictureCannotOpen = "The picture could not be opened";

    public static (string Title, string Text) CrashMessage(string? reportPath) =>
        (CrashTitle, CrashText + "\n\n" + (reportPath != null ? CrashReportAt + "\n" + reportPath : CrashNoReport) + "\n\n" + CrashClose);
}
