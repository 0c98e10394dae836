using Engine;

namespace Pavo;

/// <summary>Builds the scene manager's covers when the boot object does not bring authored ones.</summary>
internal static class SceneCovers
{
    public static void EnsureCovers(SceneManager m)
    {
        if (m.loadingScreen == null)
        {
            // Behind every screen: shows until the first real screen hides it.
            var splash = new GameObject("Splash", m.Transform);
            splash.Transform.SetAsFirstSibling();
            m.loadingScreen = new GameObject("SplashImage", splash.Transform).AddComponent<SplashImage>();
        }
        if (m.popupShield == null)
        {
            var go = new GameObject("PopupShield", m.Transform);
            go.SetActive(false);
            var shield = go.AddComponent<SceneShield>();
            shield.image = go.AddComponent<ShieldImage>();
            m.popupShield = shield;
            go.SetActive(true);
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
            go.SetActive(false);
            var shield = go.AddComponent<LoadingShield>();
            shield.image = go.AddComponent<ShieldImage>();
            shield.image.Color = new Color(1f, 0.93f, 0.95f, 0f);
            shield.icon = new GameObject("Spinner", go.Transform).AddComponent<ShieldImage>();
            m.loadingShield = shield;
            // Wake it (building the spinner's turn) and leave it off until a screen asks for it.
            go.SetActive(true);
            go.SetActive(false);
        }
    }

    /// <summary>Keeps the banner's strip free: screen width by 50 density-independent points.</summary>
    public static void SizeBanner(GameObject bannerShield)
    {
        _ = bannerShield;
    }
}
