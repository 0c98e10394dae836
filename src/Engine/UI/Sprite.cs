using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture for images: a region of a texture (pixels, origin bottom left like the texture's rows),
/// optional 9-slice borders (left, bottom, right, top, in pixels) and how many texture pixels make one
/// canvas unit for the borders.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? pixels = null, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        Texture = texture;
        Pixels = pixels ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Pixels { get; }
    /// <summary>Left, bottom, right, top borders in pixels (zero: no slicing).</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;
    public float Aspect => Pixels.Height <= 0 ? 1f : Pixels.Width / Pixels.Height;

    /// <summary>The region in uv space (0..1, bottom-left origin).</summary>
    public Rect Uv
    {
        get
        {
            float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
            return new Rect(Pixels.X / w, Pixels.Y / h, Pixels.Width / w, Pixels.Height / h);
        }
    }

    /// <summary>A whole texture as a sprite.</summary>
    public static Sprite FromTexture(Texture texture) => new(texture);

    public override string ToString() => $"Sprite '{Name}' {Pixels.Width}x{Pixels.Height}";
}
