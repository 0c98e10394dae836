using System.Globalization;
using System.Text;
using Engine;

namespace Pavo;

/// <summary>
/// The save file on disk: "save.dat" in the data folder, replaced atomically on every write, with the
/// previous good file kept as "save.dat.bak". Loading falls back to the backup when the main file does not
/// decrypt or parse; unreadable files are moved aside (never deleted) so nothing the player had is lost.
/// </summary>
public sealed class SaveStore
{
    public const string FileName = "save.dat";
    public const string BackupSuffix = ".bak";

    private readonly string? _passPhrase;
    // Set when the main file was unreadable and could not be moved aside: it must not become the backup.
    private bool _mainIsBad;

    public SaveStore(string folder, string? passPhrase)
    {
        MainPath = Path.Combine(folder, FileName);
        BackupPath = MainPath + BackupSuffix;
        _passPhrase = passPhrase;
    }

    public string MainPath { get; }
    public string BackupPath { get; }
    /// <summary>False when no pass phrase is configured: nothing is read or written then.</summary>
    public bool CanSave => _passPhrase != null;

    /// <summary>Where the last <see cref="Load"/> found the record.</summary>
    public enum Source { None, Main, Backup }

    /// <summary>Reads the record from the main file, else from the backup; null when neither is readable.</summary>
    public UserData? Load(out Source source)
    {
        source = Source.None;
        if (_passPhrase == null)
        {
            Log.Error("No save pass phrase is configured; the save file is left untouched and progress is not saved this run.");
            return null;
        }
        bool hadFile = false;
        if (File.Exists(MainPath))
        {
            hadFile = true;
            if (TryRead(MainPath, out var data, out var why))
            {
                source = Source.Main;
                return data;
            }
            var aside = SetAside(MainPath);
            _mainIsBad = aside == null;
            Log.Warning($"Save file {MainPath} could not be read ({why}); it was kept as {aside ?? "is (could not be moved)"}. Trying the backup.");
        }
        if (File.Exists(BackupPath))
        {
            hadFile = true;
            if (TryRead(BackupPath, out var data, out var why))
            {
                source = Source.Backup;
                Log.Warning($"Progress was restored from the backup save {BackupPath}.");
                return data;
            }
            var aside = SetAside(BackupPath);
            Log.Warning($"Backup save {BackupPath} could not be read either ({why}); it was kept as {aside ?? "is (could not be moved)"}.");
        }
        if (hadFile) Log.Warning("No readable save file; starting a new profile.");
        else Log.Info($"No save file at {MainPath} yet; starting a new profile.");
        return null;
    }

    /// <summary>Encrypts and writes the record, keeping the previous file as the backup. Throws on failure.</summary>
    public void Write(UserData data)
    {
        if (_passPhrase == null) throw new InvalidOperationException("no save pass phrase is configured");
        var text = SaveCipher.Encrypt(data.ToJson(), _passPhrase);
        var bytes = Encoding.ASCII.GetBytes(text);
        var dir = Path.GetDirectoryName(MainPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = MainPath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // Renames, not copies: the old main file becomes the backup, then the new one takes its place. A crash
        // between the two leaves no main file, and loading then takes the backup, which is the last good save.
        if (File.Exists(MainPath) && !_mainIsBad) File.Move(MainPath, BackupPath, overwrite: true);
        File.Move(tmp, MainPath, overwrite: true);
        _mainIsBad = false;
    }

    private bool TryRead(string path, out UserData? data, out string why)
    {
        data = null;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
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
}
