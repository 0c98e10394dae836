using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// Resolves <c>#include "NAME.glsl"</c> lines in shader sources, so lighting and vertex stages shared by
/// several shaders are written once. Names are relative to the shader folder and may not leave it. Each
/// file is pasted at most once per source (so a shared file may declare uniforms), and a file that includes
/// itself, directly or through another, is an error rather than an endless expansion.
/// </summary>
public static class ShaderIncludes
{
    private static readonly Regex IncludeRx = new(@"^[ \t]*#[ \t]*include[ \t]+""([^""]+)""[ \t]*(?://.*)?$", RegexOptions.CultureInvariant);

    /// <summary>The source with every include line replaced by the named file's own expanded text.</summary>
    /// <param name="source">shader text</param>
    /// <param name="sourceName">file name used in error messages</param>
    /// <param name="folder">the folder include names are resolved in</param>
    /// <exception cref="FileNotFoundException">an included file is missing</exception>
    /// <exception cref="InvalidDataException">an include name leaves the folder, or files include each other</exception>
    public static string Expand(string source, string sourceName, string folder)
    {
        if (source.IndexOf("include", StringComparison.Ordinal) < 0) return source;
        var root = Path.GetFullPath(folder);
        var sb = new StringBuilder(source.Length + 1024);
        Append(sb, source, sourceName, root, new List<string>(), new HashSet<string>(StringComparer.Ordinal));
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string source, string sourceName, string root, List<string> stack, HashSet<string> done)
    {
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var m = IncludeRx.Match(line);
            if (!m.Success)
            {
                sb.Append(line);
                if (i < lines.Length - 1) sb.Append('\n');
                continue;
            }
            string name = m.Groups[1].Value;
            string where = $"{sourceName} line {i + 1}";
            string full = Resolve(root, name, where);
            if (stack.Contains(full))
                throw new InvalidDataException($"shader include \"{name}\" in {where} includes itself ({string.Join(" -> ", stack.Select(Path.GetFileName))} -> {name})");
            if (!done.Add(full)) continue;
            if (!File.Exists(full)) throw new FileNotFoundException($"shader include \"{name}\" (in {where}) not found in {root}", full);
            stack.Add(full);
            Append(sb, File.ReadAllText(full), name, root, stack, done);
            stack.RemoveAt(stack.Count - 1);
            sb.Append('\n');
        }
    }

    private static string Resolve(string root, string name, string where)
    {
        var full = Path.IsPathRooted(name) ? null : Path.GetFullPath(Path.Combine(root, name));
        if (full == null || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"shader include \"{name}\" in {where} must name a file inside the shader folder");
        return full;
    }
}
