using System.Reflection;
using Engine;

namespace Pavo.Demos;

/// <summary>Marks a sandbox scene that shows one engine feature; run it with --demo NAME.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DemoAttribute : Attribute
{
    public DemoAttribute(string name, string description) { Name = name; Description = description; }
    public string Name { get; }
    public string Description { get; }
}

/// <summary>A sandbox: builds its objects into the runtime when started.</summary>
public interface IDemo
{
    void Build(Runtime runtime);
}

public static class DemoCatalog
{
    public static IReadOnlyList<(string Name, string Description, Type Type)> All { get; } =
        typeof(DemoCatalog).Assembly.GetTypes()
            .Select(t => (t, a: t.GetCustomAttribute<DemoAttribute>()))
            .Where(x => x.a != null && typeof(IDemo).IsAssignableFrom(x.t))
            .Select(x => (x.a!.Name, x.a.Description, x.t))
            .OrderBy(x => x.Name, StringComparer.Ordinal)
            .ToArray();

    public static IDemo? Create(string name)
    {
        foreach (var d in All) if (d.Name == name) return (IDemo)Activator.CreateInstance(d.Type)!;
        return null;
    }
}
