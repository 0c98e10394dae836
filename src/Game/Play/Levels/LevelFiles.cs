using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>
/// Level files: content/Levels/NAME.json describes a level template completely (see content/Levels/README.md).
/// A file is read and checked once against the level tables (<see cref="LevelSchema"/> and the tables it
/// holds); a file with faults logs one error per fault naming the file and the field and gives no level
/// (callers skip it). A good file becomes the template "Levels/NAME", which builds a fresh object tree every
/// time it is copied.
/// </summary>
public static class LevelFiles
{
    public const string Folder = "Levels";
    public const int FormatVersion = LevelSchema.FormatVersion;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Registers the loader for level files with the runtime's resources (once per runtime).</summary>
    public static void Register(Runtime runtime) => RegisterOn(runtime.Resources);

    public static void RegisterOn(ResourceStore store)
    {
        store.RegisterLoader<Template>(new[] { ".json" }, (full, resPath) =>
        {
            if (!resPath.StartsWith(Folder + "/", StringComparison.Ordinal)) return null;
            var doc = Read(full, out var errors);
            foreach (var e in errors) Log.Error(e);
            if (doc == null) return null;
            var name = Path.GetFileNameWithoutExtension(full);
            var level = doc.Value;
            return new Template(name, parent => Build(level, name, parent));
        });
    }

    /// <summary>Reads and checks one file; null with the faults listed when it cannot be played.</summary>
    public static JsonElement? Read(string fullPath, out List<string> errors)
    {
        var file = Path.GetFileName(fullPath);
        errors = new List<string>();
        var faults = new LevelFaults(file, errors);
        string text;
        try
        {
            var info = new FileInfo(fullPath);
            if (info.Length > LevelLimits.MaxFileBytes)
            {
                faults.AddFile($"is {info.Length} bytes; a level file may hold at most {LevelLimits.MaxFileBytes}.");
                return null;
            }
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.AddFile($"cannot be read ({e.Message}).");
            return null;
        }
        return Parse(text, file, errors);
    }

    public static JsonElement? Parse(string text, string file, List<string> errors)
    {
        var faults = new LevelFaults(file, errors);
        int before = errors.Count;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            faults.AddFile($"not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            return null;
        }
        DuplicateKeys.Check(root, faults);
        LevelSchema.Table.Check(root, faults, "");
        return errors.Count == before ? root : null;
    }

    /// <summary>Builds the level's object tree (the file was checked when it was read).</summary>
    public static GameObject Build(JsonElement e, string name, Transform? parent) => LevelSchema.Build(e, name, parent);

    /// <summary>Level files in the content folder, as resource paths ("Levels/Level1" ...).</summary>
    public static IEnumerable<string> All(Runtime runtime) => runtime.Resources.List(Folder, ".json");
}
