/*
 * Builds the three upgrade cards in code, keeps them in step with the player's coins and bought
 * stages, and turns a press on a card's button into a purchase. Build creates the cards through
 * Card, wires their buttons and leaves the panel hidden; enabling it runs CheckUpgradeButtonState,
 * which passes each card through CheckTrack and RefreshPicture. A press reaches Buy, which takes
 * the coins, advances the track, refreshes all the cards and then raises Purchased. The counts and
 * prices come from the controller's tracks and the coins from Profile, so the panel holds no
 * upgrade state of its own.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>
/// The upgrade view's interface: one card per track (decor, walls, floors) with a picture of the next stage, its
/// level ("等级 " and the number) and a purchase button whose child "TextGem" shows the price. A button glows and
/// wiggles when its stage can be bought, greys out with the price still shown when the player is short of coins,
/// and goes away once the track is complete.
/// </summary>
public class UpgradePanel : Behaviour
{
    /// <summary>
    /// Assigned by Build only after the component has been added. While it is null, refreshes and
    /// purchases return without doing anything, so an early OnEnable is harmless.
    /// </summary>
    public UpgradeAreaController? upgradeAreaController;
    public Button? backButton;
    public Button? upgradeItemButton, upgradeWallButton, upgradeFloorButton;
    /// <summary>
    /// The card roots. CheckTrack searches them by name for "Level" and "Complete", while the price
    /// text is searched for under the button.
    /// </summary>
    public GameObject? upgradeItem, upgradeWall, upgradeFloor;
    public GameObject? upgradeItemNoti, upgradeWallNoti, upgradeFloorNoti;
    public UpgradeAttention? upgradeItemAnim, upgradeWallAnim, upgradeFloorAnim;
    /// <summary>First-purchase hints on the wall and floor cards.</summary>
    public GameObject? wall0, floor0;
    public RawImage? itemPicture, wallPicture, floorPicture;

    /// <summary>After a stage was bought.</summary>
    public event Action<UpgradeTrack>? Purchased;

    protected override void OnEnable() => CheckUpgradeButtonState();

    public void OnClickUpgradeItemsButton() => Buy(upgradeAreaController?.ItemTrack, null);
    public void OnClickUpgradeWallButton() => Buy(upgradeAreaController?.WallTrack, wall0);
    public void OnClickUpgradeFloorButton() => Buy(upgradeAreaController?.FloorTrack, floor0);

    /// <summary>Pays for the track's next stage and shows it; short of coins, or with nothing left, nothing happens.</summary>
    private void Buy(UpgradeTrack? track, GameObject? firstHint)
    {
        var p = Profile.Instance;
        // The track is null without a controller. The IsMax check comes before Price is read, so
        // no price is asked for once nothing is left to buy.
        if (track == null || p == null || track.IsMax) return;
        // Read before track.Buy() moves the track on, so the amount charged belongs to the stage
        // being bought. Having exactly the price is enough: 300 coins against a price of 300
        // leaves 0.
        int price = track.Price;
        if (p.CoinAmount < price) return;
        p.CoinAmount -= price;
        DailyQuestProgress.Count(DailyQuest.UpgradeBakery);
        UIGlobal.ShowCoinInfo();
        track.Buy();
        SoundManager.Instance?.PlaySFX("sparkle");
        // All three cards are refreshed, not just this one, because the coins spent here may have
        // put the other tracks' stages out of reach.
        CheckUpgradeButtonState();
        // A wall or floor bought: that card's first-purchase hint has done its job.
        if (firstHint != null) firstHint.SetActive(false);
        // Raised last, so listeners see the reduced coins and the refreshed cards. The controller
        // passes it on as its own Purchased event, without the track.
        Purchased?.Invoke(track);
    }

    public void CheckUpgradeButtonState()
    {
        CheckUpgradeItemButtonState();
        CheckUpgradeWallButtonState();
        CheckUpgradeFloorButtonState();
        CheckUpgradeButtonNotification();
    }

    public void CheckUpgradeItemButtonState() =>
        CheckTrack(upgradeAreaController?.ItemTrack, upgradeItemButton, upgradeItem, upgradeItemNoti, upgradeItemAnim);

    public void CheckUpgradeWallButtonState() =>
        CheckTrack(upgradeAreaController?.WallTrack, upgradeWallButton, upgradeWall, upgradeWallNoti, upgradeWallAnim);

    public void CheckUpgradeFloorButtonState() =>
        CheckTrack(upgradeAreaController?.FloorTrack, upgradeFloorButton, upgradeFloor, upgradeFloorNoti, upgradeFloorAnim);

    /// <summary>
    /// Brings one card in line with its track. The parts are looked up by name on each call and
    /// each may be missing, in which case that part is simply left alone; renaming "TextGem",
    /// "Level" or "Complete" in Card would therefore stop the updates without an error.
    /// </summary>
    private void CheckTrack(UpgradeTrack? track, Button? button, GameObject? panel, GameObject? noti, UpgradeAttention? anim)
    {
        if (track == null) return;
        var priceText = button?.Transform.FindDeep("TextGem")?.GameObject.GetComponent<Text>();
        var levelText = panel?.Transform.FindDeep("Level")?.GameObject.GetComponent<Text>();
        int k = track.Count;
        var done = panel?.Transform.FindDeep("Complete")?.GameObject;
        if (track.IsMax)
        {
            noti?.SetActive(false);
            anim?.Stop();
            button?.GameObject.SetActive(false);
            done?.SetActive(true);
            // A complete track shows its own count, an open one the level on offer. With six
            // stages, five bought shows 6, and so does six bought, so the number never runs past
            // the last stage.
            levelText?.SetNumber(UpgradeTexts.Level, k);
        }
        else
        {
            done?.SetActive(false);
            button?.GameObject.SetActive(true);
            // Without a profile the player counts as having 0 coins.
            bool can = track.CanUpgrade(Profile.Instance?.CoinAmount ?? 0);
            noti?.SetActive(can);
            // Play returns at once when the wiggle is already running, so frequent refreshes do
            // not restart it; Stop also sets the button straight.
            if (can) anim?.Play(); else anim?.Stop();
            if (button != null) button.Interactable = can;
            priceText?.SetNumber(can ? track.Price : track.NextPrice);
            levelText?.SetNumber(UpgradeTexts.Level, k + 1);
        }
        RefreshPicture(track);
    }

    /// <summary>Notes in the profile that an upgrade has been offered once some track has a stage the player can
    /// afford (the bakery animates its entry button from <see cref="UpgradeAreaController.CanUpgradeAny"/>).</summary>
    public void CheckUpgradeButtonNotification()
    {
        var area = upgradeAreaController;
        if (area == null || !area.CanUpgradeAny) return;
        // The flag is only ever set here, never cleared, and is written only while still false.
        // The controller does the same itself when it has no panel.
        if (Profile.Instance is { UpgradeNotified: false } p) p.UpgradeNotified = true;
    }

    /// <summary>The card shows the stage its button buys (the last one once the track is complete).</summary>
    private void RefreshPicture(UpgradeTrack track)
    {
        var area = upgradeAreaController;
        // The empty track has to leave here: with no stages the upper bound below would be -1, and
        // Math.Clamp throws when the maximum is under the minimum.
        if (area == null || track.StageCount == 0) return;
        // The count of bought stages is also the index of the next one. With two of six items
        // bought this gives 2, the third item; with all six bought, 6 is clamped to 5, the last.
        int next = Math.Clamp(track.Count, 0, track.StageCount - 1);
        // Tracks are told apart by reference, and anything that is neither the item nor the wall
        // track is treated as floors. The controller replaces its track objects in Init, so pass
        // one freshly read from its properties, as the Check methods do.
        if (ReferenceEquals(track, area.ItemTrack))
        {
            if (itemPicture == null) return;
            var icon = UpgradeIcons.Item(next);
            itemPicture.Texture = icon?.Texture;
            itemPicture.UvRect = icon?.Uv ?? Rect.UnitUv;
            // Without an icon the picture is hidden rather than left as an empty image.
            itemPicture.GameObject.SetActive(icon != null);
        }
        else if (ReferenceEquals(track, area.WallTrack)) SetSwatch(wallPicture, BakeryFinishes.Wall(next));
        else SetSwatch(floorPicture, BakeryFinishes.Floor(next));
    }

    private static void SetSwatch(RawImage? image, Texture2D texture)
    {
        // If this texture is already shown, nothing is touched, the UV rectangle included.
        if (image == null || ReferenceEquals(image.Texture, texture)) return;
        image.Texture = texture;
        // A piece of a repeat and a half, so the swatch reads as a pattern.
        image.UvRect = new Rect(0, 0, 1.5f, 1.5f);
    }

    // ---- layout ------------------------------------------------------------------------------------------

    /// <summary>Builds the panel under the bakery canvas's <paramref name="canvasRoot"/>, hidden.</summary>
    public static UpgradePanel Build(Transform canvasRoot, UpgradeAreaController area)
    {
        var T = UiTheme.Default;
        var root = UiBuilder.Node(canvasRoot, "UpgradeUI").Stretch();
        var panel = root.GameObject.AddComponent<UpgradePanel>();
        panel.upgradeAreaController = area;

        // The item card's hint is discarded and stays hidden, as Card leaves it; only walls and
        // floors have a first-purchase hint.
        var (itemCard, itemButton, itemNoti, itemAnim) = Card(root.Transform, "UpgradeItem", UpgradeTexts.Items, -350, T.Primary, T.PrimaryDark, out panel.itemPicture, out _);
        var (wallCard, wallButton, wallNoti, wallAnim) = Card(root.Transform, "UpgradeWall", UpgradeTexts.Walls, 0, T.Secondary, T.SecondaryDark, out panel.wallPicture, out panel.wall0);
        var (floorCard, floorButton, floorNoti, floorAnim) = Card(root.Transform, "UpgradeFloor", UpgradeTexts.Floors, 350, T.Accent, T.AccentDark, out panel.floorPicture, out panel.floor0);
        panel.upgradeItem = itemCard; panel.upgradeItemButton = itemButton; panel.upgradeItemNoti = itemNoti; panel.upgradeItemAnim = itemAnim;
        panel.upgradeWall = wallCard; panel.upgradeWallButton = wallButton; panel.upgradeWallNoti = wallNoti; panel.upgradeWallAnim = wallAnim;
        panel.upgradeFloor = floorCard; panel.upgradeFloorButton = floorButton; panel.upgradeFloorNoti = floorNoti; panel.upgradeFloorAnim = floorAnim;
        // Decided once, while building: the hint shows if no wall has been bought, or if there is
        // no profile. After that Buy hides it.
        panel.wall0!.SetActive((Profile.Instance?.UpgradeWallCount ?? 0) == 0);
        panel.floor0!.SetActive((Profile.Instance?.UpgradeFloorCount ?? 0) == 0);

        panel.backButton = UiBuilder.IconButton(root.Transform, "Back", IconKind.Back, T.Panel, Color.FromHex("E8D3DC"), 130);
        // Top right: the coin bar holds the top left.
        panel.backButton.RectTransform.Place(new Vector2(1, 1), new Vector2(130, 130), new Vector2(-40, -40), new Vector2(1, 1));
        var backIcon = panel.backButton.Transform.Find("Face/Icon")?.GameObject.GetComponent<UiImage>();
        if (backIcon != null) backIcon.Color = T.PrimaryDark;

        // Hidden only once the fields are filled, so the next activation runs OnEnable against a
        // complete panel and fills in real prices, levels and pictures.
        root.GameObject.SetActive(false);
        panel.upgradeItemButton.OnClick.AddListener(panel.OnClickUpgradeItemsButton);
        panel.upgradeWallButton.OnClick.AddListener(panel.OnClickUpgradeWallButton);
        panel.upgradeFloorButton.OnClick.AddListener(panel.OnClickUpgradeFloorButton);
        return panel;
    }

    /// <summary>
    /// Lays out one card and hands back the parts CheckTrack needs. The badge, the "Complete" plate
    /// and the hint all start hidden, and the price and level are placeholders until the first
    /// refresh.
    /// </summary>
    private static (GameObject Card, Button Buy, GameObject Noti, UpgradeAttention Anim) Card(Transform parent, string name, string title, float x,
        Color face, Color shade, out RawImage picture, out GameObject firstHint)
    {
        var T = UiTheme.Default;
        // At 320 wide and placed 350 apart, the cards have gaps of 30. Down the 430 of height, the
        // title ends at 76, the picture runs from 78 to 228, the level from 236 to 286, and the
        // button starts at 300, so a taller part would soon overlap its neighbour.
        var size = new Vector2(320, 430);
        var card = UiBuilder.Panel(parent, name, T.Panel, size, 48);
        card.RectTransform.Place(new Vector2(0.5f, 0), size, new Vector2(x, 50), new Vector2(0.5f, 0));
        var ct = card.Transform;

        var head = UiBuilder.Label(ct, "Title", Localization.Get(title), 44, shade, bold: true, rectSize: new Vector2(290, 60));
        UILocalization.Bind(head, title);
        // Lets a longer translation shrink from 44 down to 26 to stay within the title's box.
        head.BestFit = true; head.MaxSize = 44; head.MinSize = 26;
        head.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(290, 60), new Vector2(0, -16), new Vector2(0.5f, 1));

        var frame = UiBuilder.Panel(ct, "PictureFrame", Color.FromHex("FFF4F7"), new Vector2(230, 150), 36, shadow: false);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(230, 150), new Vector2(0, -78), new Vector2(0.5f, 1));
        var pic = UiBuilder.Node(frame.Transform, "Picture").Stretch(12, 12, 12, 12);
        picture = pic.GameObject.AddComponent<RawImage>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var level = UiBuilder.Label(ct, "Level", Pavo.Localization.Format(UpgradeTexts.Level, 1), 38, T.Text, bold: true, rectSize: new Vector2(290, 50));
        level.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(290, 50), new Vector2(0, -236), new Vector2(0.5f, 1));

        // A label-less button centres its icon; a placeholder label puts the coin on the left and is the price.
        var buy = UiBuilder.Button(ct, "Buy", "0", face, shade, new Vector2(260, 104), SpriteFactory.Coin(96), 50f);
        buy.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(260, 104), new Vector2(0, 26), new Vector2(0.5f, 0));
        // This is the name CheckTrack searches for under the button. The button must have a
        // "Face/Label" child, otherwise this line throws.
        buy.Transform.Find("Face/Label")!.GameObject.Name = "TextGem";
        var anim = buy.GameObject.AddComponent<UpgradeAttention>();
        buy.DisabledColor = new Color(0.78f, 0.74f, 0.76f, 1f);

        // Takes up nearly the same place as the button, so only one of the two may be visible;
        // CheckTrack always switches them in opposite directions.
        var done = UiBuilder.Panel(ct, "Complete", Color.FromHex("FFF1D6"), new Vector2(260, 96), 48, shadow: false);
        done.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(260, 96), new Vector2(0, 30), new Vector2(0.5f, 0));
        var check = UiBuilder.Image(done.Transform, "Check", SpriteFactory.Icon(IconKind.Check, 64), Color.FromHex("E8B34E"), new Vector2(52, 52));
        check.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(28, 0), new Vector2(0, 0.5f));
        var doneText = UiBuilder.Label(done.Transform, "Text", Localization.Get(UpgradeTexts.Complete), 38, Color.FromHex("C48A2C"), bold: true);
        UILocalization.Bind(doneText, UpgradeTexts.Complete);
        doneText.RectTransform.Stretch(84, 0, 14, 0);
        doneText.BestFit = true; doneText.MaxSize = 38; doneText.MinSize = 22;
        done.GameObject.SetActive(false);

        var noti = UiBuilder.Image(ct, "Noti", SpriteFactory.Circle(64), T.PrimaryDark, new Vector2(60, 60));
        noti.RaycastTarget = false;
        // The offset of 12 pushes the badge out over the card's top right corner; the hint
        // overhangs the top left one in the same way.
        noti.RectTransform.Place(new Vector2(1, 1), new Vector2(60, 60), new Vector2(12, 12), new Vector2(1, 1));
        var bang = UiBuilder.Label(noti.Transform, "Mark", "!", 42, T.TextLight, bold: true);
        bang.RectTransform.Stretch();
        noti.GameObject.SetActive(false);

        var hint = UiBuilder.Panel(ct, "New", T.Butter, new Vector2(110, 52), 26, shadow: false);
        hint.RectTransform.Place(new Vector2(0, 1), new Vector2(110, 52), new Vector2(-10, 14), new Vector2(0, 1));
        var hintText = UiBuilder.Label(hint.Transform, "Text", Localization.Get(UpgradeTexts.New), 32, Color.FromHex("A86F1C"), bold: true);
        UILocalization.Bind(hintText, UpgradeTexts.New);
        hintText.BestFit = true; hintText.MaxSize = 32; hintText.MinSize = 18;
        hintText.RectTransform.Stretch();
        hint.GameObject.SetActive(false);
        firstHint = hint.GameObject;
        return (card.GameObject, buy, noti.GameObject, anim);
    }
}
