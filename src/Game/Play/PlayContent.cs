using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Resources of the level play, registered once per runtime on first use: level files, the cake renderer and
/// materials, the chest key and the photo step templates.
/// </summary>
public static class PlayContent
{
    private sealed class Registered { }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        LevelFiles.Register(runtime);
        CakeRenderer.RegisterResources(runtime);
        PhotoManual.RegisterTemplates(runtime);
        // The piping tools bring the pastry bag's skins, the stroke template and the chest key.
        PipingContent.Ensure(runtime);
        FillContent.Ensure(runtime);
        // The catalogue hands out guide lines to the piping steps.
        var assets = AssetManager.Instance;
        if (assets != null && assets.guideline == null) assets.guideline = Guideline.NewTemplate();
    }
}
