using System.Globalization;

namespace Pavo;

/// <summary>
/// The faults found in one level file, each naming the file and the field
/// (<c>Level file 'Level3.json': field 'layers[0].mesh.shape': must be one of round, square</c>).
/// Field paths join keys with dots and give array items by index.
/// </summary>
public sealed class LevelFaults
{
    private readonly List<string> _list;

    public LevelFaults(string file, List<string>? list = null)
    {
        File = file;
        _list = list ?? new List<string>();
    }

    public string File { get; }
    public IReadOnlyList<string> List => _list;
    public int Count => _list.Count;

    public void Add(string field, string problem) =>
        _list.Add(field.Length == 0 ? $"Level file '{File}': {problem}" : $"Level file '{File}': field '{field}': {problem}");

    /// <summary>A fault of the file as a whole (it cannot be read, it is not JSON).</summary>
    public void AddFile(string problem) => _list.Add($"Level file '{File}': {problem}");

    public static string Key(string path, string key) => path.Length == 0 ? key : path + "." + key;
    public static string Item(string path, int index) => $"{path}[{index}]";
    public static string Number(double v) => v.ToString(CultureInfo.InvariantCulture);
}
