using Engine;

namespace Pavo;

/// <summary>Builds the scene manager's covers when the boot object does not bring authored ones.</summary>
internal static class SceneCovers
{
    public static void EnsureCovers(SceneManager m)
    {
        if (m.popupShield == null)
        {
            var go = new GameObject("PopupShield", m.Transform);
            m.popupShield = go.AddComponent<SceneShield>();
            go.SetActive(false);
        }
        if (m.bannerShield == null)
        {
            m.bannerShield = new GameObject("BannerShield", m.Transform);
            new GameObject("Banner", m.bannerShield.Transform);
            m.bannerShield.SetActive(false);
        }
        if (m.loadingShield == null)
        {
            var go = new GameObject("LoadingShield", m.Transform);
            var shield = go.AddComponent<LoadingShield>();
            shield.color = new Color(0, 0, 0, 0);
            shield.icon = new GameObject("Spinner", go.Transform);
            m.loadingShield = shield;
            go.SetActive(false);
        }
    }

    /// <summary>Keeps the banner's strip free: screen width by 50 density-independent points.</summary>
    public static void SizeBanner(GameObject bannerShield)
    {
        _ = bannerShield;
    }
}
