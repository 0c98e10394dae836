/*
 * Saves one rendered cake per colour set into the player's profile, then opens the bakery and,
 * after a short delay, the gallery popup on top of it.
 */
using Engine;
using Kestrova;

namespace Pavo.Demos;

/// <summary>The gallery popup over the bakery with nine finished cakes, their pictures read from the data folder.</summary>
[Demo("gallery", "the gallery of finished cakes: pooled rows of framed pictures loaded off the main thread")]
public sealed class GalleryDemo : IDemo
{
    private static readonly string[][] Looks =
    {
        new[] { "FFB3C7", "FFF1DA", "B9E6D8" }, new[] { "C9B8F5", "FFE3EC", "FFD77E" }, new[] { "8FCBFF", "FFFFFF", "FFB3C7" },
        new[] { "FFD77E", "FF9DB8", "FFF1DA" }, new[] { "B9E6D8", "C9B8F5", "FFFFFF" }, new[] { "FFE3EC", "8FCBFF", "FFD77E" },
        new[] { "F7C6A3", "FFF1DA", "E8506E" }, new[] { "FFFFFF", "FFB3C7", "C9B8F5" }, new[] { "FF9DB8", "FFE3EC", "B9E6D8" },
    };

    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        var m = DemoStage.Scenes();
        var p = Profile.Instance;
        // Cakes 1, 4 and 7 (counting from zero) get no cherry. The index is also the seed and,
        // plus one, the saved name, DemoCake1 to DemoCake9. Without a profile nothing is saved,
        // yet the popup still opens.
        if (p != null)
            for (int i = 0; i < Looks.Length; i++)
                p.SaveGallery(ResultDemo.RenderCake(Looks[i], cherry: i % 3 != 1, seed: i), "DemoCake" + (i + 1));
        UIGlobal.ShowCoinInfo();
        m.OpenScene(SceneID.UIBakery, true, SceneOpenType.Additive);
        runtime.Scheduler.Delay(0.6f, () => m.OpenPopup(SceneID.Gallery, null));
        Log.Info($"gallery demo: {p?.GalleryCakes?.Count ?? 0} cakes");
    }
}
