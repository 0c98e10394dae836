using Engine;
using Engine.UI;
using Pavo;

namespace Kestrova;

/// <summary>Pictures of the furniture for the upgrade cards, rendered once from the models themselves.</summary>
public static class UpgradeIcons
{
    public const string Folder = "Bakery/Furniture/";

    /// <summary>Registers every furniture model as a template under <see cref="Folder"/> (once per runtime).</summary>
    public static void EnsureTemplates()
    {
        var res = Runtime.Current.Resources;
        foreach (var name in BakeryFurniture.Names)
            if (!res.Exists(Folder + name))
                res.RegisterTemplate(Folder + name, parent => BakeryFurniture.Build(name, parent!, 0)!);
    }

    /// <summary>The icon of the item stage at <paramref name="stage"/> (in purchase order), or null without a
    /// screen to render on.</summary>
    public static Sprite? Item(int stage)
    {
        var names = BakeryUpgradeStages.ItemPlacements(BakeryUpgradeStages.Room.Bakery);
        if (stage < 0 || stage >= names.Length) return null;
        EnsureTemplates();
        string path = Folder + names[stage].Model;
        var cache = Runtime.Current.GetOrAddService(_ => new Cache()).Icons;
        if (cache.TryGetValue(path, out var icon)) return icon;
        icon = SkinIcons.Render(path);
        if (icon != null) cache[path] = icon;
        return icon;
    }

    private sealed class Cache { public readonly Dictionary<string, Sprite> Icons = new(); }
}
