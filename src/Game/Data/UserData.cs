using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pavo;

/// <summary>
/// The player's stored record. The member names and their order are the save file's format: the JSON
/// object has one member per field, named exactly as the field, in declaration order. Do not rename,
/// reorder or remove fields; add new ones only at the end.
/// </summary>
public sealed class UserData
{
    public const int TutorialCount = 5;

    public int nCoins = 0;
    public int level = 1;
    public int vipLevel = 1;
    public bool[] tutorialActived = new bool[TutorialCount];
    public bool fillTutorialActived = false;
    public bool strokeManualSelectOptionTutorialActived = false;
    public bool doneTutorialActived = false;
    [JsonConverter(typeof(NullAsEmptyStringConverter))] public string? firstTime;
    public bool firstShowButtonShop = true;
    public string characterSkin = "";
    public List<string> characterSkins = new();
    public int keyAmount = 0;
    public int playCount = 0;
    public int freestyleCount = 0;
    public int freeDrawCount = 0;
    public List<string> galleryCakes = new();
    public int themeLevel = 0;
    public string lastTimeClaimed = "";
    public int giftOpenCount = 0;
    public int buyCharCount = 0;
    public int buyStorageCount = 0;
    public int openChestCount = 0;
    public int nStars = 0;
    public List<string>? cakeShapes;
    public List<int> sprinkles = new();
    public List<int> strokes = new();
    public List<int> fills = new();
    public string petSkin = "";
    public List<string> petSkins = new();
    public int petBuyCount = 0;
    public string storageSkin = "";
    public List<string> storageSkins = new();
    public string glazeSkin = "";
    public List<string> glazeSkins = new();
    public int glazeBuyCount = 0;
    public int freestyleChoiceCakeCount = 0;
    public bool shopNotified = false;
    public bool collectionNotified = false;
    public bool upgradeNotified = false;
    public bool showTipButton = false;
    public bool showUpgradeButton = false;
    public bool showShopButton = false;
    public bool showGalleryButton = false;
    public int countShowUpgradeBtn = 0;
    public int interstitialShowCount = 0;
    public int firstTwoTimeGoStore = 0;
    [JsonConverter(typeof(FiniteSingleConverter))] public float rateUnlockedItem = 0f;
    public int upgradeItemCount = 0;
    public int upgradeWallCount = 0;
    public int upgradeFloorCount = 0;
    public int tipMoney = 100;
    public int dayCount = 0;
    public int availableReward = 0;
    public int lastReward = 0;
    public bool checkClaimDailyReward = false;
    [JsonConverter(typeof(NullAsEmptyStringConverter))] public string? lastRewardTime;
    [JsonConverter(typeof(NullAsEmptyStringConverter))] public string? debugTime;
    public int dailyQuestReward = 50;
    public int moneyCurrentSpendOnShop = 0;
    public int moneyCurrentEarn = 0;
    public int upgradeBakeryCurrentTime = 0;
    public int playVipLevelCurrentTime = 0;
    public int useMirrorGlazeCurrentTime = 0;
    public int litTheCandlesCurrentTime = 0;
    public int completeQ1 = 0;
    public int completeQ2 = 0;
    public int completeQ3 = 0;
    public int completeQ4 = 0;
    public int completeQ5 = 0;
    public int completeQ6 = 0;
    public bool dailyQuestNotified = false;
    public bool showDailyQuestButton = false;
    [JsonConverter(typeof(NullAsEmptyStringConverter))] public string? dailyTaskDate;

    /// <summary>Compact JSON, members in field order.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, UserDataJsonContext.Default.UserData);

    /// <summary>The same JSON as UTF-8 bytes (what the save file encrypts).</summary>
    public byte[] ToJsonUtf8() => JsonSerializer.SerializeToUtf8Bytes(this, UserDataJsonContext.Default.UserData);

    /// <summary>Parses a stored record. Throws <see cref="JsonException"/> when the text is not a record of
    /// ours: not a JSON object, or missing a member, or a member of the wrong type (<see cref="UserDataShape"/>).</summary>
    public static UserData FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        UserDataShape.Check(doc.RootElement);
        return doc.RootElement.Deserialize(UserDataJsonContext.Default.UserData)
            ?? throw new JsonException("the save record is null");
    }
}

/// <summary>A float member read and written so that the record can always be written again: a stored number
/// beyond the 32-bit range is clamped to the largest float (instead of becoming infinity, which JSON cannot
/// hold), and a non-finite value in memory is written clamped (NaN as 0).</summary>
public sealed class FiniteSingleConverter : JsonConverter<float>
{
    public static float Clamp(double v) => double.IsNaN(v) ? 0f : (float)Math.Clamp(v, -float.MaxValue, float.MaxValue);

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d)
            ? Clamp(d)
            : throw new JsonException($"expected a number, found {reader.TokenType}");

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Clamp(value));
}

/// <summary>Texts that were never set are written as "" (the record's texts are always JSON strings).</summary>
public sealed class NullAsEmptyStringConverter : JsonConverter<string?>
{
    public override bool HandleNull => true;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => reader.GetString(),
            _ => throw new JsonException($"expected a text, found {reader.TokenType}"),
        };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(UserData))]
internal sealed partial class UserDataJsonContext : JsonSerializerContext
{
}
