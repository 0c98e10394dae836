/*
 * Ties a shop slot to the profile's pets. Without a profile a pet reads as not owned and its price
 * as 0, whereas SetActive and Buy need one.
 */
using Engine.UI;

namespace Pavo;

/// <summary>A pet in the shop. Pets only cost coins: no purchase highlight and no shop-spending quest.</summary>
public sealed class PetItemView : ShopItemView
{
    public override GiftItemType Kind => GiftItemType.Pet;
    private static Profile P => Profile.Instance!;

    public override bool Owned(string itemId) => Profile.Instance?.PetOwned(itemId) == true;
    public override bool Active(string itemId) => Profile.Instance?.PetName == itemId;
    public override int Price => Profile.Instance?.PetPrice ?? 0;
    /// <summary>
    /// False makes the base Buy() skip the focus effect and the daily-quest count; the coins are
    /// still taken.
    /// </summary>
    public override bool CountsAsShopSpending => false;

    public override void SetActive(string itemId)
    {
        P.PetName = itemId;
        shop?.ChangePet(this);
    }

    public override void Buy(string itemId)
    {
        P.AddPet(itemId);
        Bought(itemId, () => P.PetBuyCount += 1, P.PetBuyCount + 1);
    }

    public override Sprite? GetSprite(ShopItemData data) => SkinIcons.Get(Kind, data);
}
