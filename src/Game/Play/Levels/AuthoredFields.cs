using System.Collections.Concurrent;
using System.Reflection;

namespace Pavo;

/// <summary>One field a level file may set: the field and its limits.</summary>
public sealed record AuthoredField(FieldInfo Field, AuthoredAttribute Rules)
{
    public string Name => Field.Name;
}

/// <summary>The fields of a class marked <see cref="AuthoredAttribute"/>, by name (inherited ones included); cached per class.</summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, AuthoredField>> Cache = new();

    public static IReadOnlyDictionary<string, AuthoredField> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static IReadOnlyDictionary<string, AuthoredField> Collect(Type type)
    {
        var d = new Dictionary<string, AuthoredField>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var rules = f.GetCustomAttribute<AuthoredAttribute>();
            if (rules == null) continue;
            if (f.IsInitOnly) throw new InvalidOperationException($"{type.Name}.{f.Name} is marked authored but is read-only.");
            d[f.Name] = new AuthoredField(f, rules);
        }
        return d;
    }
}
