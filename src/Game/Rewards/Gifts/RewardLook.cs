using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>Pieces the reward screens share: the title ribbon, the coin effect, and the way back to the bakery.</summary>
public static class RewardLook
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>A coloured ribbon at the top with the screen's title.</summary>
    public static Text TitleRibbon(Transform root, string text, Color face, Color shade, Vector2 size, float top)
    {
        var ribbon = UiBuilder.Image(root, "Title", SpriteFactory.RoundedRect(T.Radius), face);
        ribbon.RectTransform.Place(new Vector2(0.5f, 1), size, new Vector2(0, top), new Vector2(0.5f, 1));
        UiBuilder.AddShadow(ribbon, 14f, new Vector2(0, -10));
        var title = UiBuilder.Label(ribbon.Transform, "Label", text, 76, T.TextLight, bold: true);
        title.RectTransform.Stretch(20, 0, 20, 0);
        title.ShadowOffset = new Vector2(0, -5);
        title.ShadowColor = shade.WithAlpha(0.7f);
        title.BestFit = true; title.MaxSize = 76; title.MinSize = 40;
        return title;
    }

    /// <summary>A coin effect over the whole canvas: the effect lives on an active node, its coins wait, hidden,
    /// in the group below it (placed where the coins should start).</summary>
    public static CollectEffect CoinEffect(Transform root, Vector2 at, float coinSize, float radius, int count)
    {
        var host = UiBuilder.Node(root, "CollectEffect").Stretch();
        var group = UiBuilder.Node(host.Transform, "Coins", new Vector2(10, 10));
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), at);
        var coin = UiBuilder.Image(group.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.SizeDelta = new Vector2(coinSize, coinSize);
        var effect = host.GameObject.AddComponent<CollectEffect>();
        effect.group = group.Transform;
        effect.radius = radius;
        effect.objectCount = count;
        group.GameObject.SetActive(false);
        return effect;
    }

    /// <summary>Leaves a reward screen for the bakery: an interstitial under the popup shield, then the cover,
    /// then the screen closes and the bakery opens (told whether a finished level came along).</summary>
    public static void BackToBakery(SceneID screen, string interstitialPlace)
    {
        var m = SceneManager.Instance;
        if (m == null) return;
        m.ShowPopupShield();
        Ads.ShowInterstitial(() =>
        {
            var mm = SceneManager.Instance;
            if (mm == null) return;
            mm.HidePopupShield();
            mm.ShowLoading(false, 1f, () =>
            {
                mm.CloseScene(screen);
                mm.OpenScene(SceneID.UIBakery, !(ResultLevel.Current?.LevelObject).IsAlive(), SceneOpenType.Additive);
            });
        }, interstitialPlace);
    }

    private static readonly Color VideoGreen = Color.FromHex("6FD39A");
    private static readonly Color VideoGreenDark = Color.FromHex("43AE74");

    /// <summary>A green button with a video badge: the rewarded-video action of the reward screens.</summary>
    public static Button VideoButton(Transform parent, string name, string label, Vector2 size, Vector2 position)
    {
        var b = UiBuilder.Button(parent, name, "", VideoGreen, VideoGreenDark, size);
        b.RectTransform.Place(new Vector2(0.5f, 0), size, position);
        var face = b.Transform.Find("Face")!;
        var badge = UiBuilder.Image(face, "Video", SpriteFactory.RoundedRect(24), Color.White.WithAlpha(0.95f));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 88), new Vector2(40, 0), new Vector2(0, 0.5f));
        var play = UiBuilder.Image(badge.Transform, "Play", SpriteFactory.Icon(IconKind.Play, 96), VideoGreenDark);
        play.RaycastTarget = false;
        play.RectTransform.Stretch(28, 18, 24, 18);
        var text = UiBuilder.Label(face, "Label", label, 72, T.TextLight, bold: true, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(170, 0, 30, 0);
        text.ShadowOffset = new Vector2(0, -4);
        text.ShadowColor = VideoGreenDark.WithAlpha(0.8f);
        text.BestFit = true; text.MaxSize = 72; text.MinSize = 36;
        return b;
    }
}
