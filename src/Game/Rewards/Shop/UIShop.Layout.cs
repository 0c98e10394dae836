/*
 * Builds the shop's whole interface in code. BuildLayout runs once from Awake when no cards exist
 * yet, and stores the buttons, texts, lists and previews in the fields that the shop's logic then
 * drives. The order of creation matters: the stage comes before the previews that stand on it, and
 * the tab faces are later found by child index. Lists, glows and the missing-coins line start
 * hidden, and ShowTab or RefreshUnlockButton decides when they appear.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

public partial class UIShop
{
    private static UiTheme T => UiTheme.Default;
    /// <summary>
    /// Tab i takes look i, so the order here must match Tabs and the click listeners added in
    /// Awake.
    /// </summary>
    private static readonly (Pictograms.Kind Icon, string Label)[] TabLooks =
    {
        (Pictograms.Kind.PipingBag, "BAGS"), (Pictograms.Kind.Shaker, "SHAKERS"), (Pictograms.Kind.Jug, "JUGS"), (Pictograms.Kind.Paw, "PETS"),
    };
    /// <summary>
    /// The window measures 924 by 524 inside its 18-unit margins, about 1.76 to 1. The picture's
    /// 1.79 to 1 is close to that, so stretching it to fill the window barely distorts the cake.
    /// Change both shapes together.
    /// </summary>
    private const int PreviewWidth = 768, PreviewHeight = 430;

    private void BuildLayout()
    {
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;
        FrameworkLook.Backdrop(root);
        RewardLook.TitleRibbon(root, Localization.Get("SHOP_TITLE"), T.Primary, T.PrimaryDark, new Vector2(480, 130), -170).Localized("SHOP_TITLE");
        closeButton = UiBuilder.IconButton(root, "Close", IconKind.Close, T.Primary, T.PrimaryDark, 120);
        closeButton.RectTransform.Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-36, -40), new Vector2(1, 1));

        // The live preview: the little stage's picture in a rounded window.
        var stage = ShopPreviewStage.Build(Transform, PreviewWidth, PreviewHeight);
        var frame = UiBuilder.Panel(root, "Preview", Color.White, new Vector2(960, 560), 56);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(960, 560), new Vector2(0, -325), new Vector2(0.5f, 1));
        var window = UiBuilder.Node(frame.Transform, "Window").Stretch(18, 18, 18, 18);
        // The mask clips the picture to the rounded sprite of the image added next, which gives
        // the window its round corners.
        window.GameObject.AddComponent<Mask>();
        var windowBack = window.GameObject.AddComponent<UiImage>();
        windowBack.Sprite = SpriteFactory.RoundedRect(40);
        windowBack.Color = Color.White;
        var picture = UiBuilder.Node(window.Transform, "Picture").Stretch();
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.Texture = stage.picture;
        raw.RaycastTarget = false;

        // All four previews share this one stage and camera, so ShowTab hides the others before it
        // shows one.
        pastryBagPreview = MakePreview<PastryBagPreview>(stage, GiftItemType.IcingBag);
        sprinkleBottlePreview = MakePreview<SprinkleBottlePreview>(stage, GiftItemType.SprinkleCup);
        glazePreview = MakePreview<GlazeToolPreview>(stage, GiftItemType.GlazeCup);
        petPreview = MakePreview<PetPreview>(stage, GiftItemType.Pet);

        var tabs = UiBuilder.Node(root, "Tabs", new Vector2(1000, 170));
        tabs.Place(new Vector2(0.5f, 1), new Vector2(1000, 170), new Vector2(0, -905), new Vector2(0.5f, 1));
        var counts = new Text?[4];
        for (int i = 0; i < 4; i++)
        {
            tabButtons[i] = BuildTab(tabs.Transform, i, out counts[i]);
            // BuildTab hands out only the selected face's count. The unselected face is child 1,
            // and its label is fetched by name so that SetCount can keep both in step.
            _countCopies[i] = tabButtons[i]!.Transform.GetChild(1).Find("Count")!.GameObject.GetComponent<Text>();
        }
        (pastryBagItemCountText, sprinkleItemCountText, glazeToolItemCountText, petItemCountText) = (counts[0], counts[1], counts[2], counts[3]);

        // The factory decides the card class, and through it which profile data the cards of a
        // list read and buy.
        scrollIcingPipe = BuildList(root, "Bags", out characterItems, () => new GameObject("Item").AddComponent<CharacterItemView>());
        scrollStorage = BuildList(root, "Shakers", out storageItems, () => new GameObject("Item").AddComponent<StorageItemView>());
        scrollGalzeTool = BuildList(root, "Jugs", out glazeItems, () => new GameObject("Item").AddComponent<GlazeToolItemView>());
        scrollPet = BuildList(root, "Pets", out petItems, () => new GameObject("Item").AddComponent<PetItemView>());

        BuildUnlockButton(root);
    }

    /// <summary>
    /// Inside this method T is the preview type and hides the theme property of the same name.
    /// </summary>
    private T MakePreview<T>(ShopPreviewStage stage, GiftItemType kind) where T : Behaviour, IShopPreview, new()
    {
        // Built asleep: it wakes up with its stage set, the first time it is shown.
        var go = new GameObject(kind + "Preview", stage.Transform) { Layer = ShopPreviewStage.Layer };
        // Must come before AddComponent: SprinkleBottlePreview, for one, reads its stage in Awake
        // and would lay its path under its own node if the stage were still missing.
        go.SetActive(false);
        var preview = go.AddComponent<T>();
        // The stage field is not part of the type constraint, so each preview class is matched by
        // hand. A new class needs its own line here, or its stage stays null.
        if (preview is PastryBagPreview bag) bag.stage = stage;
        if (preview is PetPreview pet) pet.stage = stage;
        if (preview is GlazeToolPreview glaze) glaze.stage = stage;
        if (preview is SprinkleBottlePreview shaker) shaker.stage = stage;
        return preview;
    }

    private static Button BuildTab(Transform parent, int i, out Text count)
    {
        var size = new Vector2(232, 160);
        // An invisible image takes the clicks for the whole tab. The faces and icons on it ignore
        // the pointer, so the button works the same whichever face is showing.
        var hit = UiBuilder.Image(parent, "Tab" + i, null, Color.Clear);
        // Centres the four tabs in the row at -372, -124, 124 and 372. At 232 wide they leave gaps
        // of 16 and reach 488 to either side, inside the row's 1000.
        hit.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2((i - 1.5f) * 248f, 0));
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        Text? first = null;
        // The selected face is made first and becomes child 0, the unselected one child 1. ShowTab
        // switches them by these indices, so nothing may be added to the tab ahead of them.
        for (int look = 0; look < 2; look++)
        {
            bool on = look == 0;
            var face = UiBuilder.Panel(hit.Transform, on ? "Selected" : "Unselected", on ? T.Primary : Color.White, size, 44, shadow: on);
            face.RaycastTarget = false;
            face.RectTransform.Stretch();
            var icon = UiBuilder.Image(face.Transform, "Icon", Pictograms.Get(TabLooks[i].Icon), on ? Color.White : T.PrimaryDark);
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(84, 84), new Vector2(0, -18), new Vector2(0.5f, 1));
            var label = UiBuilder.Label(face.Transform, "Count", "0/12", 40, on ? Color.White : T.Text, bold: true);
            label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(0, 12));
            first ??= label;
            if (!on) face.GameObject.SetActive(false);
        }
        count = first!;
        return button;
    }

    /// <summary>
    /// Makes one horizontal list with all its cards, hidden until its tab is opened. The cards
    /// carry no data yet; ShowTab hands it to them.
    /// </summary>
    private static ScrollRect BuildList(Transform root, string name, out ShopItemView[] views, Func<ShopItemView> make)
    {
        var scroll = UiBuilder.ScrollView(root, name, new Vector2(1080, 600), out var content);
        scroll.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1080, 590), new Vector2(0, -1080), new Vector2(0.5f, 1));
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.MovementType = MovementType.Clamped;
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        // The content is two pages wide in a view one page wide, so the scroll position 0 is
        // exactly the first page and 1 the second. UnlockRandom relies on this when it scrolls to
        // a card.
        content.SizeDelta = new Vector2(PageWidth * 2, 0);
        content.AnchoredPosition = Vector2.Zero;
        views = new ShopItemView[ItemsPerKind];
        for (int i = 0; i < ItemsPerKind; i++)
        {
            // Six cards to a page, in two rows of three. Card 10 gives page 1, column 1 and row 1
            // (10 % 6 = 4, 4 / 3 = 1), which puts it at x = 1080 + 90 + 315 = 1485 and y = -20 -
            // 280 = -300.
            int page = i / 6, col = i % 3, row = i % 6 / 3;
            var view = make();
            view.Transform.SetParent(content.Transform, worldPositionStays: false);
            view.GameObject.Name = name + (i + 1);
            BuildItem(view, new Vector2(page * PageWidth + 90 + col * 315, -20 - row * ItemPitch));
            views[i] = view;
        }
        scroll.GameObject.SetActive(false);
        return scroll;
    }

    // Two rows of cards end 278 units above the bottom, leaving a clear band for the missing-coins line
    // between them and the unlock button.
    private const float ItemHeight = 262f, ItemPitch = 280f;

    /// <summary>
    /// Builds the looks of one card and hands the parts that change to the view's fields. The icon
    /// has no sprite at this point, because the card does not know its skin yet.
    /// </summary>
    private static void BuildItem(ShopItemView view, Vector2 position)
    {
        var size = new Vector2(290, ItemHeight);
        var rt = view.GameObject.AddComponent<RectTransform>();
        // Anchor and pivot are both the top left corner, so the x stored here is the card's left
        // edge in the content. UnlockRandom divides it by the page width to find the card's page.
        rt.Place(new Vector2(0, 1), size, position, new Vector2(0, 1));
        var card = UiBuilder.Panel(view.Transform, "Panel", Color.White, size, 44);
        card.RectTransform.Stretch();
        card.RaycastTarget = false;
        view.panel = card.Transform;
        var glow = UiBuilder.Image(card.Transform, "Focus", SpriteFactory.RoundedRect(44, 10), T.Butter);
        glow.RaycastTarget = false;
        // Negative margins let the glow stand out 6 units past the card on each side.
        glow.RectTransform.Stretch(-6, -6, -6, -6);
        glow.GameObject.SetActive(false);
        view.FocusEff = glow.GameObject;

        view.image = UiBuilder.Image(card.Transform, "Icon", null, Color.White);
        view.image.RaycastTarget = false;
        view.image.PreserveAspect = true;
        view.image.RectTransform.Stretch(26, 70, 26, 16);

        var unknown = UiBuilder.Image(card.Transform, "Unknown", SpriteFactory.Circle(128), T.Track);
        unknown.RaycastTarget = false;
        unknown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 8));
        var q = UiBuilder.Label(unknown.Transform, "Mark", "?", 100, T.TextMuted, bold: true);
        q.RectTransform.Stretch();
        view.unknown = unknown.GameObject;

        var check = UiBuilder.Image(card.Transform, "Selected", SpriteFactory.Circle(128), T.Secondary);
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(1, 1), new Vector2(74, 74), new Vector2(-12, -12), new Vector2(1, 1));
        var tick = UiBuilder.Image(check.Transform, "Tick", SpriteFactory.Check(96), Color.White);
        tick.RaycastTarget = false;
        tick.RectTransform.Stretch(14, 14, 14, 14);
        view.selectedIcon = check.GameObject;

        var use = UiBuilder.Button(card.Transform, "Use", Localization.Get("SHOP_USE"), T.Accent, T.AccentDark, new Vector2(150, 70), fontSize: 40).Localized("SHOP_USE");
        use.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 70), new Vector2(0, 12));
        view.selectButton = use;

        view.particle = UiBuilder.Node(card.Transform, "Particles").Stretch().Transform;
    }

    private void BuildUnlockButton(Transform root)
    {
        var b = UiBuilder.Button(root, "Unlock", "", T.Secondary, T.SecondaryDark, new Vector2(640, 160));
        b.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(640, 160), new Vector2(0, 44));
        // The label, coin and price go on the button's face rather than on its root, so the
        // builder must provide a child with this name.
        var face = b.Transform.Find("Face")!;
        var label = UiBuilder.Label(face, "Label", "", 60, T.TextLight, bold: true, TextAnchor.MiddleLeft).Localized("SHOP_UNLOCK");
        // Label, coin and price each keep a little air between them, so no long word or price touches the coin.
        label.RectTransform.Stretch(40, 0, 290, 0);
        // Long translations shrink from 60 down to 30 instead of running into the coin.
        label.BestFit = true; label.MaxSize = 60; label.MinSize = 30;
        label.ShadowOffset = new Vector2(0, -4); label.ShadowColor = T.SecondaryDark.WithAlpha(0.8f);
        var coin = UiBuilder.Image(face, "Coin", SpriteFactory.Coin(128), Color.White);
        coin.RaycastTarget = false;
        // On a face 640 wide the label ends at 350, the coin spans 368 to 448 and the price starts
        // at 466, so both gaps are 18. Moving one of the three means moving its neighbours.
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(-192, 0), new Vector2(1, 0.5f));
        // The number is only a filler until RefreshUnlockButton writes the open tab's price.
        priceText = UiBuilder.Label(face, "Price", "200", 54, T.TextLight, bold: true, TextAnchor.MiddleLeft);
        priceText.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 100), new Vector2(-24, 0), new Vector2(1, 0.5f));
        priceText.BestFit = true; priceText.MaxSize = 54; priceText.MinSize = 34;
        priceText.ShadowOffset = new Vector2(0, -4); priceText.ShadowColor = T.SecondaryDark.WithAlpha(0.8f);
        unlockRandomBtnMoney = b;

        var glow = UiBuilder.Image(b.Transform, "Highlight", SpriteFactory.RoundedRect(T.Radius, 8), T.Butter);
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch(-10, -10, -10, -10);
        buttonEffect = glow.GameObject;

        // Hangs on the root and not on the button, so it is switched separately and keeps its own
        // place above it.
        shortText = UiBuilder.Label(root, "Short", "", 38, T.PrimaryDark, bold: true, rectSize: new Vector2(800, 60));
        shortText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(800, 50), new Vector2(0, 216));
        shortText.GameObject.SetActive(false);
    }
}
