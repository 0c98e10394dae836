/*
 * Runs the bakery hub's unlock bar and popup, day counter, side buttons, daily rewards and the way
 * in and out of the upgrade view. The methods read the player's record through P and mostly skip
 * views that are null. The unlock bar works in steps that share _itemIndex and _currentProgress:
 * ShowUnlockUI sets them, UpdateUnlockItem animates toward them, and ShowNextUnlockItem moves on
 * to the next item. The button methods turn the player's flags into visible slots, and some of
 * them write flags back so that a button stays offered later.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

// The hub's furniture: the unlock bar and its popup, the day counter, the side buttons, the daily rewards
// and the upgrade view's camera move.
public partial class UIBakery
{
    // ---- unlock progress -------------------------------------------------------------------------------

    public int GetCurrentUnlockItem() => BakeryRules.CurrentUnlockItem(PlayerLevel, _unlockMilestones);

    /// <summary>
    /// Puts the bar at its starting fill and stores the progress it will later move to, so it has
    /// to run before UpdateUnlockItem. A VIP preview, or an item index outside the showcase, hides
    /// the bar and leaves the stored progress as it was.
    /// </summary>
    public void ShowUnlockUI()
    {
        _itemIndex = GetCurrentUnlockItem();
        bool vip = PreviewIsVip;
        vipUI?.SetActive(vip);
        if (!vip && _itemIndex >= 0 && _itemIndex < ShowcaseItemArt.Count)
        {
            var (progress, fill) = BakeryRules.UnlockProgress(PlayerLevel, _itemIndex, _unlockMilestones);
            _currentProgress = progress;
            // This is the starting fill, not the target; UpdateUnlockItem later runs the bar from
            // here to _currentProgress.
            if (completeBarImage != null) completeBarImage.FillAmount = fill;
            RefreshPercentage();
            unlockItem?.SetActive(true);
            for (int i = 0; i < item.Length; i++) item[i]?.GameObject.SetActive(i == _itemIndex);
        }
        else unlockItem?.SetActive(false);
    }

    /// <summary>
    /// Reads the bar's present fill, not the target, so the number counts along when this is called
    /// on each tween update.
    /// </summary>
    private void RefreshPercentage()
    {
        if (percentageText != null && completeBarImage != null) percentageText.Value = BakeryRules.Percentage(completeBarImage.FillAmount);
    }

    /// <summary>The bar moves on to this level's progress; reaching the milestone announces the item.</summary>
    public void UpdateUnlockItem()
    {
        // Nothing to animate after a VIP level was received or when there is no current item.
        if (_receivedVip || _itemIndex < 0) return;
        unlockItem?.SetActive(true);
        popupItem[0]?.GameObject.SetActive(false);
        completeBarImage?.TweenFillAmount(_currentProgress, 1f).OnUpdate(RefreshPercentage);
        if (unlockBarFx != null)
        {
            unlockBarFx.GameObject.SetActive(true);
            var at = unlockBarFx.LocalPosition;
            // Only x goes back to the start, so the effect can sweep along the bar again at its
            // own height and depth.
            unlockBarFx.LocalPosition = new Vector3(0f, at.Y, at.Z);
            unlockBarFx.TweenLocalPositionX(Range, FillTime);
            Runtime.Current.Scheduler.Delay(1f, () => unlockBarFx?.GameObject.SetActive(false), owner: this);
        }
        // From here on the milestone has been reached; with less progress only the bar moves.
        if (_currentProgress < 1f) return;
        // Cleared for this announcement, so the automatic close below works even if an earlier
        // popup was closed by hand.
        _popupOff = false;
        int index = _itemIndex;
        if (item[index] is { } icon) icon.Transform.TweenScale(1.5f, 1f).SetEase(Ease.OutBack);
        if (popupItem[index] is { } big) big.GameObject.SetActive(true);
        if (popupItemName != null) popupItemName.Value = BakeryTexts.ShowcaseItem(index);
        // The wait lets the one-second bar and icon animations finish first. The popup opens at
        // 1.5 seconds and closes by itself at 3.5, unless it was closed before.
        Runtime.Current.Scheduler.Delay(1.5f, () =>
        {
            startUI?.SetActive(false);
            daily?.SetActive(false);
            if (popupUnlockItem != null)
            {
                popupUnlockItem.SetActive(true);
                popupUnlockItem.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                popupUnlockItem.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
            }
            unlockFx?.SetActive(true);
            SoundManager.Instance?.PlaySFX("success");
            // HidePopUp sets the flag, so a popup that the player has already closed is not shrunk
            // a second time.
            Runtime.Current.Scheduler.Delay(2f, () => { if (!_popupOff) HidePopUp(); }, owner: this);
        }, owner: this);
    }

    /// <summary>Closes the unlock popup.</summary>
    public void HidePopUp()
    {
        // The object is switched off only when the tween completes; doing it at once would cut off
        // the shrinking.
        if (popupUnlockItem != null)
            popupUnlockItem.Transform.TweenScale(0f, 0.4f).SetEase(Ease.InBack).OnComplete(() => popupUnlockItem?.SetActive(false));
        // Set right away and not at the end of the tween, so the delayed close already sees it
        // during the 0.4 seconds of shrinking.
        _popupOff = true;
    }

    /// <summary>
    /// Moves on only if the bar was full; otherwise it just shows the current item again. Going
    /// from item 1 to 2 empties the bar and hides item 1, and once the index passes the end of the
    /// item array the bar and popup are hidden.
    /// </summary>
    public void ShowNextUnlockItem()
    {
        if (_currentProgress >= 1f && _itemIndex >= 0)
        {
            // Setting this to zero also keeps a second call from skipping an item, as the test
            // above then fails.
            _currentProgress = 0f;
            completeBarImage?.TweenFillAmount(0f, 1f).OnUpdate(RefreshPercentage);
            if (_itemIndex < item.Length)
            {
                item[_itemIndex]?.GameObject.SetActive(false);
                // UpdateUnlockItem enlarged this icon to 1.5, so its scale is put back before it
                // is used again.
                if (item[_itemIndex] is { } done) done.Transform.LocalScale = Vector3.One;
                popupItem[_itemIndex]?.GameObject.SetActive(false);
            }
            // Raised only after the clean-up above, which still needs the old index.
            _itemIndex += 1;
        }
        if (_itemIndex >= 0 && _itemIndex < item.Length) item[_itemIndex]?.GameObject.SetActive(true);
        else
        {
            unlockItem?.SetActive(false);
            popupUnlockItem?.SetActive(false);
        }
    }

    // ---- day counter -----------------------------------------------------------------------------------

    public void ShowDaily()
    {
        daily?.SetActive(true);
        // The stored count starts at zero while the label starts at one; without a player record
        // it shows day 1.
        if (_day != null) _day.Value = BakeryTexts.DayCounter((P?.DayCount ?? 0) + 1);
    }

    /// <summary>
    /// Sets the dots and the icon pair from the player's level: below 5 the first two icons, 5 to 8
    /// the other two, and from 9 on the two backgrounds are hidden while the icons are left alone.
    /// </summary>
    public void UpdateDaily()
    {
        int level = PlayerLevel;
        if (boxProgressDots != null)
            for (int i = 0; i < boxProgressDots.ChildCount && i < BakeryRules.DayDots; i++)
            {
                var dot = boxProgressDots.GetChild(i);
                var (filled, current) = BakeryRules.Dot(level, i);
                dot.GameObject.SetActive(true);
                // In each dot, child 1 is the filled mark and child 2 the mark for the current
                // one. The count checks let a dot with fewer children pass.
                if (dot.ChildCount > 1) dot.GetChild(1).GameObject.SetActive(filled);
                if (dot.ChildCount > 2) dot.GetChild(2).GameObject.SetActive(current);
            }
        if (level < 5)
        {
            progressIcon1?.SetActive(true); progressIcon2?.SetActive(true);
            progressIcon3?.SetActive(false); progressIcon4?.SetActive(false);
        }
        else if (level <= 8)
        {
            progressIcon1?.SetActive(false); progressIcon2?.SetActive(false);
            progressIcon3?.SetActive(true); progressIcon4?.SetActive(true);
        }
        else
        {
            bgProgress1?.SetActive(false); bgProgress2?.SetActive(false);
        }
    }

    // ---- side buttons ----------------------------------------------------------------------------------

    public void ShowButton()
    {
        var p = P;
        var s = sideButtons;
        // Without the side buttons or a player record nothing changes, the tip views included.
        if (s == null || p == null) return;
        s.Show(BakerySideButtons.Slot.Shop, p.ShowShopButton);
        // One flag drives the tip button, its text and its effect, so the three appear and vanish
        // together.
        bool tip = p.ShowTipButton;
        rvTipButton?.GameObject.SetActive(tip);
        tipText?.GameObject.SetActive(tip);
        effTipButton?.SetActive(tip);
        if (tip && tipText != null) tipText.SetNumber(p.TipMoney);
        s.Show(BakerySideButtons.Slot.Upgrade, p.ShowUpgradeButton);
        s.Show(BakerySideButtons.Slot.Gallery, p.ShowGalleryButton);
        s.Show(BakerySideButtons.Slot.Quests, p.ShowDailyQuestButton);
        // Daily rewards have no flag of their own here and appear together with the quests.
        s.Show(BakerySideButtons.Slot.DailyRewards, p.ShowDailyQuestButton);
        tipJar?.SetActive(true);
    }

    /// <summary>
    /// Hides the views only. The player's flags stay as they are, so ShowButton can bring back the
    /// same set.
    /// </summary>
    public void HideButton()
    {
        sideButtons?.HideAll();
        rvTipButton?.GameObject.SetActive(false);
        tipText?.GameObject.SetActive(false);
        effTipButton?.SetActive(false);
        tipJar?.SetActive(false);
    }

    /// <summary>Offers the shop when something can be bought there or has been; animates it when a kind is
    /// affordable and not yet complete.</summary>
    public void ShowShopButton()
    {
        var s = sideButtons;
        var p = P;
        if (s == null || p == null) return;
        s.SetInteractable(BakerySideButtons.Slot.Shop, true);
        var shop = ShopManager.Instance;
        var glaze = GlazeManager.Instance;
        var pets = PetManager.Instance;
        var d = p.Data;
        // A missing manager counts as having nothing to sell.
        bool bags = shop != null && shop.PastryBagsUnlockable, bottles = shop != null && shop.SprinkleBottleUnlockable;
        bool petsOk = pets != null && pets.Unlockable, glazes = glaze != null && glaze.Unlockable;
        // The three lists compared with 1 treat a single entry as nothing bought yet, while for
        // pets the first entry already counts. The saved flag comes last, so a shop that was
        // offered once stays offered.
        bool shown = bags || (d?.characterSkins?.Count ?? 0) > 1 || bottles || (d?.storageSkins?.Count ?? 0) > 1
            || petsOk || (d?.petSkins?.Count ?? 0) > 0 || glazes || (d?.glazeSkins?.Count ?? 0) > 1 || p.ShowShopButton;
        // Only ever shows the button; when nothing qualifies, its state is left alone.
        // HideShopButton is the way to take it away.
        if (shown) s.Show(BakerySideButtons.Slot.Shop, true);
        // A kind calls for attention if it is unlockable now and not yet complete. A missing
        // manager reads as complete and so stays quiet.
        bool attention = (bags && !(shop?.AllPastryBagsUnlocked ?? true)) || (bottles && !(shop?.AllSprinklBottleUnlocked ?? true))
            || (petsOk && !(pets?.AllUnlocked ?? true)) || (glazes && !(glaze?.AllUnlocked ?? true));
        if (attention)
        {
            // Saved on the player, so the button is still shown later, when the coins are spent
            // and nothing is affordable.
            p.ShowShopButton = true;
            p.ShopNotified = true;
            s.Show(BakerySideButtons.Slot.Shop, true);
        }
        s.SetAttention(BakerySideButtons.Slot.Shop, attention);
    }

    public void HideShopButton() => sideButtons?.Show(BakerySideButtons.Slot.Shop, false);

    /// <summary>The quests button wiggles while a quest has reached its goal and waits to be claimed.</summary>
    public void CheckDailyQuestButtonNotification()
    {
        var p = P;
        var quests = sideButtons?.quests;
        if (p == null || quests == null) return;
        // Runs before the test, so that claims are judged on the state the day update leaves
        // behind.
        DailyQuestManager.UpdateDay();
        bool any = DailyQuestProgress.AnyClaimable(p, quests.Targets);
        // Only set here, never cleared, so it records that a claimable quest was seen at some
        // time; the wiggle itself follows the present state.
        if (any) p.DailyQuestNotified = true;
        sideButtons!.SetAttention(BakerySideButtons.Slot.Quests, any);
    }

    /// <summary>
    /// Refreshes the buttons that depend on coins and quests. The controller updates first and is
    /// then asked whether a stage is affordable; without one the upgrade button gets no attention.
    /// </summary>
    public void CheckUpgradeButtonState()
    {
        upgradeAreaController?.CheckUpgradeButtonState();
        sideButtons?.SetAttention(BakerySideButtons.Slot.Upgrade, upgradeAreaController?.CanUpgradeAny ?? false);
        ShowShopButton();
        sideButtons?.quests?.CheckQuestStatus();
    }

    public void OnClickShop()
    {
        _checkStart = false;
        var m = SceneManager.Instance;
        if (m == null) return;
        SoundManager.Instance?.PlaySFX("click");
        // The scene change waits in the callback that ShowLoading is given. There the bakery is
        // closed before the shop is opened additively.
        m.ShowLoading(false, 1f, () =>
        {
            m.HidePopupShield();
            m.CloseScene(SceneID.UIBakery);
            m.OpenScene(SceneID.Shop, null, SceneOpenType.Additive);
        });
    }

    public void OnClickDailyQuestButton()
    {
        var quests = sideButtons?.quests;
        if (quests == null) return;
        SoundManager.Instance?.PlaySFX("click");
        quests.GameObject.SetActive(true);
        quests.CheckQuestStatus();
        // Scaled to zero, not deactivated, so its active state survives;
        // OnClickCloseDailyRewardButton brings the scale back. The tip UI is hidden by its layer
        // for the same effect.
        if (unlockItem != null) unlockItem.Transform.LocalScale = Vector3.Zero;
        tipUI?.SetLayerRecursively(BakeryRoom.LayerHidden);
    }

    public void OnClickDailyRewardButton()
    {
        SoundManager.Instance?.PlaySFX("click");
        dailyRewardUi?.GameObject.SetActive(true);
        // The quest panel gives way to the rewards panel, so the two are not open together.
        sideButtons?.quests?.GameObject.SetActive(false);
    }

    public void OnClickCloseDailyRewardButton()
    {
        dailyRewardUi?.GameObject.SetActive(false);
        // Only needed if the quest panel had shrunk the bar to zero; at full size there is no
        // animation.
        if (unlockItem != null && unlockItem.Transform.LocalScale.X < 1f) unlockItem.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Credits the day's reward to the player. The coins are added before the coin display is
    /// called up, and without a player record nothing happens, not even the sound.
    /// </summary>
    private void OnDailyRewardClaimed(int day)
    {
        var p = P;
        if (p == null) return;
        p.CoinAmount += DailyRewardCalendar.RewardOf(day);
        p.CheckClaimDailyReward = true;
        UIGlobal.ShowCoinInfo();
        SoundManager.Instance?.PlaySFX("coin");
    }

    // ---- upgrade view ----------------------------------------------------------------------------------

    public void OnClickUpgrade()
    {
        _upgradeOff = false;
        SoundManager.Instance?.PlaySFX("click");
        room?.MoveCamera(room.upgradeCamPos, 1f);
        // The customer goes to a hidden layer and stays active, so its object keeps running while
        // out of sight.
        _client?.GameObject.SetLayerRecursively(BakeryRoom.LayerHidden);
        oderTable?.SetActive(false);
        initUi?.SetActive(false);
        rvTipButton?.GameObject.SetActive(false);
        tipText?.GameObject.SetActive(false);
        effTipButton?.SetActive(false);
        upgradeUi?.SetActive(true);
        upgradeAreaController?.ShowPanel(true);
        UIGlobal.ShowCoinInfo();
    }

    /// <summary>
    /// Undoes OnClickUpgrade in stages around the one-second camera move: customer and table return
    /// after 0.2 seconds, the tip views after the full second.
    /// </summary>
    public void OnClickBackButton()
    {
        _upgradeOff = true;
        room?.MoveCamera(room.initCamPos, 1f);
        var sched = Runtime.Current.Scheduler;
        sched.Delay(0.2f, () =>
        {
            _client?.GameObject.SetLayerRecursively(BakeryRoom.LayerClient);
            oderTable?.SetActive(true);
        }, realtime: true, owner: this);
        initUi?.SetActive(true);
        sched.Delay(1f, () =>
        {
            // Read when the delay ends, not when the button is pressed, so the tip views follow
            // the flag as it is by then.
            bool tip = P?.ShowTipButton ?? false;
            rvTipButton?.GameObject.SetActive(tip);
            tipText?.GameObject.SetActive(tip);
            effTipButton?.SetActive(tip);
        }, realtime: true, owner: this);
        upgradeUi?.SetActive(false);
        upgradeAreaController?.ShowPanel(false);
        // Buying a stage can count toward a quest, so the badge is checked again on the way back.
        CheckDailyQuestButtonNotification();
    }
}
