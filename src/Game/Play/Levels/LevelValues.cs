/*
 * Supplies the converters that the schema tables use for plain values. Most wrap a function in
 * ConvertedValue, which runs it in Check for the reason and again in Read for the value, so a
 * converter must give the same answer both times. Field leaves the work to FieldValues.TryConvert
 * by type, Number and Exactly add their own tests, and textures have a class of their own because
 * checking and reading differ.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>The plain value kinds of level files (see content/Levels/README.md, "Values").</summary>
public static class LevelValues
{
    public static readonly LevelValue<bool> Bool = Field<bool>();
    public static readonly LevelValue<string> Text = Field<string>();
    public static readonly LevelValue<Color> Colour = Field<Color>();
    public static readonly LevelValue<Vector2> Vector2 = Field<Vector2>();
    public static readonly LevelValue<Vector3> Vector3 = Field<Vector3>();

    /// <summary>A number within [min, max] that is a finite 32-bit float.</summary>
    public static LevelValue<float> Number(double min, double max)
    {
        // Made once per call and captured, so a key's check and read share one range.
        var rules = new AuthoredAttribute { Min = min, Max = max };
        return new ConvertedValue<float>((JsonElement v, out float f, out string why) =>
        {
            why = "";
            // Conversion comes first, so the range is tested on the float that the setter will
            // receive.
            if (!FieldValues.TryFloat(v, out f)) { why = FieldValues.NumberProblem; return false; }
            var problem = rules.Problem(f);
            if (problem == null) return true;
            why = problem;
            return false;
        });
    }

    /// <summary>A whole number within [min, max].</summary>
    public static LevelValue<int> Whole(int min, int max) => Field<int>(new AuthoredAttribute { Min = min, Max = max });

    /// <summary>One of the enumeration's names.</summary>
    public static LevelValue<T> Choice<T>() where T : struct, Enum => Field<T>();

    /// <summary>Exactly this whole number (the format version).</summary>
    public static LevelValue<int> Exactly(int expected) =>
        new ConvertedValue<int>((JsonElement v, out int n, out string why) =>
        {
            // Both outs are set before the test because && skips TryGetInt32 for a non-number; the
            // reason is used only on failure.
            why = $"must be {expected}";
            n = 0;
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && n == expected;
        });

    /// <summary>The name of a generated cake texture.</summary>
    public static readonly LevelValue<Texture2D> Texture = new TextureValue();

    /// <summary>Base64 text, read as its bytes.</summary>
    public static readonly LevelValue<byte[]> Base64 =
        new ConvertedValue<byte[]>((JsonElement v, out byte[] bytes, out string why) =>
        {
            bytes = Array.Empty<byte>();
            why = "must be Base64 text";
            if (v.ValueKind != JsonValueKind.String) return false;
            var s = v.GetString()!;
            // Base64 decodes to at most three bytes per four characters, so s.Length is always
            // room enough: "AQID" gets a buffer of 4, fills 3 and is cut to 3.
            var buf = new byte[s.Length];
            if (!Convert.TryFromBase64String(s, buf, out int n)) return false;
            bytes = buf[..n];
            return true;
        });

    private static LevelValue<T> Field<T>(AuthoredAttribute? rules = null) =>
        new ConvertedValue<T>((JsonElement v, out T value, out string why) =>
        {
            bool ok = FieldValues.TryConvert(v, typeof(T), out var o, out why, rules);
            // The cast is made only on success; after a failure Check drops the value and Read
            // throws.
            value = ok ? (T)o! : default!;
            return ok;
        });

    // Checking a file names the texture only; a build makes it.
    private sealed class TextureValue : LevelValue<Texture2D>
    {
        public override void Check(JsonElement v, LevelFaults faults, string path)
        {
            if (v.ValueKind != JsonValueKind.String || !CakeTextures.IsName(v.GetString()))
                faults.Add(path, $"must name a cake texture ({string.Join(", ", CakeTextures.Names)})");
        }

        /// <summary>
        /// Check has already turned away anything but a string, so GetString cannot give null here.
        /// </summary>
        public override Texture2D Read(JsonElement v, Transform? parent) => CakeTextures.Get(v.GetString()!);
    }
}
