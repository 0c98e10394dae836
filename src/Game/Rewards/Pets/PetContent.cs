using Engine;

namespace Pavo;

/// <summary>Registers the pets' templates ("Pets/" + name) and their effects, once per run.</summary>
public static class PetContent
{
    public const string Folder = "Pets/";

    private sealed class Registered { }

    public static string TemplatePath(PetData pet) => Folder + (pet.name.Length > 0 ? pet.name : pet.id);

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        var res = runtime.Resources;
        PetEffects.Register(res);
        foreach (var pet in Catalogue())
        {
            var entry = pet;
            var path = TemplatePath(entry);
            if (!res.Exists(path)) res.RegisterTemplate(path, parent => PetModels.Build(entry, parent));
        }
    }

    /// <summary>The catalogue's pets, from the running catalogue when there is one.</summary>
    public static List<PetData> Catalogue()
    {
        var live = PetManager.Instance?.Pets;
        return live is { Count: > 0 } ? live : CatalogueLoader.Load<PetData>(PetDataHolder.File);
    }
}
