/*
 * Ties a shop card to the sprinkle bottles: ownership, price, selection and purchase go through
 * the profile, and a selection is also reported to the shop so its preview follows.
 */
using Engine.UI;

namespace Pavo;

/// <summary>A sprinkle bottle in the shop.</summary>
public sealed class StorageItemView : ShopItemView
{
    public override GiftItemType Kind => GiftItemType.SprinkleCup;
    private static Profile P => Profile.Instance!;

    public override bool Owned(string itemId) => Profile.Instance?.SprinkleBottleOwned(itemId) == true;
    public override bool Active(string itemId) => Profile.Instance?.SprinkleBottleSkinName == itemId;
    public override int Price => Profile.Instance?.SprinkleBottlePrice ?? 0;

    public override void SetActive(string itemId)
    {
        P.SprinkleBottleSkinName = itemId;
        Analytics.Instance?.LogEvent("item_select_" + itemId);
        shop?.ChangeSprinkleBottle(this);
    }

    public override void Buy(string itemId)
    {
        P.AddSprinkleBottle(itemId);
        // The second count is worked out before Bought runs, so after three purchases it passes 4
        // whether or not the callback has raised the stored count.
        Bought(itemId, () => P.SprinkleBottleBuyCount += 1, P.SprinkleBottleBuyCount + 1);
    }

    public override Sprite? GetSprite(ShopItemData data) => SkinIcons.Get(Kind, data);
}
