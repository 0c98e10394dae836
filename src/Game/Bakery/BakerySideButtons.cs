using System.Numerics;
using Engine;
using Engine.UI;
using Pavo;

namespace Kestrova;

/// <summary>
/// The bakery's round side buttons: the shop, the daily quests (their panel lives here; a badge shows when one
/// can be claimed) and the gallery of finished cakes.
/// </summary>
public class BakerySideButtons : Behaviour
{
    public Button? shopButton, questButton, galleryButton;
    public GameObject? questBadge;
    public DailyQuestManager? quests;

    public bool QuestsOpen => quests != null && quests.GameObject.ActiveSelf;

    public static BakerySideButtons Build(Transform canvasRoot, Transform panelHost)
    {
        var T = UiTheme.Default;
        var column = UiBuilder.Node(canvasRoot, "SideButtons", new Vector2(150, 560));
        column.Place(new Vector2(0, 0.5f), new Vector2(150, 560), new Vector2(40, 140), new Vector2(0, 0.5f));
        var side = column.GameObject.AddComponent<BakerySideButtons>();
        side.shopButton = Round(column.Transform, "Shop", Pictograms.Kind.Bag, T.Primary, T.PrimaryDark, "BAKERY_SHOP", 0);
        side.questButton = Round(column.Transform, "Quests", Pictograms.Kind.Crown, T.Butter, Color.FromHex("E8B34E"), "BAKERY_QUESTS", 1);
        side.galleryButton = Round(column.Transform, "Gallery", Pictograms.Kind.Picture, T.Secondary, T.SecondaryDark, "BAKERY_CAKES", 2);
        var badge = UiBuilder.Image(side.questButton.Transform, "Badge", SpriteFactory.Circle(64), T.PrimaryDark);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(44, 44), new Vector2(6, 6), new Vector2(1, 1));
        side.questBadge = badge.GameObject;
        badge.GameObject.SetActive(false);
        side.quests = DailyQuestPanelLayout.Build(panelHost);
        return side;
    }

    private static Button Round(Transform parent, string name, Pictograms.Kind icon, Color face, Color shade, string labelKey, int slot)
    {
        var b = UiBuilder.IconButton(parent, name, Pictograms.Get(icon), face, shade, 132);
        b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(132, 132), new Vector2(0, -slot * 190f), new Vector2(0.5f, 1));
        var text = UiBuilder.Label(b.Transform, "Label", "", 32, UiTheme.Default.Text, bold: true, rectSize: new Vector2(180, 44)).Localized(labelKey);
        text.BestFit = true; text.MaxSize = 32; text.MinSize = 18; text.Wrap = false;
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(180, 44), new Vector2(0, -44), new Vector2(0.5f, 0));
        text.OutlineWidth = 4;
        text.OutlineColor = Color.White;
        return b;
    }

    protected override void Awake()
    {
        shopButton?.OnClick.AddListener(OpenShop);
        questButton?.OnClick.AddListener(OpenQuests);
        galleryButton?.OnClick.AddListener(OpenGallery);
        if (quests != null) quests.Closed += RefreshBadge;
    }

    protected override void OnEnable() => RefreshBadge();

    public void RefreshBadge()
    {
        var p = Profile.Instance;
        if (questBadge == null || quests == null || p == null) return;
        DailyQuestManager.UpdateDay();
        questBadge.SetActive(DailyQuestProgress.AnyClaimable(p, quests.Targets));
    }

    public void OpenQuests()
    {
        if (quests == null) return;
        SoundManager.Instance?.PlaySFX("click");
        quests.GameObject.SetActive(true);
        quests.CheckQuestStatus();
    }

    public void OpenGallery()
    {
        SoundManager.Instance?.PlaySFX("click");
        SceneManager.Instance?.OpenPopup(SceneID.Gallery, null);
    }

    public void OpenShop()
    {
        var m = SceneManager.Instance;
        if (m == null) return;
        SoundManager.Instance?.PlaySFX("click");
        m.ShowLoading(false, 1f, () =>
        {
            m.CloseScene(SceneID.UIBakery);
            m.OpenScene(SceneID.Shop, null, SceneOpenType.Additive);
        });
    }
}
