/*
 * Builds the daily-quest panel's object tree in code and hands its parts to a DailyQuestManager,
 * which does the counting, claiming and refreshing. Build makes the canvas, card, title and
 * countdown, adds the manager, then calls BuildRow for each entry of Rows. BuildRow stores its
 * widgets in slot i of the manager's arrays, and slot i always means quest i + 1. The caller gets
 * the manager back with its object still inactive; when it is enabled, CheckQuestStatus replaces
 * the starting texts and picks which widgets of a row show.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>Builds the daily-quest panel: a dimmed full-screen blocker, a card with the title ribbon, the
/// countdown, and one row per quest (pictogram, description, progress bar, reward and claim button).</summary>
public static class DailyQuestPanelLayout
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>
    /// The order must follow DailyQuest, since the index is the only link between a row and its
    /// quest: index 3, the crown, is PlayVipLevel (4). The manager's arrays hold
    /// DailyQuestProgress.QuestCount slots, so a longer table would write past their end.
    /// </summary>
    private static readonly (Pictograms.Kind Icon, Color Tint, string Text)[] Rows =
    {
        (Pictograms.Kind.Bag, Color.FromHex("FF8FAB"), "QUESTS_SPEND"),
        (Pictograms.Kind.Coins, Color.FromHex("F5B83D"), "QUESTS_EARN"),
        (Pictograms.Kind.House, Color.FromHex("7FD6C2"), "QUESTS_UPGRADE"),
        (Pictograms.Kind.Crown, Color.FromHex("B9A6F5"), "QUESTS_VIP"),
        (Pictograms.Kind.Drop, Color.FromHex("8FCBFF"), "QUESTS_MIRROR"),
        (Pictograms.Kind.Candle, Color.FromHex("FFA07A"), "QUESTS_CANDLES"),
    };

    public const int SortOrder = 420;

    /// <summary>Creates the panel (inactive) under <paramref name="parent"/>.</summary>
    public static DailyQuestManager Build(Transform parent)
    {
        var go = new GameObject("DailyQuests", parent);
        // Switched off before the manager is added. The manager's Awake adds the click handlers to
        // backButton and the quest buttons, so those must be assigned before it runs; a button set
        // later would get none.
        go.SetActive(false);
        var canvas = UiBuilder.Canvas("UI", SortOrder, go.Transform);
        var root = canvas.Transform;
        var veil = UiBuilder.Image(root, "Veil", null, new Color(0.12f, 0.1f, 0.14f, 0.55f));
        veil.RectTransform.Stretch();

        var size = new Vector2(980, 1470);
        var card = UiBuilder.Panel(root, "Card", T.Panel, size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, -110));
        var header = UiBuilder.Image(card.Transform, "Header", SpriteFactory.RoundedRect(T.Radius), T.Primary);
        // The ribbon is centred 40 above the card's top edge and is 130 tall, so 105 of it stands
        // out above the card and 25 lies over it.
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 160, 130), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        UiBuilder.AddShadow(header, 12f, new Vector2(0, -8));
        var title = UiBuilder.Label(header.Transform, "Title", "", 64, T.TextLight, bold: true).Localized("QUESTS_TITLE");
        title.BestFit = true; title.MaxSize = 64; title.MinSize = 34; title.Wrap = false;
        title.RectTransform.Stretch(30, 0, 30, 0);
        title.ShadowOffset = new Vector2(0, -4);
        title.ShadowColor = T.PrimaryDark.WithAlpha(0.6f);
        var close = UiBuilder.IconButton(card.Transform, "Close", IconKind.Close, T.Primary, T.PrimaryDark, 110);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(10, 10), new Vector2(0.5f, 0.5f));

        var m = go.AddComponent<DailyQuestManager>();
        // Claim pays through this component when it is set, and through the static
        // DailyQuestReward.Collect otherwise.
        m.reward = go.AddComponent<DailyQuestReward>();
        m.backButton = close;

        var dueRow = UiBuilder.Node(card.Transform, "Due");
        dueRow.Place(new Vector2(0.5f, 1), new Vector2(760, 70), new Vector2(0, -140), new Vector2(0.5f, 0.5f));
        var dueLabel = UiBuilder.Label(dueRow.Transform, "Label", "", 42, T.TextMuted, bold: true, TextAnchor.MiddleRight).Localized("QUESTS_NEW_IN");
        dueLabel.BestFit = true; dueLabel.MaxSize = 42; dueLabel.MinSize = 24;
        dueLabel.RectTransform.Stretch(0, 0, 300, 0);
        // The manager's Update overwrites this text with the time left. It starts 480 into the
        // 760-wide row, 20 past the label's right edge at 460.
        m.textTimeDue = UiBuilder.Label(dueRow.Transform, "Time", "24:00:00", 46, T.AccentDark, bold: true, TextAnchor.MiddleLeft);
        m.textTimeDue.RectTransform.Stretch(480, 0, 0, 0);

        // Rows are 188 tall and 204 apart, which leaves gaps of 16. The sixth starts at -1235 and
        // ends at -1423, inside the card's 1470; a seventh would not fit.
        for (int i = 0; i < Rows.Length; i++) BuildRow(m, card.Transform, i, -215 - i * 204);
        return m;
    }

    private static void BuildRow(DailyQuestManager m, Transform card, int i, float y)
    {
        var (icon, tint, text) = Rows[i];
        var row = UiBuilder.Image(card, "Quest" + (i + 1), SpriteFactory.RoundedRect(40), T.Track.WithAlpha(0.75f));
        row.RaycastTarget = false;
        row.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 188), new Vector2(0, y), new Vector2(0.5f, 1));
        var rt = row.Transform;

        var badge = UiBuilder.Image(rt, "Badge", SpriteFactory.Circle(128), tint);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(136, 136), new Vector2(28, 0), new Vector2(0, 0.5f));
        var pic = UiBuilder.Image(badge.Transform, "Icon", Pictograms.Get(icon), Color.White);
        pic.RaycastTarget = false;
        pic.RectTransform.Stretch(28, 28, 28, 28);

        // The goal is written into the description once, as the row is built, while the manager
        // reads its goal fields again at each refresh. The last arm serves index 5.
        int goal = i switch
        {
            0 => m.moneySpendOnShopGoal, 1 => m.moneyEarnGoal, 2 => m.upgradeBakeryTimeGoal,
            3 => m.playVipLevelTimeGoal, 4 => m.useMirrorGlazeTimeGoal, _ => m.litTheCandlesTimeGoal,
        };
        var desc = UiBuilder.Label(rt, "Description", Localization.Format(text, goal), 44, T.Text, bold: true, TextAnchor.MiddleLeft);
        // The text column starts at 190, clear of the badge that ends at 164, and ends at 660,
        // before the reward column at 690.
        desc.RectTransform.Place(new Vector2(0, 1), new Vector2(470, 70), new Vector2(190, -22), new Vector2(0, 1));
        desc.BestFit = true; desc.MaxSize = 44; desc.MinSize = 28;
        m.description[i] = desc.GameObject;

        // Shares the text column with the description; CheckQuestStatus shows this label once the
        // quest is claimed and the description until then.
        var done = UiBuilder.Label(rt, "Tomorrow", "", 40, T.SecondaryDark, bold: true, TextAnchor.MiddleLeft).Localized("QUESTS_DONE");
        done.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(500, 80), new Vector2(190, 0), new Vector2(0, 0.5f));
        done.BestFit = true; done.MaxSize = 40; done.MinSize = 26;
        done.GameObject.SetActive(false);
        m.tomorrow[i] = done.GameObject;

        // The manager gets this group rather than the track, so hiding it takes the track, fill
        // and count away together.
        var barGroup = UiBuilder.Node(rt, "Bar");
        barGroup.Place(new Vector2(0, 0), new Vector2(470, 54), new Vector2(190, 30), new Vector2(0, 0));
        var track = UiBuilder.Image(barGroup.Transform, "Track", SpriteFactory.RoundedRect(27), Color.White);
        track.RaycastTarget = false;
        track.RectTransform.Stretch();
        var fill = UiBuilder.Image(track.Transform, "Fill", SpriteFactory.RoundedRect(27), tint);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Sliced;
        // The manager drives the bar through FillAmount, clamped to 0-1: 150 of 300 coins fills
        // half of it from this horizontal method.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(4, 4, 4, 4);
        var count = UiBuilder.Label(track.Transform, "Count", "0/0", 36, T.Text, bold: true);
        count.RectTransform.Stretch();
        m.progressbar[i] = fill;
        m.currentText[i] = count;
        m.bar[i] = barGroup.GameObject;

        // The reward: a coin and the amount; the coins of a claim burst out of it.
        var rewardSpot = UiBuilder.Node(rt, "Reward");
        rewardSpot.Place(new Vector2(1, 0.5f), new Vector2(190, 150), new Vector2(-20, 0), new Vector2(1, 0.5f));
        var coin = UiBuilder.Image(rewardSpot.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(78, 78), new Vector2(0, -4), new Vector2(0.5f, 1));
        var amount = UiBuilder.Label(rewardSpot.Transform, "Amount", "+50", 40, T.Text, bold: true);
        amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 60), new Vector2(0, 4), new Vector2(0.5f, 0));
        m.rewardText[i] = amount;
        // Claim copies this transform to gemReward as the starting point of the coin animation.
        m.gemRewardQ[i] = coin.Transform;

        // Where the bar was: a reached quest trades its bar for the claim button.
        var claim = UiBuilder.SecondaryButton(rt, "Claim", Localization.Get("QUESTS_CLAIM"), new Vector2(300, 96)).Localized("QUESTS_CLAIM");
        claim.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 92), new Vector2(190, 8), new Vector2(0, 0));
        claim.GameObject.SetActive(false);
        // Awake ties this button to Claim for quest i + 1, and CheckQuestStatus shows it only
        // while the target is reached and the reward unclaimed.
        m.quest[i] = claim;
    }
}
