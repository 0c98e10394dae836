using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>One range of level numbers and how the bakery dresses it.</summary>
public sealed class ProgressData
{
    public int levelStart;
    public int levelEnd;
    public string mold = "";
    public string[] vipMolds = Array.Empty<string>();
    public Color background = Color.White;
}

public sealed class ProgressList
{
    public ProgressData[] list = Array.Empty<ProgressData>();
}

/// <summary>
/// Which level comes next, and where the game's loadable resources live: the level order table, the VIP
/// levels, the tool skin templates, the brush texture, the glitter materials, the sprinkle preview
/// templates and the shared templates and materials set up by the boot scene.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>
{
    /// <summary>Names of level-order tables; the order is always read from the first.</summary>
    public static readonly string[] LevelListName = { "LevelsMulti", "LevelsNM" };

    /// <summary>Comma-separated tables live in this content folder ("Tables/LevelsMulti.csv").</summary>
    public const string TablesFolder = "Tables/";
    /// <summary>Level entries without a folder are looked up in this one.</summary>
    public const string LevelsFolder = "Levels/";

    public static readonly int[] VipLevelIndices = { 2, 6, 10, 14, 18, 22, 26, 30, 34, 38, 42 };

    public static readonly string[] VipLevelNames =
    {
        "Levels/VipLevel1_vip", "Levels/VipLevel2_vip", "Levels/VipLevel3_vip", "Levels/VipLevel4_vip",
        "Levels/VipLevel5_vip", "Levels/VipLevel6_vip", "Levels/VipLevel7_vip", "Levels/VipLevel8_vip",
        "Levels/VipLevel9_vip", "Levels/VipLevel10_vip", "Levels/VipLevel11_vip",
    };

    public static readonly string[] VipClients =
    {
        "VIP", "Vampire", "VIP2", "Bride", "VIP", "BirthDayBoy", "VIP2", "Vampire", "BirthDayBoy", "Bride", "Vampire",
    };

    public const string GlazeSkinsFolder = "GlazeSkins/";
    public const string PastrySkinsFolder = "PastrySkins/";
    public const string BottleSkinsFolder = "BottleSkins/";
    public const string BrushTexturePath = "BrushTexture";
    public const string SprinklesPreviewPresetFolder = "SprinklesPreviewPreset";
    public const string GlitterStrokePath = "glitterStroke";
    public const string GlitterFillPath = "glitterFill";
    public const string ProgressListPath = "Data/ProgressList";

    private static List<string>? _levels;
    private static Runtime? _levelsOwner;

    // Set by the boot scene.
    public Template? guideline;
    public Template? strokeDisplay;
    public Material? cakeMaterial;
    public Material? cakeGlitterMaterial;
    public Material? mirrorGlazeMaterial;
    public MeshRenderer? cakeRenderer;
    public MeshRenderer? fillHint;
    public ProgressList? progressList;
    private List<Template>? _sprinklesPreviewPresetArray;

    /// <summary>The bakery client being served; shared by the bakery, the delivery and the result screen.</summary>
    public string ClientName { get; set; } = "";

    public Material? CakeMaterial => cakeMaterial;
    public Material? CakeGlitterMaterial => cakeGlitterMaterial;
    public MeshRenderer? CakeRenderer => cakeRenderer;
    public MeshRenderer? FillHint => fillHint;
    public Material? MirrorGlazeMaterial => mirrorGlazeMaterial;
    public ProgressList? ProgressList => progressList;

    protected override void Awake()
    {
        progressList ??= LoadProgressList();
    }

    // ---- levels ----------------------------------------------------------------------------------------

    /// <summary>The normal levels' resource paths in play order; read on first use.</summary>
    public static List<string> LevelList
    {
        get
        {
            if (_levels == null || !ReferenceEquals(_levelsOwner, Runtime.Current)) ReloadLevelList();
            return _levels!;
        }
    }

    public static void ReloadLevelList()
    {
        var names = LoadCsv(LevelListName[0]);
        var paths = new List<string>(names.Count);
        foreach (var n in names) paths.Add(LevelPath(n));
        _levels = paths;
        _levelsOwner = Runtime.Current;
    }

    /// <summary>Uses a given level order in place of the table (tools and tests).</summary>
    internal static void SetLevelList(List<string> paths)
    {
        _levels = paths;
        _levelsOwner = Runtime.Current;
    }

    public static string LevelPath(string entry) => entry.Contains('/') ? entry : LevelsFolder + entry;

    /// <summary>The resource path of the level the player plays next: the VIP level due at this normal level,
    /// else the normal level, wrapping round after the last listed one. Null when there is none.</summary>
    public static string? NextLevelPath(int level, int vipLevel)
    {
        int i = vipLevel - 1;
        if (i >= 0 && i < VipLevelIndices.Length && VipLevelIndices[i] == level) return VipLevelNames[i];
        var list = LevelList;
        if (list.Count == 0)
        {
            Log.Error($"The level order table '{TablesFolder + LevelListName[0]}' lists no level; there is nothing to play.");
            return null;
        }
        int n = list.Count;
        int index = ((level - 1) % n + n) % n;
        return list[index];
    }

    /// <summary>Is the level the player plays next a VIP level?</summary>
    public static bool NextLevelIsVip(int level, int vipLevel)
    {
        int i = vipLevel - 1;
        return i >= 0 && i < VipLevelIndices.Length && VipLevelIndices[i] == level;
    }

    /// <summary>The template of the level the player plays next, from the profile's counters.</summary>
    public static Template? GetLevel() => GetLevel(null);

    /// <summary>
    /// The template of the level the player plays next. A level whose file is missing or was refused by the
    /// level check (its faults are logged, naming the file and the field) is never played: the profile's
    /// counter moves past it to the next playable level, and the skipped level is added to
    /// <paramref name="skipped"/> ("Level 3", "VIP level 2"). Null only when no level can be played.
    /// </summary>
    public static Template? GetLevel(List<string>? skipped)
    {
        var p = Profile.Instance;
        int level = p?.Level ?? 1, vip = p?.VipLevel ?? 1;
        // Level files are read by the play's loader, registered on first use.
        PlayContent.Ensure(Runtime.Current);
        // Every normal and VIP level once, at most.
        int tries = LevelList.Count + VipLevelNames.Length;
        for (int i = 0; i < tries; i++)
        {
            var path = NextLevelPath(level, vip);
            if (path == null) return null;
            bool isVip = NextLevelIsVip(level, vip);
            // A VIP level that is not in the build must not stall the game: the normal level is played instead.
            if (isVip && !Runtime.Current.Resources.Exists(path))
            {
                Log.Info($"VIP level '{path}' is not in this build; playing the normal level {level}.");
                path = NextLevelPath(level, 0);
                if (path == null) return null;
                isVip = false;
            }
            var template = Resources.LoadTemplate(path);
            if (template != null)
            {
                if (p != null && p.Level != level) p.Level = level;
                if (p != null && p.VipLevel != vip) p.VipLevel = vip;
                return template;
            }
            var name = isVip ? $"VIP level {vip}" : $"Level {level}";
            Log.Warning($"{name} ('{path}') cannot be played; going on with the next level.");
            skipped?.Add(isVip ? Localization.Format("PLAY_VIP_LEVEL_NAME", vip) : Localization.Format("PLAY_LEVEL_NAME", level));
            if (isVip) vip++;
            else if (level < int.MaxValue) level++;
            else break;
        }
        Log.Error("No level of the play order can be played.");
        return null;
    }

    /// <summary>The "Level" column of the named comma-separated table (under <see cref="TablesFolder"/>).</summary>
    public static List<string> LoadCsv(string csvFile)
    {
        var asset = Resources.LoadText(TablesFolder + csvFile);
        return asset == null ? new List<string>() : ReadLevelColumn(asset.Text, csvFile);
    }

    /// <summary>Reads the "Level" column of a table: line 0 names the columns; every later line gives one entry.
    /// Content faults (no "Level" column, a repeated column name, a short or empty line) are logged; the
    /// entries that can be read are kept.</summary>
    public static List<string> ReadLevelColumn(string text, string what)
    {
        var result = new List<string>();
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        int levelColumn = -1;
        bool headerOk = true;
        CsvReader.Read(text, (line, cells) =>
        {
            if (line == 0)
            {
                for (int c = 0; c < cells.Count; c++)
                {
                    if (cells[c].Length == 0) continue;
                    if (!columns.TryAdd(cells[c], c))
                    {
                        Log.Error($"Table '{what}': the column '{cells[c]}' appears twice in the header.");
                        headerOk = false;
                    }
                }
                if (!columns.TryGetValue("Level", out levelColumn))
                {
                    Log.Error($"Table '{what}' has no \"Level\" column.");
                    headerOk = false;
                    levelColumn = -1;
                }
                return;
            }
            if (!headerOk || levelColumn < 0) return;
            if (levelColumn >= cells.Count)
            {
                Log.Error($"Table '{what}': line {line} has no \"Level\" cell; skipped.");
                return;
            }
            var entry = cells[levelColumn].Trim();
            if (entry.Length == 0)
            {
                Log.Warning($"Table '{what}': line {line} has an empty \"Level\" cell; skipped.");
                return;
            }
            result.Add(entry);
        });
        return result;
    }

    // ---- skins and shared resources -------------------------------------------------------------------

    public static GameObject? GetGlaze(string id) => Resources.LoadTemplate(GlazeSkinsFolder + id)?.Instantiate();
    public static GameObject? GetPastryBag(string name) => Resources.LoadTemplate(PastrySkinsFolder + name)?.Instantiate();
    public static GameObject? GetBottle(string id) => Resources.LoadTemplate(BottleSkinsFolder + id)?.Instantiate();

    private sealed class Cache
    {
        public GameObject? BrushTexture;
        public Material? GlitterStroke, GlitterFill;
    }

    private static Cache RuntimeCache => Runtime.Current.GetOrAddService(_ => new Cache());

    /// <summary>The one brush texture object: made from its template on first use, switched off, parked far
    /// above the scene and kept for the whole run.</summary>
    public static GameObject? BrushTexture
    {
        get
        {
            var cache = RuntimeCache;
            if (cache.BrushTexture.IsAlive()) return cache.BrushTexture;
            var go = Resources.LoadTemplate(BrushTexturePath)?.Instantiate();
            if (go == null) return null;
            go.SetActive(false);
            go.Transform.LocalPosition = new Vector3(0, 1000, 0);
            GameObject.DontDestroyOnLoad(go);
            cache.BrushTexture = go;
            return go;
        }
    }

    public static Material? GetGlitterStrokeMaterial() => RuntimeCache.GlitterStroke ??= Resources.Load<Material>(GlitterStrokePath);

    public static Material? GetGlitterFillMaterial() => RuntimeCache.GlitterFill ??= Resources.Load<Material>(GlitterFillPath);

    /// <summary>A new copy of the sprinkle preview template with that index, or null past the end.</summary>
    public GameObject? GetSprinklesPreviewPreset(int preset)
    {
        _sprinklesPreviewPresetArray ??= LoadPresets();
        if (preset < 0 || preset >= _sprinklesPreviewPresetArray.Count) return null;
        return _sprinklesPreviewPresetArray[preset].Instantiate();
    }

    // Preset templates are registered as "SprinklesPreviewPreset/0", "/1" ... in order.
    private static List<Template> LoadPresets()
    {
        var list = new List<Template>();
        var res = Runtime.Current.Resources;
        for (int i = 0; ; i++)
        {
            var path = SprinklesPreviewPresetFolder + "/" + i;
            if (!res.Exists(path)) break;
            var t = res.Load<Template>(path);
            if (t == null) break;
            list.Add(t);
        }
        return list;
    }

    /// <summary>A new guide line under <paramref name="parent"/>, switched off. The caller initialises it with the
    /// polyline and surface radius.</summary>
    public GameObject? NewGuideline(Transform parent)
    {
        if (guideline == null) { Log.Error("AssetManager: no guide line template is set."); return null; }
        var go = guideline.Instantiate(parent);
        go.SetActive(false);
        return go;
    }

    public GameObject? NewStrokeDisplay(Transform parent)
    {
        if (strokeDisplay == null) { Log.Error("AssetManager: no stroke display template is set."); return null; }
        return strokeDisplay.Instantiate(parent);
    }

    /// <summary>The first progress range holding <paramref name="level"/>, or null.</summary>
    public ProgressData? CurrentProgress(int level)
    {
        var list = progressList?.list;
        if (list == null) return null;
        foreach (var p in list)
            if (p != null && p.levelStart <= level && level <= p.levelEnd) return p;
        return null;
    }

    private static ProgressList? LoadProgressList()
    {
        var asset = Runtime.Current.Resources.Load<TextAsset>(ProgressListPath);
        if (asset == null) return null;
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize(asset.Text, AssetJsonContext.Default.ProgressList);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"'{ProgressListPath}' is not valid: {e.Message}");
            return null;
        }
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    Converters = new[] { typeof(HexColorConverter) })]
[System.Text.Json.Serialization.JsonSerializable(typeof(ProgressList))]
internal sealed partial class AssetJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
