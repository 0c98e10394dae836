/*
 * Builds the bakery's two columns of side buttons together with the quest panel, and keeps their
 * visibility, badges and wiggles in step. Build adds the component to a stretched host, makes the
 * buttons hidden, builds the panel and binds the clicks last. A Slot value is the index into three
 * parallel arrays: buttons, badges and running wiggles. Show switches a button on or off and
 * restacks the columns, while SetAttention drives badge and wiggle together. RefreshBadge works
 * out the quest button's attention from the profile, when the component is enabled and when the
 * quest panel closes.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pavo;

namespace Kestrova;

/// <summary>
/// The bakery's round side buttons: the shop, the bakery upgrades and the gallery on the left, the daily
/// quests (their panel lives here) and the daily rewards on the right. A button asking for attention wiggles
/// and wears a badge.
/// </summary>
public class BakerySideButtons : Behaviour
{
    /// <summary>
    /// The values index the arrays below, so they must run from 0 without gaps and SlotCount must
    /// match their number. The names also become the names of the button nodes.
    /// </summary>
    public enum Slot { Shop, Upgrade, Gallery, Quests, DailyRewards }
    public const int SlotCount = 5;

    public Button?[] buttons = new Button?[SlotCount];
    public GameObject?[] badges = new GameObject?[SlotCount];
    public DailyQuestManager? quests;

    /// <summary>
    /// The click handlers read these at the moment of the tap, so they can be assigned after Build.
    /// An unset one does nothing, except QuestsClicked, whose absence opens the panel here.
    /// </summary>
    public Action? ShopClicked, UpgradeClicked, QuestsClicked, DailyRewardsClicked;

    private readonly Tween[] _wiggles = new Tween[SlotCount];

    public Button? shopButton => buttons[(int)Slot.Shop];
    public Button? upgradeButton => buttons[(int)Slot.Upgrade];
    public Button? galleryButton => buttons[(int)Slot.Gallery];
    public Button? questButton => buttons[(int)Slot.Quests];
    public Button? dailyRewardButton => buttons[(int)Slot.DailyRewards];

    public bool QuestsOpen => quests != null && quests.GameObject.ActiveSelf;

    public static BakerySideButtons Build(Transform canvasRoot, Transform panelHost)
    {
        var T = UiTheme.Default;
        var host = UiBuilder.Node(canvasRoot, "SideButtons").Stretch();
        // Adding the component already runs OnEnable. The refresh that follows from it returns at
        // once, because quests is still null at this point.
        var side = host.GameObject.AddComponent<BakerySideButtons>();
        side.Make(Slot.Shop, host.Transform, Pictograms.Kind.Bag, T.Primary, T.PrimaryDark, BakeryTexts.Shop, left: true, row: 0);
        side.Make(Slot.Upgrade, host.Transform, Pictograms.Kind.House, Color.FromHex("7FD6C2"), Color.FromHex("4FB39E"), BakeryTexts.Upgrade, left: true, row: 1);
        side.Make(Slot.Gallery, host.Transform, Pictograms.Kind.Picture, T.Secondary, T.SecondaryDark, BakeryTexts.Gallery, left: true, row: 2);
        side.Make(Slot.Quests, host.Transform, Pictograms.Kind.Crown, T.Butter, Color.FromHex("E8B34E"), BakeryTexts.Quests, left: false, row: 0);
        side.Make(Slot.DailyRewards, host.Transform, Pictograms.Kind.Coins, Color.FromHex("B9A6F5"), Color.FromHex("8E78D6"), BakeryTexts.Rewards, left: false, row: 1);
        // The panel must exist before Bind, which subscribes to its Closed event only when quests
        // is set.
        side.quests = DailyQuestPanelLayout.Build(panelHost);
        side.Bind();
        return side;
    }

    /// <summary>Top of the columns, below the coin bar and the day counter.</summary>
    public const float ColumnTop = -390f, RowStep = 200f;

    private static readonly Slot[] Left = { Slot.Shop, Slot.Upgrade, Slot.Gallery };
    private static readonly Slot[] Right = { Slot.Quests, Slot.DailyRewards };

    /// <summary>The shown buttons of each column close up from the top (rows of hidden ones stay free).</summary>
    private void Relayout()
    {
        // The left column stands 100 in from the left edge and the right column 100 in from the
        // right edge, hence the opposite signs.
        Stack(Left, 100f, 0f);
        Stack(Right, -100f, 1f);
    }

    private void Stack(Slot[] column, float x, float anchorX)
    {
        int row = 0;
        foreach (var slot in column)
        {
            var b = buttons[(int)slot];
            // A hidden button is skipped before row is raised, so it takes no space: with the shop
            // hidden, upgrades move to −390 and the gallery to −590.
            if (b == null || !b.GameObject.ActiveSelf) continue;
            b.RectTransform.Place(new Vector2(anchorX, 1), new Vector2(136, 136), new Vector2(x, ColumnTop - row++ * RowStep), new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>Rows the right column's buttons take (the tip jar's button goes below them).</summary>
    public int RightRows
    {
        get
        {
            int n = 0;
            foreach (var slot in Right) if (Shown(slot)) n++;
            return n;
        }
    }

    private void Make(Slot slot, Transform parent, Pictograms.Kind icon, Color face, Color shade, string label, bool left, int row)
    {
        var b = UiBuilder.IconButton(parent, slot.ToString(), Pictograms.Get(icon), face, shade, 136);
        b.RectTransform.Place(new Vector2(left ? 0 : 1, 1), new Vector2(136, 136), new Vector2(left ? 100 : -100, ColumnTop - row * RowStep), new Vector2(0.5f, 0.5f));
        var text = UiBuilder.Label(b.Transform, "Label", label, 32, UiTheme.Default.Text, bold: true, rectSize: new Vector2(190, 44));
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 44), new Vector2(0, -26), new Vector2(0.5f, 0.5f));
        text.OutlineWidth = 4;
        text.OutlineColor = Color.White;
        var badge = UiBuilder.Image(b.Transform, "Badge", SpriteFactory.Circle(64), UiTheme.Default.PrimaryDark);
        // The badge overlaps the button's corner, so it must not catch the taps meant for the
        // button.
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(44, 44), new Vector2(4, 4), new Vector2(1, 1));
        var mark = UiBuilder.Label(badge.Transform, "Mark", "!", 34, Color.White, bold: true);
        mark.RectTransform.Stretch();
        badge.GameObject.SetActive(false);
        buttons[(int)slot] = b;
        badges[(int)slot] = badge.GameObject;
        b.GameObject.SetActive(false);
    }

    // Bound once the buttons exist (the component wakes as soon as it is added, before they are made).
    private void Bind()
    {
        shopButton?.OnClick.AddListener(() => ShopClicked?.Invoke());
        upgradeButton?.OnClick.AddListener(() => UpgradeClicked?.Invoke());
        galleryButton?.OnClick.AddListener(OpenGallery);
        // A QuestsClicked handler replaces the default action. If it still wants the panel it has
        // to call OpenQuests itself.
        questButton?.OnClick.AddListener(() => { if (QuestsClicked != null) QuestsClicked(); else OpenQuests(); });
        dailyRewardButton?.OnClick.AddListener(() => DailyRewardsClicked?.Invoke());
        // Claiming happens while the panel is open, so the badge is worked out again once it
        // closes.
        if (quests != null) quests.Closed += RefreshBadge;
    }

    protected override void OnEnable() => RefreshBadge();

    public void Show(Slot slot, bool shown)
    {
        var b = buttons[(int)slot];
        // Only a real change goes on to restack the columns.
        if (b == null || b.GameObject.ActiveSelf == shown) return;
        b.GameObject.SetActive(shown);
        Relayout();
    }

    public bool Shown(Slot slot) => buttons[(int)slot] is { } b && b.GameObject.ActiveSelf;

    public void SetInteractable(Slot slot, bool on)
    {
        if (buttons[(int)slot] is { } b) b.Interactable = on;
    }

    public void HideAll()
    {
        // The columns are not restacked here; the next Show that changes a button does it.
        foreach (var b in buttons) b?.GameObject.SetActive(false);
    }

    /// <summary>A wiggle every couple of seconds and a badge while the button has something new.</summary>
    public void SetAttention(Slot slot, bool on)
    {
        int i = (int)slot;
        badges[i]?.SetActive(on);
        var b = buttons[i];
        if (b == null) return;
        // The badge is already set by now. Asking again for the same state must leave a running
        // wiggle alone, or repeated refreshes would keep restarting its delay.
        if (on == _wiggles[i].IsActive()) return;
        _wiggles[i].Kill();
        // A wiggle stopped halfway would leave the button tilted, so it is set upright before a
        // new one starts or it rests.
        b.Transform.LocalRotation = Quaternion.Identity;
        if (on)
            _wiggles[i] = b.Transform.TweenPunchRotation(new Vector3(0f, 0f, 14f), 0.8f, 8).SetDelay(1.2f).SetLoops(-1);
    }

    public bool Attention(Slot slot) => _wiggles[(int)slot].IsActive();

    /// <summary>The quests' badge follows whether one can be claimed.</summary>
    public void RefreshBadge()
    {
        var p = Profile.Instance;
        if (quests == null || p == null) return;
        // The day is brought up to date before the claim check reads the quest progress.
        DailyQuestManager.UpdateDay();
        SetAttention(Slot.Quests, DailyQuestProgress.AnyClaimable(p, quests.Targets));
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
}
