/*
 * Pins the format of the save file and follows it through first launch, ordinary saves, damage,
 * crashes and repair on loading. Tests place files at SavePath and BackupPath, NewProfile loads
 * them, Step lets a requested write happen, and Restart ends the run so that the next NewProfile
 * reads from disk. Files pass between the game's SaveCipher and a separate reference cipher in
 * both directions, so a mistake that SaveCipher made alike in encrypting and decrypting would
 * still show. DamagedFiles feeds two theories, one with a good backup and one without.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Pavo;

namespace Game.Tests.Data;

public class SaveFileTests : DataTest
{
    // The stored members, in the order of the save format.
    private static readonly string[] Members =
    {
        "nCoins", "level", "vipLevel", "tutorialActived", "fillTutorialActived", "strokeManualSelectOptionTutorialActived",
        "doneTutorialActived", "firstTime", "firstShowButtonShop", "characterSkin", "characterSkins", "keyAmount", "playCount",
        "freestyleCount", "freeDrawCount", "galleryCakes", "themeLevel", "lastTimeClaimed", "giftOpenCount", "buyCharCount",
        "buyStorageCount", "openChestCount", "nStars", "cakeShapes", "sprinkles", "strokes", "fills", "petSkin", "petSkins",
        "petBuyCount", "storageSkin", "storageSkins", "glazeSkin", "glazeSkins", "glazeBuyCount", "freestyleChoiceCakeCount",
        "shopNotified", "collectionNotified", "upgradeNotified", "showTipButton", "showUpgradeButton", "showShopButton",
        "showGalleryButton", "countShowUpgradeBtn", "interstitialShowCount", "firstTwoTimeGoStore", "rateUnlockedItem",
        "upgradeItemCount", "upgradeWallCount", "upgradeFloorCount", "tipMoney", "dayCount", "availableReward", "lastReward",
        "checkClaimDailyReward", "lastRewardTime", "debugTime", "dailyQuestReward", "moneyCurrentSpendOnShop",
        "moneyCurrentEarn", "upgradeBakeryCurrentTime", "playVipLevelCurrentTime", "useMirrorGlazeCurrentTime",
        "litTheCandlesCurrentTime", "completeQ1", "completeQ2", "completeQ3", "completeQ4", "completeQ5", "completeQ6",
        "dailyQuestNotified", "showDailyQuestButton", "dailyTaskDate",
    };

    /// <summary>
    /// The reference cipher judges the game's files in later tests, so it is first held to a known
    /// answer itself.
    /// </summary>
    [Fact]
    public void Reference_cipher_matches_the_published_AES_vector()
    {
        // FIPS-197 C.3: the same code with a 128-bit block must be AES-256.
        var key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var plain = Convert.FromHexString("00112233445566778899aabbccddeeff");
        Assert.Equal("8ea2b7ca516745bfeafc49904b496089", Convert.ToHexString(ReferenceRijndael.EncryptBlockAes256(plain, key)).ToLowerInvariant());
    }

    [Fact]
    public void First_launch_writes_on_the_second_frame_a_file_the_reference_cipher_decrypts_with_all_members_in_order()
    {
        // Stored dates carry whole seconds, so a time cut down to its second could fall before an
        // exact start; two seconds of slack absorb that.
        var before = DateTime.Now.AddSeconds(-2);
        NewProfile();
        // Creating the profile merely requests the save; the write waits for the next frame.
        Assert.False(File.Exists(SavePath));
        Step();
        Assert.True(File.Exists(SavePath));

        var bytes = File.ReadAllBytes(SavePath);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB, "no byte-order mark");
        Assert.NotEqual((byte)'\n', bytes[^1]);
        var raw = Convert.FromBase64String(Encoding.ASCII.GetString(bytes));
        // The decoded file is a 32-byte salt, a 32-byte IV and then whole 32-byte blocks. Two
        // blocks, for example, give 128 bytes, and 128 - 64 = 64 divides evenly.
        Assert.Equal(0, (raw.Length - 64) % 32);

        var json = DecryptIndependently(Encoding.ASCII.GetString(bytes));
        // Empties the quoted strings, escaped quotes included, because dates rightly contain a
        // space. {"firstTime":"01/02/2026 03:04:05"} becomes {"":""}, and whitespace still found
        // after that is formatting.
        var outsideTexts = System.Text.RegularExpressions.Regex.Replace(json, "\"(?:[^\"\\\\]|\\\\.)*\"", "\"\"");
        Assert.DoesNotMatch(@"\s", outsideTexts); // compact
        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(73, names.Length);
        // Compares order as well as names. Adding, renaming or moving a stored member means
        // changing Members, and an addition also changes the count above.
        Assert.Equal(Members, names);

        var r = doc.RootElement;
        Assert.Equal(1, r.GetProperty("level").GetInt32());
        Assert.Equal(1, r.GetProperty("vipLevel").GetInt32());
        Assert.Equal(100, r.GetProperty("tipMoney").GetInt32());
        Assert.Equal(50, r.GetProperty("dailyQuestReward").GetInt32());
        Assert.Equal(0, r.GetProperty("nCoins").GetInt32());
        Assert.True(r.GetProperty("firstShowButtonShop").GetBoolean());
        Assert.Equal(new[] { false, false, false, false, false }, r.GetProperty("tutorialActived").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.Equal(new[] { "bag_classic" }, r.GetProperty("characterSkins").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "jar_bottle" }, r.GetProperty("storageSkins").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "jug_classic" }, r.GetProperty("glazeSkins").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("bag_classic", r.GetProperty("characterSkin").GetString());
        Assert.Equal("jar_bottle", r.GetProperty("storageSkin").GetString());
        Assert.Equal("jug_classic", r.GetProperty("glazeSkin").GetString());
        Assert.Equal("", r.GetProperty("petSkin").GetString());
        Assert.Empty(r.GetProperty("petSkins").EnumerateArray());
        Assert.Empty(r.GetProperty("cakeShapes").EnumerateArray());

        foreach (var member in new[] { "firstTime", "dailyTaskDate" })
        {
            var text = r.GetProperty(member).GetString()!;
            Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", text);
            // The pattern checks the shape alone; parsing and the range check show that the text
            // is a real date taken during this test.
            Assert.True(Profile.TryParseDate(text, out var t));
            Assert.InRange(t, before, DateTime.Now.AddSeconds(2));
        }
    }

    [Fact]
    public void Two_saves_of_one_record_differ_and_both_decrypt_to_the_same_json()
    {
        var data = new UserData { nCoins = 1234, firstTime = "01/02/2026 03:04:05" };
        var a = SaveCipher.Encrypt(data.ToJson(), PassPhrase);
        var b = SaveCipher.Encrypt(data.ToJson(), PassPhrase);
        Assert.NotEqual(a, b);
        // The first 32 bytes are the salt. Direct calls to Encrypt draw a new one each time,
        // unlike the saves of a running profile, which share one.
        Assert.NotEqual(Convert.FromBase64String(a)[..32], Convert.FromBase64String(b)[..32]);
        Assert.Equal(data.ToJson(), DecryptIndependently(a));
        Assert.Equal(data.ToJson(), DecryptIndependently(b));
        Assert.Equal(data.ToJson(), SaveCipher.Decrypt(a, PassPhrase));
    }

    /// <summary>
    /// The key depends on the pass phrase and the salt, so an unchanged salt is the outward sign
    /// that a key is being reused. The fresh IV then has to make equal records look different.
    /// </summary>
    [Fact]
    public void A_run_derives_its_key_once_yet_no_two_saves_are_alike()
    {
        var p = NewProfile();
        Step();
        var first = File.ReadAllText(SavePath);
        // Asks for a write without changing the record, so a difference between the two files
        // comes from the encryption and not from the data.
        p.RequestSave();
        Step();
        var second = File.ReadAllText(SavePath);
        Assert.NotEqual(first, second);
        Assert.Equal(Convert.FromBase64String(first)[..32], Convert.FromBase64String(second)[..32]); // one salt per run
        Assert.NotEqual(Convert.FromBase64String(first)[32..64], Convert.FromBase64String(second)[32..64]); // a fresh IV each save
        Assert.Equal(DecryptIndependently(first), DecryptIndependently(second));
    }

    [Fact]
    public void A_file_written_by_the_reference_cipher_loads()
    {
        // The bag is put in the owned list as well as selected, since loading replaces a selected
        // item that is not owned.
        File.WriteAllText(SavePath, EncryptIndependently(RecordJson(r =>
        {
            r["nCoins"] = 77;
            r["level"] = 9;
            r["tipMoney"] = 120;
            r["characterSkins"] = new JsonArray("bag_mint");
            r["characterSkin"] = "bag_mint";
        })));
        var p = NewProfile();
        Assert.Equal(77, p.CoinAmount);
        Assert.Equal(9, p.Level);
        Assert.Equal(120, p.TipMoney);
        Assert.Equal("bag_mint", p.PastryBag!.id);
    }

    [Fact]
    public void Changes_are_written_once_on_the_next_frame_and_survive_a_restart()
    {
        var p = NewProfile();
        Step();
        var first = File.ReadAllText(SavePath);
        p.CoinAmount = 10;
        p.Level = 5;
        p.KeyAmount = 2;
        Assert.Equal(first, File.ReadAllText(SavePath));
        Step();
        var second = File.ReadAllText(SavePath);
        Assert.NotEqual(first, second);
        // A frame without changes must not write. Since a new IV makes even an identical record
        // encrypt differently, equal text proves that nothing was written.
        Step();
        Assert.Equal(second, File.ReadAllText(SavePath));
        // The backup is the file from before the latest write. Had the three setters caused three
        // writes, it would hold a half-changed record instead of the first one.
        Assert.Equal(first, File.ReadAllText(BackupPath));

        Restart();
        p = NewProfile();
        Assert.Equal((10, 5, 2), (p.CoinAmount, p.Level, p.KeyAmount));
    }

    [Fact]
    public void A_change_in_the_last_frame_before_quitting_is_kept_but_unrequested_tutorial_flags_are_not()
    {
        var p = NewProfile();
        Step();
        // Setting this flag changes the record in memory but requests no save, so three frames and
        // a restart lose it.
        p.DoneTutorialActived = true;
        Step(3);
        Restart();
        Assert.False(NewProfile().DoneTutorialActived);

        // Picks up the profile that the assertion above has just created for the second run.
        p = Profile.Instance!;
        p.DoneTutorialActived = true;
        // Coins do request a save, and a save writes the whole record, so the tutorial flag set
        // above is stored along with them. No frame follows, which leaves the writing to Restart.
        p.CoinAmount = 42; // a change in the very last frame
        Restart();
        p = NewProfile();
        Assert.Equal(42, p.CoinAmount);
        Assert.True(p.DoneTutorialActived);
    }

    /// <summary>
    /// Each function takes the text of a good file and returns a damaged one; some ignore their
    /// input. Between them they break the text encoding, the length, the encrypted bytes and the
    /// record inside.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        yield return new object[] { "empty", (Func<string, string>)(_ => "") };
        yield return new object[] { "not base64", (Func<string, string>)(_ => "this is not a save file!") };
        yield return new object[] { "truncated", (Func<string, string>)(s => s[..(s.Length / 2)]) };
        // Forty bytes hold the salt but only part of the IV, which ends at byte 64.
        yield return new object[] { "too short", (Func<string, string>)(s => Convert.ToBase64String(Convert.FromBase64String(s)[..40])) };
        // Byte 5 lies in the salt, at 0 to 31, and byte 40 in the next case lies in the IV, at 32
        // to 63.
        yield return new object[] { "salt altered", (Func<string, string>)(s => Flip(s, 5)) };
        yield return new object[] { "IV altered", (Func<string, string>)(s => Flip(s, 40)) };
        yield return new object[] { "last block altered", (Func<string, string>)(s => Flip(s, Convert.FromBase64String(s).Length - 3)) };
        // Encrypted with the right pass phrase, so decryption succeeds and the text is valid JSON;
        // the refusal has to come from the check of the record. The same holds for the wrong types
        // below.
        yield return new object[] { "not a record", (Func<string, string>)(_ => SaveCipher.Encrypt("[1,2,3]", PassPhrase)) };
        yield return new object[] { "wrong types", (Func<string, string>)(_ => SaveCipher.Encrypt("{\"level\":\"seven\"}", PassPhrase)) };
        yield return new object[] { "other pass phrase", (Func<string, string>)(_ => SaveCipher.Encrypt(new UserData().ToJson(), "Other123")) };
    }

    /// <summary>
    /// Changes one decoded byte and encodes again, so the text stays valid base64 of the same
    /// length and the damage is found further in. XOR with a non-zero value is sure to alter the
    /// byte: 0x00 becomes 0x5A.
    /// </summary>
    private static string Flip(string base64, int index)
    {
        var b = Convert.FromBase64String(base64);
        b[index] ^= 0x5A;
        return Convert.ToBase64String(b);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_main_file_falls_back_to_the_backup_and_is_kept_aside(string what, Func<string, string> damage)
    {
        _ = what;
        var good = new UserData { nCoins = 500, level = 8 };
        WriteSave(good, BackupPath);
        // Main file and backup hold different numbers, so the loaded values tell which of them was
        // used.
        WriteSave(new UserData { nCoins = 900, level = 9 });
        var original = File.ReadAllText(SavePath);
        File.WriteAllText(SavePath, damage(original));

        var p = NewProfile();
        Assert.Equal((500, 8), (p.CoinAmount, p.Level));
        Assert.True(LogLines.Contains("could not be read"));
        Assert.True(LogLines.Contains("restored from the backup"));
        Assert.Single(SetAsideFiles());

        Step(); // the main file is put back at once
        Assert.Equal(500, ReadSave().nCoins);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_main_and_backup_start_a_new_profile_and_keep_both_files(string what, Func<string, string> damage)
    {
        _ = what;
        WriteSave(new UserData { nCoins = 900 });
        File.WriteAllText(SavePath, damage(File.ReadAllText(SavePath)));
        File.WriteAllText(BackupPath, "garbage");

        var p = NewProfile();
        Assert.Equal(0, p.CoinAmount);
        Assert.Equal(1, p.Level);
        Assert.True(LogLines.Contains("starting a new profile"));
        // Both unreadable files must be moved aside before the new profile's first save, which
        // would otherwise take the place of what the player had.
        Assert.Equal(2, SetAsideFiles().Length);
        Step();
        Assert.Equal(0, ReadSave().nCoins);
    }

    [Fact]
    public void No_file_at_all_starts_a_new_profile_quietly()
    {
        NewProfile();
        Assert.True(LogLines.Contains("No save file"));
        // A missing file is normal on first launch, so nothing above the Info level may be logged.
        Assert.DoesNotContain(LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_crash_while_saving_never_leaves_the_player_without_a_readable_file()
    {
        // Two saves are needed to fill both places: after them the main file holds 400 and the
        // backup 300.
        var p = NewProfile();
        p.CoinAmount = 300;
        Step();
        p.CoinAmount = 400;
        Step();

        // Crash while the temporary file was being written: the main file is untouched.
        File.WriteAllText(SavePath + ".tmp", "half a sa");
        Restart();
        Assert.Equal(400, NewProfile().CoinAmount);

        // A torn main file (the rename never reached the disk): the backup, one save older, is used.
        File.WriteAllBytes(SavePath, File.ReadAllBytes(SavePath)[..17]);
        // Seventeen characters are four base64 groups and one left over, which cannot be decoded.
        // Nothing is waiting to be saved here, so ending the run does not write over the torn
        // file.
        Restart();
        Assert.Equal(300, NewProfile().CoinAmount);
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_later()
    {
        var p = NewProfile();
        Step();
        Directory.CreateDirectory(SavePath + ".tmp"); // the temporary file cannot be created
        p.CoinAmount = 7;
        Step();
        Assert.True(LogLines.Contains("could not be written"));
        Assert.True(p.SavePending);
        Directory.Delete(SavePath + ".tmp");
        // Waits out the delay in frames, at 60 a second, with two more for the write and its
        // outcome.
        Step((int)(Profile.WriteRetrySeconds * 60) + 2);
        Assert.False(p.SavePending);
        Assert.Equal(7, ReadSave().nCoins);
    }

    [Fact]
    public void Loading_repairs_the_record()
    {
        // Nulls stand for absent lists and texts (as an older writer left them); loading repairs them.
        File.WriteAllText(SavePath, SaveCipher.Encrypt(RecordJson(r =>
        {
            // Levels start at 1, so both zero and a negative value are raised to it.
            r["level"] = 0;
            r["vipLevel"] = -3;
            r["nCoins"] = -40;
            r["tutorialActived"] = new JsonArray(true, true, true);
            r["characterSkins"] = null;
            r["storageSkins"] = new JsonArray("jar_bottle");
            // Not in the owned list, so loading falls back to a bottle that is.
            r["storageSkin"] = "no_such_bottle";
            r["glazeSkins"] = new JsonArray("mug_polka");
            r["glazeSkin"] = "";
            r["petSkins"] = new JsonArray("pet_fox");
            r["petSkin"] = "";
            r["galleryCakes"] = null;
            r["cakeShapes"] = null;
            r["dailyTaskDate"] = "";
            r["playCount"] = 0;
        }), PassPhrase));
        // With a stored play count of 0, loading takes the count from this older setting.
        Rt.Prefs.SetInt("PlayCount", 6);
        var p = NewProfile();
        var d = p.Data!;
        Assert.Equal((1, 1), (d.level, d.vipLevel));
        Assert.Equal(0, d.nCoins); // negative coins from a file are repaired, never kept
        // Three true flags come back as five false ones: a list of the wrong length is replaced
        // whole, not padded.
        Assert.Equal(new bool[5], d.tutorialActived);
        Assert.Equal(new[] { "bag_classic" }, d.characterSkins);
        Assert.Equal("bag_classic", d.characterSkin);
        Assert.Equal("jar_bottle", d.storageSkin);
        // The empty selection becomes the item actually owned, not the jug_classic that a new
        // profile starts with.
        Assert.Equal("mug_polka", p.GlazeSkin!.id);
        Assert.Equal("pet_fox", p.Pet!.id);
        Assert.Empty(d.galleryCakes);
        Assert.NotNull(d.cakeShapes);
        Assert.Equal(6, d.playCount);
        Assert.True(Profile.TryParseDate(d.dailyTaskDate, out _));
        Assert.True(p.SavePending); // only the new daily-task date asks for a write
    }

    [Fact]
    public void Without_a_pass_phrase_setting_the_save_file_is_left_alone()
    {
        WriteSave(new UserData { nCoins = 900 });
        var before = File.ReadAllText(SavePath);
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable(SaveSettings.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(SaveSettings.EnvironmentVariable, null);
            // The pass phrase can also come from this resource, so an empty object replaces it;
            // clearing the variable alone would not be enough.
            Rt.Resources.Register<TextAsset>(SaveSettings.ResourcePath, () => new TextAsset("x", "{}"));
            var p = NewProfile();
            // A change that would normally be written on the next frame, so an untouched file
            // shows that saving is off.
            p.CoinAmount = 1;
            Step(2);
            Assert.Equal(before, File.ReadAllText(SavePath));
            Assert.True(LogLines.Contains("No save pass phrase"));
        }
        finally { Environment.SetEnvironmentVariable(SaveSettings.EnvironmentVariable, old); }
    }
}
