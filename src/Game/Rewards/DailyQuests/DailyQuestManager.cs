using System.Collections;
using Engine;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>
/// The daily-quest panel: six quests with progress bars, a claim button each once the target is reached,
/// and a countdown to the next quest day. A quest day is 24 hours from the last reset (not a calendar
/// day); <see cref="UpdateDay"/> performs the rollover and every counting site calls it first (through
/// <see cref="DailyQuestProgress.Count"/>).
/// </summary>
public class DailyQuestManager : Behaviour
{
    private static PerRuntime<DailyQuestManager?> s_instance;
    private static PerRuntime<Func<DateTime>?> s_clock;

    public static DailyQuestManager? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>Local time as the quests see it; tests set a fake clock.</summary>
    public static Func<DateTime> Clock { get => s_clock.Value ?? (() => DateTime.Now); set => s_clock.Value = value; }

    // ---- authored fields, per quest in order 1-6 ----------------------------------------------------------
    public Button?[] quest = new Button?[DailyQuestProgress.QuestCount];
    public Text?[] currentText = new Text?[DailyQuestProgress.QuestCount];
    public UiImage?[] progressbar = new UiImage?[DailyQuestProgress.QuestCount];
    public GameObject?[] bar = new GameObject?[DailyQuestProgress.QuestCount];
    public Transform?[] gemRewardQ = new Transform?[DailyQuestProgress.QuestCount];
    public GameObject?[] description = new GameObject?[DailyQuestProgress.QuestCount];
    public GameObject?[] tomorrow = new GameObject?[DailyQuestProgress.QuestCount];

    public int moneySpendOnShopGoal = 300;
    public int moneyEarnGoal = 250;
    public int upgradeBakeryTimeGoal = 1;
    public int playVipLevelTimeGoal = 1;
    public int useMirrorGlazeTimeGoal = 2;
    public int litTheCandlesTimeGoal = 2;

    public Button? backButton;
    public Text? textTimeDue;
    public Text?[] rewardText = new Text?[DailyQuestProgress.QuestCount];
    public Transform? gemReward;
    public Template? diamondPrefab;
    public DailyQuestReward? reward;

    /// <summary>Raised when the panel's back button closed it.</summary>
    public event Action? Closed;

    private readonly int[] _targets = new int[DailyQuestProgress.QuestCount];
    private readonly char[] _due = new char[8];
    private int _dueSecond = -1;

    /// <summary>Rolls the quest day over when a whole day (either way: a clock set back counts too) has
    /// passed since the last reset: clears the six counters and claims. Reports whether it did.</summary>
    public static bool UpdateDay()
    {
        var p = Profile.Instance;
        if (p == null) return false;
        var now = Clock();
        if ((now - p.DailyTaskDate).Days == 0) return false;
        p.DailyTaskDate = now;
        DailyQuestProgress.ResetAll(p);
        return true;
    }

    public ReadOnlySpan<int> Targets
    {
        get
        {
            _targets[0] = moneySpendOnShopGoal; _targets[1] = moneyEarnGoal; _targets[2] = upgradeBakeryTimeGoal;
            _targets[3] = playVipLevelTimeGoal; _targets[4] = useMirrorGlazeTimeGoal; _targets[5] = litTheCandlesTimeGoal;
            for (int i = 0; i < _targets.Length; i++) _targets[i] = Math.Max(1, _targets[i]);
            return _targets;
        }
    }

    protected override void Awake()
    {
        s_instance.Value = this;
        foreach (var b in quest) b?.GameObject.SetActive(false);
        for (int i = 0; i < quest.Length; i++)
        {
            var k = (DailyQuest)(i + 1);
            quest[i]?.OnClick.AddListener(() => Claim(k));
        }
        backButton?.OnClick.AddListener(onClickBackBtn);
    }

    protected override void OnEnable() => CheckQuestStatus();

    protected override void Update()
    {
        // The countdown to the next quest day; at zero the panel rolls over in front of the player.
        var p = Profile.Instance;
        if (p == null || textTimeDue == null) return;
        var left = p.DailyTaskDate.AddDays(1) - Clock();
        if (left <= TimeSpan.Zero) { CheckQuestStatus(); return; }
        int seconds = (int)left.TotalSeconds;
        if (seconds == _dueSecond) return;
        _dueSecond = seconds;
        int h = Math.Min(99, seconds / 3600), m = seconds / 60 % 60, s = seconds % 60;
        _due[0] = (char)('0' + h / 10); _due[1] = (char)('0' + h % 10); _due[2] = ':';
        _due[3] = (char)('0' + m / 10); _due[4] = (char)('0' + m % 10); _due[5] = ':';
        _due[6] = (char)('0' + s / 10); _due[7] = (char)('0' + s % 10);
        textTimeDue.SetChars(_due);
    }

    /// <summary>Refreshes every row from the profile (rolling the day over first when due).</summary>
    public void CheckQuestStatus()
    {
        var p = Profile.Instance;
        if (p == null) return;
        if (UpdateDay())
        {
            for (int i = 0; i < quest.Length; i++)
            {
                quest[i]?.GameObject.SetActive(false);
                bar[i]?.SetActive(true);
                description[i]?.SetActive(true);
                tomorrow[i]?.SetActive(false);
            }
        }
        var targets = Targets;
        for (int i = 0; i < quest.Length; i++)
        {
            var k = (DailyQuest)(i + 1);
            int counter = DailyQuestProgress.Progress(p, k);
            int target = targets[i];
            bool claimed = DailyQuestProgress.Completion(p, k) > 0;
            currentText[i]?.SetNumber(counter, null, "/" + target);
            if (progressbar[i] != null) progressbar[i]!.FillAmount = Math.Clamp(counter / (float)target, 0f, 1f);
            bool claimable = counter >= target && !claimed;
            quest[i]?.GameObject.SetActive(claimable);
            bar[i]?.SetActive(!claimable && !claimed);
            description[i]?.SetActive(!claimed);
            tomorrow[i]?.SetActive(claimed);
            rewardText[i]?.SetNumber(Math.Max(0, p.DailyQuestReward), "+");
        }
    }

    public void Quest1() => Claim(DailyQuest.SpendOnShop);
    public void Quest2() => Claim(DailyQuest.EarnCoins);
    public void Quest3() => Claim(DailyQuest.UpgradeBakery);
    public void Quest4() => Claim(DailyQuest.PlayVipLevel);
    public void Quest5() => Claim(DailyQuest.UseMirrorGlaze);
    public void Quest6() => Claim(DailyQuest.LightCandles);

    /// <summary>Claims a quest once per quest day when its target is reached; pays before the coins fly.</summary>
    public bool Claim(DailyQuest k)
    {
        var p = Profile.Instance;
        int i = (int)k - 1;
        if (p == null || i < 0 || i >= quest.Length) return false;
        if (DailyQuestProgress.Completion(p, k) > 0 || DailyQuestProgress.Progress(p, k) < Targets[i]) return false;
        quest[i]?.GameObject.SetActive(false);
        description[i]?.SetActive(false);
        tomorrow[i]?.SetActive(true);
        DailyQuestProgress.SetCompletion(p, k, DailyQuestProgress.Completion(p, k) + 1);
        gemReward = gemRewardQ[i];
        SoundManager.Instance?.PlaySFX("choose_award");
        Utils.Instance?.VibrateMedium();
        bool barWasShown = UIGlobal.showCoinInfo;
        if (gemReward != null && GameObject.ActiveInHierarchy) StartCoroutine(CoinAnimation(gemReward, barWasShown));
        if (reward != null) reward.CollectReward(); else DailyQuestReward.Collect(RewardType.Cash);
        CheckQuestStatus();
        return true;
    }

    private IEnumerator CoinAnimation(Transform from, bool barWasShown)
    {
        const float t = 1f;
        var pieces = CoinBurst.Burst(from, CoinBurst.PieceCount, t, diamondPrefab != null ? p => diamondPrefab.Instantiate(p) : null);
        yield return new WaitForSeconds(0.7f / t);
        yield return CoinBurst.FlyToCoinBar(pieces, t);
        // The bar goes back to how the screen had it (the bakery keeps it up, play hides it).
        if (!barWasShown) UIGlobal.HideCoinInfo();
    }

    public void onClickBackBtn()
    {
        SoundManager.Instance?.PlaySFX("click");
        GameObject.SetActive(false);
        Closed?.Invoke();
    }
}
