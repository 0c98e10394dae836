/*
 * Ties a shop slot to the profile's pastry bags. The base slot's Buy() takes the coins and calls
 * Buy(string), which adds the bag and hands over to Bought, whose Select ends up in SetActive.
 */
using Engine.UI;

namespace Pavo;

/// <summary>A pastry bag in the shop.</summary>
public sealed class CharacterItemView : ShopItemView
{
    public override GiftItemType Kind => GiftItemType.IcingBag;
    private static Profile P => Profile.Instance!;

    public override bool Owned(string itemId) => Profile.Instance?.PastryBagOwned(itemId) == true;
    public override bool Active(string itemId) => Profile.Instance?.PastryBagName == itemId;
    public override int Price => Profile.Instance?.PastryBagPrice ?? 0;

    public override void SetActive(string itemId)
    {
        P.PastryBagName = itemId;
        Analytics.Instance?.LogEvent("item_select_" + itemId);
        shop?.ChangePastryBag(this);
    }

    public override void PostSelectEvent(ShopItemData data) => Analytics.Instance?.LogEvent("character_select_shop_" + data.id);

    public override void Buy(string itemId)
    {
        // The bag must be owned before Bought runs, as its Select returns at once for an id that
        // Owned rejects.
        P.AddPastryBag(itemId);
        Bought(itemId, () => P.BuyCharCount += 1, P.BuyCharCount + 1);
    }

    public override Sprite? GetSprite(ShopItemData data) => SkinIcons.Get(Kind, data);
}
