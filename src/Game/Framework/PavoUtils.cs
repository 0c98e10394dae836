using System.Collections;
using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Sprite = Engine.UI.Sprite;

namespace Pavo;

/// <summary>Random, gallery-file, texture and layer helpers.</summary>
public static class PavoUtils
{
    public const float Deg2Rad = 0.017453292f;

    /// <summary>The gallery's folder: the persistent data folder followed by "/".</summary>
    public static string GALLERY_PATH => Runtime.Current.DataFolder.Path + "/";

    /// <summary>The elements in random order, cut to min(max(<paramref name="elementsCount"/>, 0), count), as a new list.</summary>
    public static List<T> GetRandomElements<T>(IList<T>? list, int elementsCount)
    {
        int n = list?.Count ?? 0;
        int take = Math.Min(Math.Max(elementsCount, 0), n);
        var result = new List<T>(take);
        if (take == 0) return result;
        // A uniform shuffle of the first `take` places from the run's seeded random, so a seeded run repeats.
        var rng = Runtime.Current.Random;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = 0; i < take; i++)
        {
            int j = rng.Range(i, n);
            (order[i], order[j]) = (order[j], order[i]);
            result.Add(list![order[i]]);
        }
        return result;
    }

    /// <summary>One random element, or the type's default when the list is empty.</summary>
    public static T? GetRandomElement<T>(IList<T>? list)
    {
        var one = GetRandomElements(list, 1);
        return one.Count > 0 ? one[0] : default;
    }

    public static bool IsNullOrEmpty(IEnumerable? enumerable)
    {
        if (enumerable == null) return true;
        if (enumerable is ICollection c) return c.Count == 0;
        var e = enumerable.GetEnumerator();
        try { return !e.MoveNext(); }
        finally { (e as IDisposable)?.Dispose(); }
    }

    /// <summary>True when a number drawn uniformly from 0 to 99.99 is below <paramref name="percent"/>.</summary>
    public static bool RandomPercentage(float percent) => Rng.Range(0f, 99.99f) < percent;

    public static float ToRadians(float val) => val * Deg2Rad;

    /// <summary>Same single-precision constant as the float form.</summary>
    public static double ToRadians(double val) => val * Deg2Rad;

    /// <summary>Sets the render layer of the object and of everything below it, inactive objects included.</summary>
    public static void SetLayerRecursively(GameObject? go, int layerNumber)
    {
        if (go == null) return;
        go.SetLayerRecursively(layerNumber);
    }

    /// <summary>Adds <paramref name="key"/>; when a key already sits at that time its values are replaced
    /// instead and the answer is true.</summary>
    public static bool AddOrEditKeyFrame(AnimationCurve curve, Keyframe key)
    {
        var keys = curve.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Time != key.Time) continue;
            var edited = (Keyframe[])keys.Clone();
            edited[i] = key;
            curve.Keys = edited;
            return true;
        }
        curve.AddKey(key);
        return false;
    }

    // ---- gallery pictures ----------------------------------------------------------------------------

    /// <summary>The gallery file of a cake, or null when the name could leave the gallery folder.</summary>
    public static string? GalleryFile(string? levelName)
    {
        if (string.IsNullOrWhiteSpace(levelName) || levelName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            levelName.Contains('/') || levelName.Contains('\\') || levelName is "." or "..")
        {
            Log.Warning($"Gallery picture name '{levelName}' is not a plain file name; ignored.");
            return null;
        }
        return GALLERY_PATH + levelName + ".png";
    }

    /// <summary>Writes the picture as PNG to the gallery; false (logged) when it could not be written.</summary>
    public static bool CreateTextureToGallery(Texture2D? tex, string levelName)
    {
        var file = GalleryFile(levelName);
        if (tex == null || file == null) return false;
        try
        {
            tex.Image.SavePng(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Gallery picture {file} could not be written: {e.Message}");
            return false;
        }
    }

    public static bool ExistsTexture(string levelName)
    {
        var file = GalleryFile(levelName);
        return file != null && File.Exists(file);
    }

    /// <summary>The gallery picture of a cake, or null (logged) when it is missing or unreadable.</summary>
    public static Texture2D? LoadTexture(string levelName)
    {
        var file = GalleryFile(levelName);
        if (file == null) return null;
        if (!File.Exists(file))
        {
            Log.Warning($"Gallery picture {file} does not exist.");
            return null;
        }
        return Texture2D.Load(file);
    }

    /// <summary>The gallery picture's 256 x 256 area (or the whole texture when smaller) as a sprite, pivot in the centre.</summary>
    public static Sprite? ConvertTextureToSprite(Texture2D? tex)
    {
        if (tex == null) return null;
        int w = Math.Min(256, tex.Width), h = Math.Min(256, tex.Height);
        return new Sprite(tex, new Engine.Rendering.Rect(0, 0, w, h), default, 1f, tex.Name);
    }

    /// <summary>
    /// Copies the lower-left <paramref name="width"/> x <paramref name="height"/> pixels of a render texture
    /// into a new readable texture with point filtering.
    /// </summary>
    public static Texture2D BakeTexture(RenderTexture texture, int width, int height)
    {
        width = Math.Clamp(width, 1, texture.Width);
        height = Math.Clamp(height, 1, texture.Height);
        var full = texture.ReadPixels();
        var img = new Image(width, height);
        int srcStride = full.Width * 4, dstStride = width * 4;
        // Rows are bottom first, so the lower-left area is the first rows' first pixels.
        for (int y = 0; y < height; y++)
            Array.Copy(full.Pixels, y * srcStride, img.Pixels, y * dstStride, dstStride);
        return new Texture2D(img, FilterMode.Point);
    }

    public static Texture2D BakeTexture(RenderTexture texture, Vector2 size) => BakeTexture(texture, (int)size.X, (int)size.Y);
}
