using System.Numerics;
using Engine;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>Builds the scene manager's covers when the boot object does not bring authored ones.</summary>
internal static class SceneCovers
{
    /// <summary>Height of the banner strip in density-independent points.</summary>
    public const float BannerPoints = 50f;
    /// <summary>The desktop reports no density; take the baseline one (1 point = 1 pixel).</summary>
    public const float DesktopDpi = 160f;

    private static UiTheme T => UiTheme.Default;

    public static void EnsureCovers(SceneManager m)
    {
        var parent = m.Transform;
        if (m.loadingScreen == null)
        {
            // Behind every screen: shows until the first real screen hides it.
            var splash = FrameworkLook.Layer(parent, "Splash", FrameworkLook.SplashSort);
            var image = FrameworkLook.Backdrop(splash.Transform, "SplashImage");
            FrameworkLook.CakeIcon(image.Transform, 160f);
            FrameworkLook.GameTitle(image.Transform, -230f);
            m.loadingScreen = image;
        }
        if (m.popupShield == null)
        {
            var layer = FrameworkLook.Layer(parent, "PopupShield", FrameworkLook.PopupShieldSort);
            var go = layer.GameObject;
            go.SetActive(false);
            var shield = go.AddComponent<SceneShield>();
            shield.image = FullScreen(go.Transform, "Dim", Color.Black);
            m.popupShield = shield;
            Wake(go);
        }
        if (m.bannerShield == null)
        {
            var layer = FrameworkLook.Layer(parent, "BannerShield", FrameworkLook.BannerSort);
            var banner = UiBuilder.Image(layer.Transform, "Banner", null, T.Track);
            banner.RectTransform.AnchorMin = Vector2.Zero;
            banner.RectTransform.AnchorMax = new Vector2(1, 0);
            banner.RectTransform.Pivot = new Vector2(0.5f, 0);
            banner.RectTransform.SizeDelta = new Vector2(0, 120);
            banner.RectTransform.AnchoredPosition = Vector2.Zero;
            m.bannerShield = layer.GameObject;
            m.bannerShield.SetActive(false);
        }
        if (m.loadingShield == null)
        {
            var layer = FrameworkLook.Layer(parent, "LoadingShield", FrameworkLook.LoadingShieldSort);
            var go = layer.GameObject;
            go.SetActive(false);
            var shield = go.AddComponent<LoadingShield>();
            // Opaque when shown: the game's backdrop colour, so a cover between screens reads as a soft blink.
            shield.image = FullScreen(go.Transform, "Cover", T.Background.WithAlpha(0f));
            var icon = UiBuilder.Image(go.Transform, "Spinner", SpriteFactory.Ring(256, 26f), T.Primary.WithAlpha(0f));
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150));
            var dot = UiBuilder.Image(icon.Transform, "Dot", SpriteFactory.Circle(64), T.PrimaryDark);
            dot.RaycastTarget = false;
            dot.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(34, 34), new Vector2(0, -12));
            shield.icon = icon;
            m.loadingShield = shield;
            Wake(go);
        }
    }

    private static UiImage FullScreen(Transform parent, string name, Color color)
    {
        var img = UiBuilder.Image(parent, name, null, color);
        img.RectTransform.Stretch();
        return img;
    }

    // Wakes a cover built inactive (its creation step needs its parts assigned first), then leaves it off.
    private static void Wake(GameObject go)
    {
        go.SetActive(true);
        go.SetActive(false);
    }

    /// <summary>Keeps the banner's strip free: the view's width by 50 density-independent points.</summary>
    public static void SizeBanner(GameObject bannerShield)
    {
        if (bannerShield.Transform.ChildCount == 0) return;
        var rt = bannerShield.Transform.GetChild(0).GameObject.GetComponent<RectTransform>();
        var canvas = bannerShield.GetComponent<Canvas>();
        if (rt == null || canvas == null) return;
        float pixels = DesktopDpi / 160f * BannerPoints;
        float scale = Canvas.ComputeScale(canvas.ReferenceResolution, canvas.MatchWidthOrHeight, Screen.Width, Screen.Height);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, pixels / scale);
    }
}
