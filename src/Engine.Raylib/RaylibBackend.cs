namespace Engine.Backend.Raylib;

/// <summary>
/// Hands the engine raylib's services: glyph rasterising (CPU only, so headless runs get it too) and the
/// sound device that opens and closes with the window. The host calls <see cref="Install"/> once at start;
/// opening a <see cref="RaylibPlatform"/> calls it as well. Calling it again does nothing.
/// </summary>
public static class RaylibBackend
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RaylibFonts.Install();
        RaylibAudio.Install();
    }
}
