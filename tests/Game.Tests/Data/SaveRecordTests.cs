/*
 * Draws the line between a record that loads, one that loads after repair and one that is refused
 * in favour of the backup. Records are edited as JSON and encrypted with the right pass phrase, so
 * decryption succeeds and the outcome rests on the record check. The remaining tests drive the
 * profile's setters and the JSON conversion to the ends of the number ranges, where a value must
 * stop at a limit and still survive being saved and read back.
 */
using System.Text.Json.Nodes;
using Pavo;

namespace Game.Tests.Data;

/// <summary>What a decrypted record must be to count as ours, and the values loading and the setters keep in range.</summary>
public class SaveRecordTests : DataTest
{
    // Each edit turns a good record (900 coins, level 9) into one our writer never produces.
    public static TheoryData<string, Action<JsonObject>> NotOurRecords() => new()
    {
        { "a flipped bit renames nCoins", r => { var v = r["nCoins"]!.DeepClone(); r.Remove("nCoins"); r["nCoint"] = v; } },
        { "level is missing", r => r.Remove("level") },
        { "the last member is missing", r => r.Remove("dailyTaskDate") },
        { "coins as text", r => r["nCoins"] = "900" },
        { "level as a fraction", r => r["level"] = 9.5 },
        { "coins beyond 32 bits", r => r["nCoins"] = 3_000_000_000L },
        { "a flag as a number", r => r["shopNotified"] = 1 },
        { "a count as null", r => r["keyAmount"] = null },
        { "tutorial flags as text", r => r["tutorialActived"] = "yes" },
        { "owned bags as numbers", r => r["characterSkins"] = new JsonArray(1, 2) },
        { "a list of numbers holding text", r => r["strokes"] = new JsonArray("x") },
    };

    [Theory]
    [MemberData(nameof(NotOurRecords))]
    public void A_record_that_is_not_ours_is_kept_aside_and_the_backup_loads(string what, Action<JsonObject> edit)
    {
        _ = what;
        WriteSave(new UserData { nCoins = 500, level = 8 }, BackupPath);
        // The damaged record carries 900 coins and level 9, so a partial load would show up
        // against the backup's 500 and 8.
        var damaged = SaveCipher.Encrypt(RecordJson(edit, new UserData { nCoins = 900, level = 9 }), PassPhrase);
        File.WriteAllText(SavePath, damaged);

        var p = NewProfile();
        Assert.Equal((500, 8), (p.CoinAmount, p.Level));
        Assert.True(LogLines.Contains("restored from the backup"));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(SetAsideFiles()))); // kept byte for byte
    }

    [Fact]
    public void A_duplicated_member_is_not_ours_either()
    {
        WriteSave(new UserData { nCoins = 500 }, BackupPath);
        // A JsonObject cannot hold one name twice, so the text itself is edited. This relies on
        // compact output and on a new record starting at level 1; if the text were not found, 900
        // would load and the test would fail.
        var json = new UserData { nCoins = 900 }.ToJson().Replace("\"level\":1,", "\"level\":1,\"level\":40,");
        File.WriteAllText(SavePath, SaveCipher.Encrypt(json, PassPhrase));
        Assert.Equal(500, NewProfile().CoinAmount);
    }

    [Fact]
    public void Members_we_do_not_know_are_ignored()
    {
        File.WriteAllText(SavePath, SaveCipher.Encrypt(RecordJson(r => { r["nCoins"] = 61; r["addedLater"] = 5; }), PassPhrase));
        Assert.Equal(61, NewProfile().CoinAmount);
        // Nothing set aside means the record was accepted as it stood, and not refused and
        // replaced.
        Assert.Empty(SetAsideFiles());
    }

    /// <summary>
    /// Two cases fall below zero in different ways. In plain int arithmetic the first passes the
    /// maximum by 53 and wraps to a large negative number, yet must give the maximum; 100 - 250 is
    /// truly -150 and must give 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 47, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(1000, 250, 1250)]
    [InlineData(1000, -250, 750)]
    [InlineData(100, -250, 0)] // the purse never goes below empty
    public void Coins_added_with_plus_equals_saturate(int start, int add, int expected)
    {
        var p = NewProfile();
        p.CoinAmount = start;
        p.CoinAmount += add;
        Assert.Equal(expected, p.CoinAmount);
        Step();
        Assert.Equal(expected, ReadSave().nCoins);
    }

    [Fact]
    public void The_level_stops_at_its_maximum_instead_of_wrapping_to_the_first()
    {
        var p = NewProfile();
        p.Level = int.MaxValue;
        p.Level += 1;
        p.VipLevel = int.MaxValue - 1;
        // Goes 4 past the maximum from just below it, where the level above starts exactly at it.
        p.VipLevel += 5;
        Assert.Equal((int.MaxValue, int.MaxValue), (p.Level, p.VipLevel));
        p.Level -= 10; // an ordinary step down still works
        Assert.Equal(int.MaxValue - 10, p.Level);
    }

    [Theory]
    [InlineData("1e39", float.MaxValue)]
    [InlineData("-1e300", -float.MaxValue)]
    [InlineData("0.25", 0.25f)]
    public void A_float_beyond_32_bits_is_clamped_so_the_record_can_be_written_again(string stored, float expected)
    {
        // Parsed from text because 1e39 exceeds the largest float, about 3.4e38, and could not be
        // set as one. Read as a float without clamping it would become infinity, which JSON cannot
        // express, and the next save would fail.
        File.WriteAllText(SavePath, SaveCipher.Encrypt(RecordJson(r => r["rateUnlockedItem"] = JsonNode.Parse(stored)), PassPhrase));
        var p = NewProfile();
        Assert.Equal(expected, p.Data!.rateUnlockedItem);
        p.CoinAmount = 3;
        Step();
        Assert.False(p.SaveFailing);
        var saved = ReadSave();
        Assert.Equal(3, saved.nCoins);
        Assert.Equal(expected, saved.rateUnlockedItem);
    }

    [Fact]
    public void A_non_finite_float_in_memory_is_written_as_a_finite_number()
    {
        // NaN has no nearest finite value, so it is written as 0, while infinity has a limit to
        // stop at.
        var data = new UserData { rateUnlockedItem = float.NaN };
        Assert.Equal(0f, UserData.FromJson(data.ToJson()).rateUnlockedItem);
        data.rateUnlockedItem = float.PositiveInfinity;
        Assert.Equal(float.MaxValue, UserData.FromJson(data.ToJson()).rateUnlockedItem);
    }
}
