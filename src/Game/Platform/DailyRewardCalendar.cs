using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// A seven-day reward calendar: one claim per calendar day, the days taken in turn and starting over after
/// the seventh. It keeps its own place in the key-value store, tells listeners through <see cref="Claimed"/>
/// (with the day claimed) and says what a day pays; the screen that shows it books the reward.
/// </summary>
public sealed class DailyRewardCalendar : Behaviour
{
    public const int Days = 7;
    /// <summary>A day still to come: a blush tile, so it stands out from the white card.</summary>
    public static readonly Color ComingTile = Color.FromHex("FFF1F5");
    public const string NextDayKey = "DailyRewardNextDay";
    public const string LastClaimKey = "DailyRewardLastClaim";
    public static readonly int[] Rewards = { 50, 75, 100, 150, 200, 250, 500 };

    private static PerRuntime<Func<DateTime>?> s_clock;

    /// <summary>The calendar's clock (tests set it); the local date decides the day.</summary>
    public static Func<DateTime> Clock { get => s_clock.Value ?? (() => DateTime.Now); set => s_clock.Value = value; }

    /// <summary>A day was claimed (0 = the first day of the seven).</summary>
    public event Action<int>? Claimed;

    public Button? claimButton, closeButton;
    public UiImage?[] tiles = new UiImage?[Days];
    public GameObject?[] ticks = new GameObject?[Days];
    public Text? claimText;
    public Transform? card;

    private static string Today => Clock().Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day a claim today would take (0…6).</summary>
    public static int NextDay => Math.Clamp(Prefs.GetInt(NextDayKey, 0), 0, Days - 1);

    /// <summary>Nothing has been claimed on today's date yet.</summary>
    public static bool CanClaimToday => Prefs.GetString(LastClaimKey, "") != Today;

    public static int RewardOf(int day) => Rewards[Math.Clamp(day, 0, Days - 1)];

    /// <summary>Claims today's reward once a calendar day; false when today's is already taken.</summary>
    public bool Claim()
    {
        if (!CanClaimToday) return false;
        int day = NextDay;
        Prefs.SetString(LastClaimKey, Today);
        Prefs.SetInt(NextDayKey, (day + 1) % Days);
        Claimed?.Invoke(day);
        return true;
    }


    protected override void OnEnable()
    {
        Refresh();
        if (card != null)
        {
            card.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetRealtime();
        }
    }

    private void OnClaim()
    {
        SoundManager.Instance?.PlaySFX("click");
        if (Claim()) Refresh();
    }

    /// <summary>Shows which days are taken, which is today's, and whether the claim button works.</summary>
    public void Refresh()
    {
        bool can = CanClaimToday;
        int next = NextDay;
        // The day waiting, or the one taken today, is highlighted; claiming the seventh completes the week.
        int today = can ? next : (next + Days - 1) % Days;
        int takenCount = can ? next : next == 0 ? Days : next;
        for (int i = 0; i < Days; i++)
        {
            bool taken = i < takenCount;
            if (tiles[i] is { } tile) tile.Color = i == today ? UiTheme.Default.Butter : taken ? UiTheme.Default.Track : ComingTile;
            ticks[i]?.SetActive(taken);
        }
        if (claimButton != null) claimButton.Interactable = can;
        if (claimText != null) claimText.Value = can ? BakeryTexts.Claim : BakeryTexts.ComeBackTomorrow;
    }

    /// <summary>Builds the calendar's card (inactive) under a canvas node.</summary>
    public static DailyRewardCalendar Build(Transform parent)
    {
        var T = UiTheme.Default;
        var host = UiBuilder.Node(parent, "DailyRewards").Stretch();
        var veil = UiBuilder.Image(host.Transform, "Veil", null, new Color(0.12f, 0.1f, 0.14f, 0.55f));
        veil.RectTransform.Stretch();
        var size = new Vector2(960, 1080);
        var card = UiBuilder.Panel(host.Transform, "Card", T.Panel, size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, -40));
        var cal = host.GameObject.AddComponent<DailyRewardCalendar>();
        cal.card = card.Transform;
        var header = UiBuilder.Image(card.Transform, "Header", SpriteFactory.RoundedRect(T.Radius), T.Primary);
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 160, 130), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        var title = UiBuilder.Label(header.Transform, "Title", BakeryTexts.DailyRewards, 62, T.TextLight, bold: true);
        title.RectTransform.Stretch(30, 0, 30, 0);
        title.BestFit = true; title.MaxSize = 62; title.MinSize = 34;
        cal.closeButton = UiBuilder.IconButton(card.Transform, "Close", IconKind.Close, T.Primary, T.PrimaryDark, 110);
        cal.closeButton.RectTransform.Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(10, 10), new Vector2(0.5f, 0.5f));

        for (int i = 0; i < Days; i++)
        {
            bool last = i == Days - 1;
            int row = i < 4 ? 0 : 1, col = i < 4 ? i : i - 4;
            // Four small tiles on the first row; days five and six and a wide seventh on the second.
            var tileSize = last ? new Vector2(406, 300) : new Vector2(196, 300);
            float x = last ? 210 : -315 + col * 210;
            var tile = UiBuilder.Panel(card.Transform, "Day" + (i + 1), ComingTile, tileSize, 36);
            tile.RectTransform.Place(new Vector2(0.5f, 1), tileSize, new Vector2(x, -140 - row * 330), new Vector2(0.5f, 1));
            cal.tiles[i] = tile;
            var dayText = UiBuilder.Label(tile.Transform, "Day", BakeryTexts.Day(i + 1), 38, T.TextMuted, bold: true, rectSize: new Vector2(tileSize.X, 60));
            dayText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(tileSize.X, 60), new Vector2(0, -18), new Vector2(0.5f, 1));
            var coin = UiBuilder.Image(tile.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
            coin.RaycastTarget = false;
            float cs = last ? 130 : 100;
            coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(cs, cs), new Vector2(0, 4));
            var amount = UiBuilder.Label(tile.Transform, "Amount", RewardOf(i).ToString(CultureInfo.InvariantCulture), 48, T.Text, bold: true, rectSize: new Vector2(tileSize.X, 70));
            amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(tileSize.X, 70), new Vector2(0, 16), new Vector2(0.5f, 0));
            var tick = UiBuilder.Image(tile.Transform, "Taken", SpriteFactory.Circle(128), T.Secondary);
            tick.RaycastTarget = false;
            tick.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(cs * 0.42f, -cs * 0.3f));
            var check = UiBuilder.Image(tick.Transform, "Check", SpriteFactory.Check(96), Color.White);
            check.RaycastTarget = false;
            check.RectTransform.Stretch(14, 14, 14, 14);
            cal.ticks[i] = tick.GameObject;
        }

        cal.claimButton = UiBuilder.PrimaryButton(card.Transform, "Claim", BakeryTexts.Claim, new Vector2(560, 160));
        cal.claimButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 160), new Vector2(0, 70));
        cal.claimText = cal.claimButton.Transform.Find("Face/Label")?.GameObject.GetComponent<Text>();
        cal.claimButton.OnClick.AddListener(cal.OnClaim);
        host.GameObject.SetActive(false);
        return cal;
    }
}
