using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Pavo;

/// <summary>
/// Component classes a level file may name, by class name: only classes marked <see cref="LevelComponentAttribute"/>
/// (test assemblies loaded later are searched on demand). Every other name is refused with the reason.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> ByName = new(StringComparer.Ordinal);

    /// <summary>The class a level file may use under this name, or null.</summary>
    public static Type? Find(string name) => ByName.GetOrAdd(name, Search);

    /// <summary>Why a name cannot be used, or null when it can.</summary>
    public static string? Refusal(string name)
    {
        if (Find(name) != null) return null;
        return AnyComponentNamed(name)
            ? $"'{name}' is not allowed in level files (only steps and tool components marked for them are)"
            : $"'{name}' is not a known component class";
    }

    /// <summary>Every allowed class in the loaded assemblies (for the schema listing and its test).</summary>
    public static IEnumerable<Type> All() =>
        Types().Where(IsAllowed).GroupBy(t => t.Name).Select(g => g.First()).OrderBy(t => t.Name, StringComparer.Ordinal);

    private static Type? Search(string name)
    {
        // The game's classes come before the test assemblies'.
        foreach (var t in Types())
            if (t.Name == name && IsAllowed(t)) return t;
        return null;
    }

    private static bool AnyComponentNamed(string name)
    {
        foreach (var t in Types())
            if (t.Name == name && typeof(Component).IsAssignableFrom(t)) return true;
        return false;
    }

    private static bool IsAllowed(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null &&
        t.GetCustomAttribute<LevelComponentAttribute>(inherit: false) != null;

    private static IEnumerable<Type> Types()
    {
        var game = typeof(ComponentTypes).Assembly;
        foreach (var t in SafeTypes(game)) yield return t;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm == game || asm.IsDynamic) continue;
            foreach (var t in SafeTypes(asm)) yield return t;
        }
    }

    private static Type[] SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(x => x != null).ToArray()!; }
    }
}
