using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// A plain message drawn in the game's window with nothing of the game running (after a crash): a title, a
/// wrapped text and the hint at the bottom, in the system's TrueType font (raylib's own font when there is
/// none). It stays until a key or a click, or the window is closed.
/// </summary>
internal static class MessageScreen
{
    private const int TitleSize = 30, TextSize = 20, Margin = 28;

    public static bool Show(string title, string message, Engine.Color background)
    {
        RL.SetWindowTitle(title);
        var font = LoadFont(title + message);
        try
        {
            // A key or button held when the error came must be let go before the next one counts.
            bool armed = false;
            while (!RL.WindowShouldClose())
            {
                bool anyHeld = RL.IsMouseButtonDown(MouseButton.Left) || RL.GetKeyPressed() != 0;
                if (armed && anyHeld) break;
                if (!anyHeld) armed = true;
                int w = RL.GetScreenWidth();
                RL.BeginDrawing();
                RL.ClearBackground(RaylibPlatform.ToRl(background));
                float y = Margin;
                y = DrawWrapped(font, title, TitleSize, w, y, new Raylib_cs.Color(255, 236, 240, 255)) + TextSize;
                DrawWrapped(font, message, TextSize, w, y, new Raylib_cs.Color(245, 235, 238, 255));
                RL.EndDrawing();
            }
            return true;
        }
        finally
        {
            if (font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(font);
        }
    }

    private static Font LoadFont(string text)
    {
        var path = Array.Find(Engine.UI.Fonts.RegularCandidates, File.Exists);
        if (path == null) return RL.GetFontDefault();
        var codepoints = new SortedSet<int> { '?' };
        foreach (var rune in text.EnumerateRunes()) if (rune.Value >= 32) codepoints.Add(rune.Value);
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        var list = codepoints.ToArray();
        var font = RL.LoadFontEx(path, TitleSize, list, list.Length);
        return font.Texture.Id != 0 ? font : RL.GetFontDefault();
    }

    /// <summary>Draws the text's paragraphs word-wrapped to the window; returns the y below the last line.</summary>
    private static float DrawWrapped(Font font, string text, int size, int width, float y, Raylib_cs.Color color)
    {
        float maxWidth = width - 2 * Margin;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var whole in paragraph.Split(' '))
            {
                string word = whole;
                // A word wider than the window (a file path) is cut where it would overflow.
                while (word.Length > 1 && RL.MeasureTextEx(font, word, size, 1f).X > maxWidth)
                {
                    if (line.Length > 0)
                    {
                        RL.DrawTextEx(font, line.ToString(), new Vector2(Margin, y), size, 1f, color);
                        y += size * 1.3f;
                        line.Clear();
                    }
                    int fit = word.Length - 1;
                    while (fit > 1 && RL.MeasureTextEx(font, word[..fit], size, 1f).X > maxWidth) fit--;
                    RL.DrawTextEx(font, word[..fit], new Vector2(Margin, y), size, 1f, color);
                    y += size * 1.3f;
                    word = word[fit..];
                }
                string tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && RL.MeasureTextEx(font, tryLine, size, 1f).X > maxWidth)
                {
                    RL.DrawTextEx(font, line.ToString(), new Vector2(Margin, y), size, 1f, color);
                    y += size * 1.3f;
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(tryLine);
                }
            }
            RL.DrawTextEx(font, line.ToString(), new Vector2(Margin, y), size, 1f, color);
            y += size * 1.3f;
        }
        return y;
    }
}
