using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Pavo;

/// <summary>A catalogue entry: its id (no id of a kind contains another, since ownership is tested by
/// containment) and the name of its shop icon.</summary>
public abstract class ShopItemData
{
    public string id = "";
    public string image = "";
    /// <summary>How the skin looks, so icons and previews can be rendered from the 3D tool.</summary>
    public SkinLook look = new();

    public override string ToString() => $"{GetType().Name} '{id}'";
}

/// <summary>A pastry bag. <see cref="name"/> is its template under "PastrySkins/".</summary>
public sealed class CharacterSkin : ShopItemData
{
    public const string IconFolder = "Sprites/Characters/";
    public string name = "";
    /// <summary>Colour of the piped icing.</summary>
    [JsonConverter(typeof(HexColorConverter))] public Color color = Color.FromBytes(255, 137, 0);
}

/// <summary>A sprinkle bottle; its template is "BottleSkins/" + id.</summary>
public sealed class StorageSkin : ShopItemData
{
    public const string IconFolder = "Sprites/Storages/";
    public string name = "";
}

/// <summary>A glaze tool; its template is "GlazeSkins/" + id.</summary>
public sealed class GlazeData : ShopItemData
{
    public const string IconFolder = "Sprites/GlazeTools/";
}

/// <summary>A pet. <see cref="Name"/> is its template under "Pets/".</summary>
public sealed class PetData : ShopItemData
{
    public const string IconFolder = "Sprites/Pets/";
    public string name = "";
    public string Name => name;
}

/// <summary>The look of a skin, in words and colours: enough to model and render its icon.</summary>
public sealed class SkinLook
{
    /// <summary>Body form ("cone bag", "mason jar", "round jug", "bunny" ...).</summary>
    public string shape = "";
    [JsonConverter(typeof(HexColorConverter))] public Color body = Color.White;
    [JsonConverter(typeof(HexColorConverter))] public Color accent = Color.White;
    /// <summary>Surface pattern drawn in the accent colour: plain, stripes, dots, hearts, stars, checks, zigzag, swirl.</summary>
    public string pattern = "plain";
    /// <summary>Pastry bags only: "star" or "round" nozzle.</summary>
    public string nozzle = "";
    /// <summary>A short description for whoever models the skin and its icon.</summary>
    public string description = "";
}

/// <summary>Colours as "RRGGBB" or "RRGGBBAA" texts.</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (!Color.TryParseHex(s, out var c)) throw new JsonException($"'{s}' is not a colour (RRGGBB or RRGGBBAA)");
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

/// <summary>Reads a catalogue file (a JSON array of entries under content/Catalogues/). A missing or broken file
/// logs an error and yields an empty list; entries without an id, duplicates and ids that contain another
/// id of the same kind are logged and dropped, so the containment ownership test stays exact.</summary>
public static class CatalogueLoader
{
    public const string Folder = "Catalogues/";

    public static List<T> Load<T>(string name) where T : ShopItemData
    {
        var path = Folder + name;
        var asset = Runtime.HasCurrent ? Runtime.Current.Resources.Load<TextAsset>(path) : null;
        if (asset == null) return new List<T>();
        List<T>? items;
        try
        {
            items = (List<T>?)JsonSerializer.Deserialize(asset.Text, typeof(List<T>), CatalogueJsonContext.Default);
        }
        catch (JsonException e)
        {
            Log.Error($"Catalogue '{path}' is not valid: {e.Message}");
            return new List<T>();
        }
        return Validate(items ?? new List<T>(), path);
    }

    public static List<T> Validate<T>(List<T> items, string what) where T : ShopItemData
    {
        var kept = new List<T>(items.Count);
        foreach (var item in items)
        {
            if (item == null || string.IsNullOrEmpty(item.id))
            {
                Log.Error($"Catalogue '{what}': an entry has no id; dropped.");
                continue;
            }
            item.look ??= new SkinLook();
            var clash = kept.Find(k => k.id.Contains(item.id, StringComparison.Ordinal) || item.id.Contains(k.id, StringComparison.Ordinal));
            if (clash != null)
            {
                Log.Error($"Catalogue '{what}': id '{item.id}' clashes with '{clash.id}' (one contains the other); dropped.");
                continue;
            }
            kept.Add(item);
        }
        return kept;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<CharacterSkin>))]
[JsonSerializable(typeof(List<StorageSkin>))]
[JsonSerializable(typeof(List<GlazeData>))]
[JsonSerializable(typeof(List<PetData>))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext
{
}
