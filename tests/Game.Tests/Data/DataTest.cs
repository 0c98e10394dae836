using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Data;

/// <summary>A headless runtime on a temporary data folder, with helpers to read and write save files by hand.</summary>
public abstract class DataTest : FrameworkTest
{
    protected const string PassPhrase = "Kf29Wq7x";

    protected string SavePath => Path.Combine(DataDir, "save.dat");
    protected string BackupPath => SavePath + ".bak";

    protected DataTest()
    {
        Directory.CreateDirectory(DataDir);
    }


    protected Profile NewProfile() => Profile.Instance!;

    /// <summary>Steps frames, then lets the background save writer finish, so the files on disk are what
    /// those frames saved.</summary>
    protected new void Step(int frames = 1, float dt = 1f / 60f)
    {
        base.Step(frames, dt);
        Rt.FindObjectOfType<Profile>()?.WaitForSaves();
    }

    /// <summary>Decrypts a save file with the reference cipher of the tests.</summary>
    protected static string DecryptIndependently(string base64)
    {
        var all = Convert.FromBase64String(base64);
        var salt = all[..32];
        var iv = all[32..64];
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(PassPhrase), salt, 1000, HashAlgorithmName.SHA1, 32);
        return Encoding.UTF8.GetString(ReferenceRijndael.DecryptCbc(all[64..], key, iv));
    }

    /// <summary>Encrypts a record's JSON with the reference cipher, as an older build would have written it.</summary>
    protected static string EncryptIndependently(string json)
    {
        var salt = RandomNumberGenerator.GetBytes(32);
        var iv = RandomNumberGenerator.GetBytes(32);
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(PassPhrase), salt, 1000, HashAlgorithmName.SHA1, 32);
        var c = ReferenceRijndael.EncryptCbc(Encoding.UTF8.GetBytes(json), key, iv);
        return Convert.ToBase64String(salt.Concat(iv).Concat(c).ToArray());
    }

    /// <summary>A full record as our writer stores it (every member), with some members changed or removed
    /// by <paramref name="edit"/>.</summary>
    protected static string RecordJson(Action<JsonObject> edit, UserData? data = null)
    {
        var root = JsonNode.Parse((data ?? new UserData { firstTime = "01/02/2026 03:04:05" }).ToJson())!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    protected void WriteSave(UserData data, string? path = null) =>
        File.WriteAllText(path ?? SavePath, SaveCipher.Encrypt(data.ToJson(), PassPhrase));

    protected UserData ReadSave(string? path = null) => UserData.FromJson(SaveCipher.Decrypt(File.ReadAllText(path ?? SavePath), PassPhrase));

    protected string[] SetAsideFiles() => Directory.GetFiles(DataDir, "save.dat*.damaged-*");
}
