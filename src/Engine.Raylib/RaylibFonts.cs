using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// raylib's built-in bitmap font, the last resort once a window exists when the system has no font at all
/// (vector fonts are shaped and rasterized by the engine itself).
/// </summary>
internal sealed unsafe class RaylibFonts
{
    internal static void Install()
    {
        Fonts.BuiltInProvider ??= LoadBuiltIn;
    }

    private static Engine.UI.Font? _builtIn;

    private static Engine.UI.Font? LoadBuiltIn()
    {
        if (_builtIn != null) return _builtIn;
        if (!RL.IsWindowReady()) return null;
        var f = RL.GetFontDefault();
        if (f.GlyphCount <= 0 || f.Texture.Id == 0) return null;
        var img = RL.LoadImageFromTexture(f.Texture);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height;
        var pixels = new byte[w * h * 4];
        var src = new ReadOnlySpan<byte>(img.Data, w * h * 4);
        // raylib images are top row first; ours are bottom row first.
        for (int y = 0; y < h; y++) src.Slice(y * w * 4, w * 4).CopyTo(pixels.AsSpan((h - 1 - y) * w * 4, w * 4));
        RL.UnloadImage(img);
        var atlas = new Engine.Rendering.Texture2D(new Engine.Rendering.Image(w, h, pixels), Engine.Rendering.FilterMode.Point) { Name = "raylib built-in font" };
        var list = new List<Glyph>(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var gi = f.Glyphs[i];
            var r = f.Recs[i];
            list.Add(new Glyph
            {
                Codepoint = gi.Value,
                // The built-in font has no advances: raylib draws it with one pixel of spacing at its base size.
                Advance = gi.AdvanceX > 0 ? gi.AdvanceX : r.Width + 1,
                OffsetX = gi.OffsetX,
                OffsetY = gi.OffsetY,
                Width = (int)r.Width,
                Height = (int)r.Height,
                Uv = new Engine.Rendering.Rect(r.X / w, 1f - (r.Y + r.Height) / h, r.Width / w, r.Height / h),
            });
        }
        _builtIn = Engine.UI.Font.FromBitmap("raylib built-in", f.BaseSize, atlas, list, 1.3f);
        return _builtIn;
    }
}
