using Engine;

namespace Pavo.App;

/// <summary>The bot on the reward screens: it takes the gift (the video counts as watched with instant
/// advertisements), and in the chest room opens chests while keys last, then leaves.</summary>
public sealed partial class PlayBot
{
    private GiftScene? _claimed;

    private bool OnRewardScreen()
    {
        var gift = Runtime.Current.FindObjectOfType<GiftScene>();
        if (gift != null && gift.IsActiveAndEnabled) { OnGift(gift); return true; }
        var room = Runtime.Current.FindObjectOfType<UIChestRoom>();
        if (room != null && room.IsActiveAndEnabled) { OnChestRoom(room); return true; }
        var shop = UIShop.Instance;
        if (shop != null && shop.IsActiveAndEnabled && shop._active) { OnShop(shop); return true; }
        return false;
    }

    private UIShop? _shopVisited;
    private int _spentThisLevel;
    private bool _shopBought;

    /// <summary>In the shop: one random skin of the open tab when the coins allow it (it is used at once), then out.</summary>
    private void OnShop(UIShop shop)
    {
        Focus(shop);
        if (!ReferenceEquals(_shopVisited, shop)) { _shopVisited = shop; _shopBought = false; }
        if (shop.Unlocking) return;
        var unlock = shop.unlockRandomBtnMoney;
        if (!_shopBought && unlock != null && unlock.IsActiveAndEnabled && unlock.Interactable)
        {
            var views = shop.Views(shop.OpenTab);
            int price = views.Length > 0 ? views[0].Price : 0;
            if (_touch!.Tap(unlock.Transform))
            {
                _shopBought = true;
                // Spending is not part of what a level earned.
                _spentThisLevel += price;
                Log.Info($"Play bot: buying a random {shop.OpenTab} in the shop");
                _wait = 20;
            }
            return;
        }
        if (_touch!.Tap(shop.closeButton?.Transform)) _wait = 30;
    }

    /// <summary>Frames the bot watches the present unwrap before it claims the prize.</summary>
    public const int GiftLook = 150;

    private void OnGift(GiftScene gift)
    {
        bool arrived = !ReferenceEquals(_focus, gift);
        Focus(gift);
        if (arrived) { _wait = GiftLook; return; }
        if (gift._finished || ReferenceEquals(_claimed, gift) && _wait > 0) return;
        var claim = gift.openButton;
        if (claim == null || !claim.IsActiveAndEnabled || claim.Transform.LocalScale.X < 0.95f) return;
        if (_touch!.Tap(claim.Transform))
        {
            if (!ReferenceEquals(_claimed, gift)) Log.Info($"Play bot: claiming the gift {gift.rewardGift}");
            _claimed = gift;
            _wait = 30;
        }
    }

    private void OnChestRoom(UIChestRoom room)
    {
        Focus(room);
        if (room.keyGroup?.ActiveSelf == true)
        {
            foreach (var chest in room.chestArray)
            {
                if (chest.opened || chest.cell == null) continue;
                if (_touch!.Tap(chest.cell.Transform)) _wait = 40;
                return;
            }
        }
        // Out of keys: no video for more; or all opened: the way out.
        var leave = room.closeGroup?.ActiveSelf == true ? room.closeButton : room.noThankButton;
        if (leave == null || !leave.IsActiveAndEnabled || leave.Transform.LocalScale.X < 0.95f) return;
        if (_touch!.Tap(leave.Transform))
        {
            Log.Info($"Play bot: leaving the chest room after {room._openCount} chest(s)");
            _wait = 30;
        }
    }
}
