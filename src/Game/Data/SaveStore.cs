using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;

namespace Pavo;

/// <summary>
/// The save file on disk: "save.dat" in the data folder, replaced atomically on every write, with the
/// previous good file kept as "save.dat.bak". Loading falls back to the backup when the main file is
/// damaged; damaged files are moved aside (never deleted) so nothing the player had is lost. A file that is
/// there but cannot be read (no permission, a folder of that name) is not damage: it is left exactly as it
/// is and the run does not write (see <see cref="CanSave"/>), so it can never be replaced by a new profile.
///
/// Writing is split by thread: <see cref="Submit"/> takes the record's JSON on the main thread (a few
/// microseconds); encryption, the write, the flush and the renames run on a background worker, newest
/// record first. The main thread polls <see cref="TryTakeWriteOutcome"/> and calls <see cref="WaitForWrites"/>
/// before quitting.
/// </summary>
public sealed class SaveStore : IDisposable
{
    public const string FileName = "save.dat";
    public const string BackupSuffix = ".bak";
    /// <summary>Saves are a few kilobytes; anything this large is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string? _passPhrase;
    private readonly BackgroundWriter<byte[]> _writer;
    // Worker thread only (after loading): the run's salt and key, and whether the main file may become the backup.
    private SaveKey? _key;
    // Set when the main file was damaged and could not be moved aside: it must not become the backup.
    private bool _mainIsBad;

    public SaveStore(string folder, string? passPhrase)
    {
        MainPath = Path.Combine(folder, FileName);
        BackupPath = MainPath + BackupSuffix;
        _passPhrase = passPhrase;
        _writer = new BackgroundWriter<byte[]>(WriteJson);
    }

    public string MainPath { get; }
    public string BackupPath { get; }

    /// <summary>False when no pass phrase is configured, or when a save file could not be read and is being
    /// kept as it is: nothing is written then.</summary>
    public bool CanSave => _passPhrase != null && !KeepsUnreadableFile;

    /// <summary>A save file is there but could not be read; this run keeps its progress in memory only.</summary>
    public bool KeepsUnreadableFile { get; private set; }

    /// <summary>Where the last <see cref="Load"/> found the record.</summary>
    public enum Source { None, Main, Backup }

    private enum Attempt { Loaded, Missing, Damaged, Unreadable }

    /// <summary>Reads the record from the main file, else from the backup; null when neither is readable.</summary>
    public UserData? Load(out Source source)
    {
        source = Source.None;
        if (_passPhrase == null)
        {
            Log.Error("No save pass phrase is configured; the save file is left untouched and progress is not saved this run.");
            return null;
        }
        AtomicFile.RemoveStaleTemp(MainPath);
        var main = TryLoad(MainPath, "Save file", out var data);
        if (main == Attempt.Loaded)
        {
            source = Source.Main;
            return data;
        }
        var backup = TryLoad(BackupPath, "Backup save", out data);
        if (backup == Attempt.Loaded)
        {
            source = Source.Backup;
            Log.Warning($"Progress was restored from the backup save {BackupPath}.");
            return data;
        }
        if (main == Attempt.Missing && backup == Attempt.Missing) Log.Info($"No save file at {MainPath} yet; starting a new profile.");
        else if (KeepsUnreadableFile) Log.Warning("No readable save file; playing on a new profile in memory, and the save files are left as they are.");
        else Log.Warning("No readable save file; starting a new profile.");
        return null;
    }

    private Attempt TryLoad(string path, string what, out UserData? data)
    {
        data = null;
        var read = SmallFile.Read(path, MaxFileBytes);
        string why;
        switch (read.Status)
        {
            case SmallFileStatus.Missing:
                return Attempt.Missing;
            case SmallFileStatus.Folder:
            case SmallFileStatus.Unreadable:
                KeepsUnreadableFile = true;
                Log.Warning($"{what} {path} cannot be read: {read.Detail}. It is left as it is, and this run's progress " +
                    "stays in memory and is not saved" + (read.Status == SmallFileStatus.Folder ? "; move the folder away so the game can save again." : "."));
                return Attempt.Unreadable;
            case SmallFileStatus.Ok:
                if (TryDecode(read.Bytes!, out data, out why)) return Attempt.Loaded;
                break;
            default:
                why = read.Detail;
                break;
        }
        var aside = SetAside(path);
        if (path == MainPath) _mainIsBad = aside == null;
        Log.Warning($"{what} {path} could not be read ({why}); it was kept as {aside ?? "is (could not be moved)"}." +
            (path == MainPath ? " Trying the backup." : ""));
        return Attempt.Damaged;
    }

    private bool TryDecode(byte[] bytes, out UserData? data, out string why)
    {
        data = null;
        try
        {
            var text = Encoding.UTF8.GetString(bytes);
            if (string.IsNullOrWhiteSpace(text)) { why = "the file is empty"; return false; }
            data = UserData.FromJson(SaveCipher.Decrypt(text, _passPhrase!));
            why = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    /// <summary>Takes the record's JSON now (main thread) and writes it on the background worker.</summary>
    public void Submit(UserData data)
    {
        if (!CanSave) throw new InvalidOperationException(_passPhrase == null ? "no save pass phrase is configured" : "the save file is being kept as it is");
        _writer.Submit(data.ToJsonUtf8());
    }

    /// <summary>The outcome of the newest background write finished since the last call (main thread, per frame).</summary>
    public bool TryTakeWriteOutcome(out Exception? error) => _writer.TryTakeOutcome(out error);

    /// <summary>Blocks until the submitted record is on disk (or failed); false on time-out.</summary>
    public bool WaitForWrites(TimeSpan? timeout = null) => _writer.WaitIdle(timeout ?? BackgroundWriter<byte[]>.QuitWait);

    /// <summary>Encrypts and writes the record on the calling thread. Throws on failure.</summary>
    public void Write(UserData data)
    {
        if (!CanSave) throw new InvalidOperationException("this save store does not write");
        WaitForWrites();
        WriteJson(data.ToJsonUtf8());
    }

    // The worker's part: one key per run, a fresh IV per save, then the atomic write. The old main file
    // becomes the backup by a rename (not a copy), unless it is known to be bad.
    private void WriteJson(byte[] json)
    {
        _key ??= SaveKey.Create(_passPhrase!);
        var bytes = SaveCipher.Encrypt(json, _key);
        AtomicFile.WriteAllBytes(MainPath, bytes, _mainIsBad ? null : BackupPath);
        _mainIsBad = false;
    }

    private static string? SetAside(string path)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

    public void Dispose() => _writer.Dispose();
}
