using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>The decoration models as resources, registered once per runtime: the small pieces under
/// <see cref="MiniFolder"/>, the toppers under <see cref="BigFolder"/> (each model built once and copied), and each one's icon, rendered from its
/// model on first use.</summary>
public static class DecorContent
{
    public const string MiniFolder = "Decor/Mini/";
    public const string BigFolder = "Decor/Big/";
    public const string IconFolder = "Sprites/Decor/";
    /// <summary>The templates the decoration settings name (the lighter, the target marker, the lighting burst).</summary>
    public const string LighterPath = "Decor/Lighter", MarkerPath = "Decor/CandleTargetMarker", BurstPath = "Decor/CandleFlameBurst";

    private sealed class Registered { }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        var res = runtime.Resources;
        foreach (var id in MiniDecorModels.Ids)
        {
            string path = MiniFolder + id;
            if (!res.Exists(path)) res.RegisterPrototype(path, parent => MiniDecorModels.Build(id, parent));
        }
        if (!res.Exists(LighterPath)) res.RegisterPrototype(LighterPath, parent => Batlua.Build(parent, MiniDecorManual.PieceLayer));
        if (!res.Exists(MarkerPath)) res.RegisterPrototype(MarkerPath, parent => HighLight.Build(parent, MiniDecorManual.PieceLayer));
        if (!res.Exists(BurstPath)) res.RegisterPrototype(BurstPath, parent => ParticlePresets.Sparkles(Vector3.Zero, parent).GameObject);
        foreach (var id in BigDecorModels.Ids)
        {
            string path = BigFolder + id;
            if (!res.Exists(path)) res.RegisterPrototype(path, parent => BigDecorModels.Build(id, parent));
        }
    }

    /// <summary>A copy of a small piece's model; an unknown id falls back as <see cref="MiniDecorModels.Build"/> does.</summary>
    public static GameObject Mini(string id, Transform? parent)
    {
        Ensure(Runtime.Current);
        var template = Resources.LoadTemplate(MiniFolder + id);
        return template?.Instantiate(parent) ?? MiniDecorModels.Build(id, parent);
    }

    /// <summary>A copy of a topper's model.</summary>
    public static GameObject Big(string id, Transform? parent)
    {
        Ensure(Runtime.Current);
        var template = Resources.LoadTemplate(BigFolder + id);
        return template?.Instantiate(parent) ?? BigDecorModels.Build(id, parent);
    }

    /// <summary>The icon of a piece or topper, rendered from its model once (null without a renderer).</summary>
    public static Sprite? Icon(string folder, string id)
    {
        var rt = Runtime.Current;
        Ensure(rt);
        var template = folder + id;
        if (!Graphics.IsAvailable || !rt.Resources.Exists(template)) return null;
        var path = IconFolder + template;
        if (!rt.Resources.Exists(path)) rt.Resources.Register(path, () => SkinIcons.Render(template));
        return rt.Resources.Load<Sprite>(path);
    }
}
