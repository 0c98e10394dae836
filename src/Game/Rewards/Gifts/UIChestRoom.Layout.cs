/*
 * Builds the chest room's visuals in code and fills the fields that the room's logic later
 * switches, animates and reads. BuildLayout runs from Awake when no chests are set, and makes the
 * 3D stage first, since the canvas shows its picture and the chest models hang under it. A chest
 * has two halves joined by a ChestItemView: a transparent cell on the canvas that takes the tap,
 * and a model on the stage that the player sees. The bottom panels share one area, and Refresh
 * decides which of them shows.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

public partial class UIChestRoom
{
    private static UiTheme T => UiTheme.Default;
    private static readonly Color Gold = Color.FromHex("FFC93C");
    private static readonly Color[] Woods = { Color.FromHex("B9A6F5"), Color.FromHex("FF9DB8"), Color.FromHex("7FD6C2") };

    /// <summary>
    /// Later siblings draw over earlier ones, so the order of these calls is also the order of the
    /// layers: the stage at the back, then the cards and chests, with confetti and coins last, in
    /// front of everything.
    /// </summary>
    private void BuildLayout()
    {
        stage = RewardStage.Build(Transform, Color.FromHex("FFF6E8"), Color.FromHex("F3D3E4"), new Vector3(0, 2.1f, -3f));
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;
        stage.ShowOn(root);

        RewardLook.TitleRibbon(root, Localization.Get("CHEST_TITLE"), T.Accent, T.AccentDark, new Vector2(720, 140), -190).Localized("CHEST_TITLE");

        BuildBestPrize(root);

        var grid = UiBuilder.Node(root, "Chests", new Vector2(1020, 960));
        // Three columns of 340 by three rows of 310 make up this 1020 by 930 area; change the
        // steps in BuildChest along with it.
        grid.Place(new Vector2(0.5f, 0.5f), new Vector2(1020, 930), new Vector2(0, -90));
        var views = new List<ChestItemView>();
        for (int i = 0; i < ChestRoomRules.ChestCount; i++) views.Add(BuildChest(grid.Transform, i));
        chestArray = views.ToArray();

        BuildBottom(root);
        confetti = UiBuilder.Node(root, "Confetti").Stretch().Transform;

        // The centre will do as a starting point, as CoinsFromChest moves the coin group to the
        // opened chest before it plays.
        collectEffect = RewardLook.CoinEffect(root, Vector2.Zero, 80f, 120f, 8);
    }

    /// <summary>
    /// The slot holds a skin picture and a coin amount in the same place. Both are built here, and
    /// ShowTopPrize shows one and hides the other once the prize is drawn.
    /// </summary>
    private void BuildBestPrize(Transform root)
    {
        var card = UiBuilder.Panel(root, "BestPrize", Color.White, new Vector2(640, 200), 60);
        card.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(640, 200), new Vector2(0, -360), new Vector2(0.5f, 1));
        var label = UiBuilder.Label(card.Transform, "Label", "", 52, T.AccentDark, bold: true, TextAnchor.MiddleLeft).Localized("CHEST_BEST_PRIZE");
        // The right inset of 300 keeps the text off the slot, which takes 250 plus a margin of 18
        // from that edge.
        label.RectTransform.Stretch(50, 0, 300, 0);
        // One line whatever the language: a long name shrinks instead of breaking a word in two.
        label.Wrap = false;
        label.BestFit = true; label.MaxSize = 52; label.MinSize = 30;
        var slot = UiBuilder.Image(card.Transform, "Slot", SpriteFactory.RoundedRect(40), T.Track);
        slot.RaycastTarget = false;
        slot.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(250, 170), new Vector2(-18, 0), new Vector2(1, 0.5f));
        bestSkin = UiBuilder.Image(slot.Transform, "Skin", null, Color.White);
        bestSkin.RaycastTarget = false;
        bestSkin.PreserveAspect = true;
        bestSkin.RectTransform.Stretch(8, 4, 8, 4);
        var coinGroup = UiBuilder.Node(slot.Transform, "Coins").Stretch();
        var icon = UiBuilder.Image(coinGroup.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(16, 0), new Vector2(0, 0.5f));
        cointext = UiBuilder.Label(coinGroup.Transform, "Amount", "300", 60, T.Text, bold: true, TextAnchor.MiddleLeft);
        // The coin ends at 16 + 90 = 106, so the number starts 6 further on.
        cointext.RectTransform.Stretch(112, 0, 6, 0);
        cointext.BestFit = true; cointext.MaxSize = 60; cointext.MinSize = 30;
        bestCoin = coinGroup.GameObject;
    }

    /// <summary>
    /// Builds chest i, counted from zero, row by row. For i = 5 the row is 1 and the column 2,
    /// which puts the cell 340 right of the centre and 310 below the top of the grid.
    /// </summary>
    private ChestItemView BuildChest(Transform grid, int i)
    {
        int row = i / 3, col = i % 3;
        var size = new Vector2(320, 300);
        // With no picture and a clear colour this image is just the button's tap area; the chest
        // is drawn by the stage camera behind the canvas.
        var cellImage = UiBuilder.Image(grid, "Chest" + (i + 1), null, Color.Clear);
        cellImage.RectTransform.Place(new Vector2(0.5f, 1), size, new Vector2((col - 1) * 340f, -row * 310f), new Vector2(0.5f, 1));
        var button = cellImage.GameObject.AddComponent<Button>();
        button.TargetGraphic = cellImage;

        // The model is a child of the stage, not of the cell, and must be on the stage's layer
        // because the stage camera draws nothing else.
        var modelGo = new GameObject("ChestModel" + (i + 1), stage!.Transform) { Layer = RewardStage.Layer };
        var look = new GameObject("Look", modelGo.Transform) { Layer = RewardStage.Layer };
        // Size and tilt sit on this inner node so that the idle wave can scale the outer one
        // between 1 and 1.1 without overwriting the 0.46.
        look.Transform.LocalScale = new Vector3(0.46f);
        look.Transform.LocalRotation = MathX.Euler(14f, (col - 1) * -12f, 0);
        // Row plus column shifts the colours by one in each row (0 1 2, then 1 2 0, then 2 0 1),
        // so chests side by side or one above the other differ.
        var wood = Woods[(row + col) % Woods.Length];
        var closed = TreasureChestModel.Build(look.Transform, RewardStage.Layer, wood, open: false);
        var shadow = MeshRenderer.Create("Shadow", MeshFactory.Quad(1.9f, 1.3f), ShadowBlob(), look.Transform);
        // Lays the quad flat under the chest; its 1.9 by 1.3 size stretches the round blob into an
        // ellipse.
        shadow.Transform.LocalRotation = MathX.Euler(-90f, 0, 0);
        shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        shadow.GameObject.Layer = RewardStage.Layer;
        shadow.CastShadows = false;
        var opened = TreasureChestModel.Build(look.Transform, RewardStage.Layer, wood, open: true);

        // The view gets both lid states, the model, the cell and the stage camera, since nothing
        // in the node tree links the cell to its model.
        var view = cellImage.GameObject.AddComponent<ChestItemView>();
        view.DefaultGO = closed;
        view.OpenedGO = opened;
        view.model = modelGo.Transform;
        view.cell = cellImage.RectTransform;
        view.stageCamera = stage.camera;
        button.OnClick.AddListener(view.Open);

        var frame = UiBuilder.Image(cellImage.Transform, "Best", SpriteFactory.RoundedRect(48, 10), Gold);
        // The frame covers the whole cell, so it must let taps through to the button beneath.
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch(6, 6, 6, 6);
        var tag = UiBuilder.Image(frame.Transform, "Tag", SpriteFactory.RoundedRect(30), Gold);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(170, 64), new Vector2(0, 10), new Vector2(0.5f, 0.5f));
        var tagText = UiBuilder.Label(tag.Transform, "Label", "", 40, T.TextLight, bold: true).Localized("CHEST_BEST_TAG");
        tagText.BestFit = true; tagText.MaxSize = 40; tagText.MinSize = 22; tagText.Wrap = false;
        tagText.RectTransform.Stretch();
        tagText.OutlineWidth = 3; tagText.OutlineColor = Color.FromHex("E0A93A");
        view.bestGroup = frame.GameObject;

        view.coinText = UiBuilder.Label(cellImage.Transform, "Coins", "+20", 62, Color.FromHex("F5A623"), bold: true, rectSize: new Vector2(300, 90));
        view.coinText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 90), new Vector2(0, 10), new Vector2(0.5f, 1));
        view.coinText.OutlineWidth = 6; view.coinText.OutlineColor = Color.White;
        view.skinImage = UiBuilder.Image(cellImage.Transform, "Skin", null, Color.White);
        view.skinImage.RaycastTarget = false;
        view.skinImage.PreserveAspect = true;
        view.skinImage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(170, 170), new Vector2(0, 0), new Vector2(0.5f, 1));
        view.particle = UiBuilder.Node(cellImage.Transform, "Particles").Stretch().Transform;
        // Taps run from the button to the view's Open, and the view is handed OpenChest here as
        // the room's side of it.
        view.Init(OpenChest);
        return view;
    }

    /// <summary>
    /// Made once and kept in a static field, so the chests share one material and later visits use
    /// it again.
    /// </summary>
    private static Material? s_shadow;

    /// <summary>A soft dark ellipse the chests stand on.</summary>
    private static Material ShadowBlob()
    {
        if (s_shadow != null) return s_shadow;
        const int n = 64;
        var img = new Engine.Rendering.Image(n, n);
        var px = img.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Strength falls from nearly 1 at the middle to 0 at the rim and beyond, then is
                // squared for a soft edge. Halfway out it is 0.5, giving an alpha of 0.25 * 0.45,
                // about 0.11.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int o = (y * n + x) * 4;
                px[o] = 90; px[o + 1] = 50; px[o + 2] = 80; px[o + 3] = Color.ToByte(a * a * 0.45f);
            }
        s_shadow = Material.Create("UnlitTransparent", Color.White, new Texture2D(img) { Name = "chest shadow" });
        return s_shadow;
    }

    /// <summary>
    /// Builds the key panel, the video offer and the way out in about the same spot. The last two
    /// start hidden, and Refresh turns on the one that fits the keys and chests left.
    /// </summary>
    private void BuildBottom(Transform root)
    {
        var keys = UiBuilder.Panel(root, "Keys", Color.White, new Vector2(620, 180), 90);
        keys.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(620, 180), new Vector2(0, 200));
        for (int i = 0; i < keyArray.Length; i++)
        {
            var slot = UiBuilder.Image(keys.Transform, "Slot" + i, SpriteFactory.Circle(128), T.Track);
            slot.RaycastTarget = false;
            // Centres three slots at -180, 0 and 180; the i - 1 assumes there are three keys.
            slot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(136, 136), new Vector2((i - 1) * 180f, 0));
            var key = UiBuilder.Image(slot.Transform, "Key", Pictograms.Get(Pictograms.Kind.Key), Gold);
            key.RaycastTarget = false;
            key.RectTransform.Stretch(18, 18, 18, 18);
            // The array keeps the key icon, not its slot, so hiding a used key leaves the empty
            // circle in view.
            keyArray[i] = key.GameObject;
        }
        keyGroup = keys.GameObject;
        extraKeysNote = UiBuilder.Label(root, "ExtraKeys", "", 34, T.TextMuted, bold: true, rectSize: new Vector2(960, 60));
        extraKeysNote.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(960, 60), new Vector2(0, 110));
        extraKeysNote.BestFit = true; extraKeysNote.MaxSize = 34; extraKeysNote.MinSize = 22;
        extraKeysNote.GameObject.SetActive(false);

        var ad = UiBuilder.Node(root, "WatchAd").Stretch();
        watchButton = RewardLook.VideoButton(ad.Transform, "MoreKeys", Localization.Get("CHEST_MORE_KEYS"), new Vector2(620, 170), new Vector2(0, 260)).Localized("CHEST_MORE_KEYS");
        noThankButton = PopupLook.Link(ad.Transform, "NoThanks", Localization.Get("COMMON_NO_THANKS"), new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 120));
        UILocalization.Bind(noThankButton.Transform, "Label", "COMMON_NO_THANKS");
        // Hidden separately from its group, because Refresh brings it in some time after the video
        // button.
        noThankButton.GameObject.SetActive(false);
        watchAdsGroup = ad.GameObject;
        ad.GameObject.SetActive(false);

        var done = UiBuilder.Node(root, "Close").Stretch();
        closeButton = UiBuilder.PrimaryButton(done.Transform, "Continue", Localization.Get("COMMON_CONTINUE"), new Vector2(560, 170), SpriteFactory.Icon(IconKind.Arrow)).Localized("COMMON_CONTINUE");
        closeButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 170), new Vector2(0, 210));
        closeGroup = done.GameObject;
        done.GameObject.SetActive(false);
    }
}
