namespace Pavo.App;

/// <summary>The texts of the desktop host (the crash message, the screenshot and picture notices), from the
/// localization table, with the English text when the table has none.</summary>
public static class DesktopTexts
{
    public static string ScreenshotSaved => Text("DESKTOP_SCREENSHOT_SAVED", "Screenshot saved");
    public static string ScreenshotFailed => Text("DESKTOP_SCREENSHOT_FAILED", "The screenshot could not be saved");
    public static string PictureCannotOpen => Text("GALLERY_OPEN_FAILED", "The picture could not be opened");

    /// <summary>The crash message. It is drawn with the window's plain text drawing, which joins no Arabic letters
    /// and has no CJK or Thai glyphs in the usual system font, so those languages get the English text.</summary>
    public static (string Title, string Text) CrashMessage(string? reportPath)
    {
        bool plain = SafeLanguage() is Language.English or Language.Vietnamese or Language.Portuguese or Language.Russian
            or Language.German or Language.French or Language.Spanish;
        string T(string key, string english) => plain ? Text(key, english) : english;
        string title = T("DESKTOP_CRASH_TITLE", "Cake Studio stopped");
        string where = reportPath != null
            ? T("DESKTOP_CRASH_REPORT", "A report of what happened was written to:") + "\n" + reportPath
            : T("DESKTOP_CRASH_NO_REPORT", "No report could be written.");
        return (title, T("DESKTOP_CRASH_TEXT", "Sorry, Cake Studio ran into an unexpected error and has to close. Your progress was saved.")
            + "\n\n" + where + "\n\n" + T("DESKTOP_CRASH_CLOSE", "Press any key or click to close."));
    }

    // After a crash the table itself may be what broke: any failure falls back to English.
    private static string Text(string key, string english)
    {
        try
        {
            var s = Localization.Get(key);
            return string.IsNullOrEmpty(s) ? english : s;
        }
        catch (Exception) { return english; }
    }

    private static Language SafeLanguage()
    {
        try { return Localization.Current; }
        catch (Exception) { return Language.English; }
    }
}
