using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>Helpers for showing a tool's model on its own (icons, gift turntable, previews).</summary>
public static class ModelShowcase
{
    /// <summary>Turns off the game's behaviours in a model (the tool logic) and keeps the engine's (renderers,
    /// particles, animation), so the copy only looks like the tool.</summary>
    public static void Inert(GameObject model)
    {
        foreach (var b in model.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b.GetType().Namespace?.StartsWith("Engine", StringComparison.Ordinal) != true) b.Enabled = false;
    }

    /// <summary>The uniform scale that makes <paramref name="holder"/>'s model <paramref name="height"/> tall; the
    /// model's own position is shifted so its base sits on the holder's origin, centred across. Measure a holder
    /// that has no parent yet (its scale is then its own).</summary>
    public static float Fit(GameObject holder, float height)
    {
        var renderers = holder.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0 || holder.Transform.ChildCount == 0) return 1f;
        var b = renderers[0].WorldBounds;
        foreach (var r in renderers) { b.Encapsulate(r.WorldBounds.Min); b.Encapsulate(r.WorldBounds.Max); }
        var scale = holder.Transform.LossyScale;
        float tall = b.Size.Y / Math.Max(1e-4f, scale.Y);
        if (tall <= 1e-4f) return 1f;
        var model = holder.Transform.GetChild(0);
        var baseCentre = new Vector3(b.Center.X, b.Min.Y, b.Center.Z);
        var offset = holder.Transform.InverseTransformPoint(baseCentre);
        model.Position -= holder.Transform.TransformVector(offset);
        return height / tall;
    }
}
