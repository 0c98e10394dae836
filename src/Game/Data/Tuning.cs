using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Curves;

namespace Pavo;

/// <summary>Samples of tuning curves for the native library's tables.</summary>
public static class CurveSampling
{
    /// <summary>count samples at evenly spaced times from the first to the last key; no curve or no keys give
    /// zeros, one key its value.</summary>
    public static float[] Sample(AnimationCurve? curve, int count)
    {
        var result = new float[count];
        if (curve == null || curve.Length == 0 || count == 0) return result;
        for (int i = 0; i < count; i++) result[i] = curve.EvaluateAt01(count == 1 ? 0f : (float)i / (count - 1));
        return result;
    }
}

/// <summary>Fill tool tuning of one option (Slow, Normal, Quick).</summary>
public sealed class FillTuning
{
    public float LoangSpeed = 0.1f;
    public float LoangTime = 1.5f;
    public float GravitySpeed = 0.04f;
}

/// <summary>Loads a tuning asset (JSON under content/Data/) once per runtime; missing or broken files log and
/// fall back to the new-asset values.</summary>
internal static class TuningAsset
{
    private sealed class Holder<T> { public T? Value; }

    public static T Get<T>(string path, Func<T> fallback, Func<string, T?> parse) where T : class
    {
        if (!Runtime.HasCurrent) return fallback();
        var h = Runtime.Current.GetOrAddService(_ => new Holder<T>());
        return h.Value ??= Load(path, fallback, parse);
    }

    private static T Load<T>(string path, Func<T> fallback, Func<string, T?> parse) where T : class
    {
        var asset = Runtime.Current.Resources.Load<TextAsset>(path);
        if (asset == null) return fallback();
        try
        {
            return parse(asset.Text) ?? throw new JsonException("the asset is null");
        }
        catch (JsonException e)
        {
            Log.Error($"Tuning asset '{path}' is not valid ({e.Message}); using built-in values.");
            return fallback();
        }
    }
}

/// <summary>Piping, glaze and fill tuning.</summary>
public sealed class BrushConfig
{
    public const string ResourcePath = "Data/BrushConfig";

    public float GuideLineWidth = 0.1f;
    public float BrushHeight = 0.5f;
    public float FallRange = 0.5f;
    public float FallTime = 0.3f;
    public AnimationCurve? Cuver;
    public float StartWidthPercent = 0.5f;
    public float ScaleTime = 0.3f;
    public float ScaleRange = 1.0f;
    public AnimationCurve? ScaleCuver;
    public AnimationCurve? fillColorCurver;
    public int VertexSize = 100;
    public float FillHeight = 0.3f;
    public float FillRadius = 0.26f;
    public List<FillTuning> fillTunings = new();

    public static BrushConfig Instance =>
        TuningAsset.Get(ResourcePath, () => new BrushConfig(), t => JsonSerializer.Deserialize(t, DataJsonContext.Default.BrushConfig));

    /// <summary>The fill tuning of an option index, or the new-asset values when the list lacks it.</summary>
    public FillTuning FillTuningAt(int index) =>
        fillTunings != null && index >= 0 && index < fillTunings.Count && fillTunings[index] != null ? fillTunings[index] : new FillTuning();
}

/// <summary>Gameplay camera tuning.</summary>
public sealed class CameraConfig
{
    public const string ResourcePath = "Data/CameraConfig";

    public float cameraRange = 0.5f;
    public float cameraMoveVelocity = 2f;
    public float resetCameraSpeed = 10f;
    public float minAreaRange = 1f;
    public float areaRange = 1.8f;
    public float BlockRangeX = 2.8f;
    public float BlockRangeZ = 2.8f;

    public static CameraConfig Instance =>
        TuningAsset.Get(ResourcePath, () => new CameraConfig(), t => JsonSerializer.Deserialize(t, DataJsonContext.Default.CameraConfig));
}

/// <summary>Decoration tool settings. Template members hold resource paths of templates.</summary>
public sealed class DataConfig
{
    public float delayTimeMainDecor;
    public float delayTimeMiniDecor;
    public string batlua = "";
    public string vfx = "";
    public float distanceScoreMiniDecor;
    public string hightlightObjCandles = "";
    public string photoManual = "";
    public string camphotoManual = "";
    public float timeToBornEffPoison;
    public float maxTotalDistance;
    public float minDistance;

    public Template? Batlua => LoadTemplate(batlua);
    public Template? Vfx => LoadTemplate(vfx);
    public Template? HightlightObjCandles => LoadTemplate(hightlightObjCandles);
    public Template? PhotoManual => LoadTemplate(photoManual);
    public Template? CamphotoManual => LoadTemplate(camphotoManual);

    private static Template? LoadTemplate(string path) => string.IsNullOrEmpty(path) ? null : Resources.LoadTemplate(path);
}

/// <summary>The asset holding the gameplay controller's <see cref="DataConfig"/>.</summary>
public sealed class DataConfigSO
{
    public const string ResourcePath = "Data/DataConfigSO";

    public DataConfig DataConfig = new();

    public static DataConfigSO Load() =>
        TuningAsset.Get(ResourcePath, () => new DataConfigSO(), t => JsonSerializer.Deserialize(t, DataJsonContext.Default.DataConfigSO));
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(BrushConfig))]
[JsonSerializable(typeof(CameraConfig))]
[JsonSerializable(typeof(DataConfigSO))]
internal sealed partial class DataJsonContext : JsonSerializerContext
{
}
