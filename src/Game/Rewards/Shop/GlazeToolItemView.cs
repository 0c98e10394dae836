/*
 * Ties a shop slot to the profile's glaze jugs: the base slot asks Owned and Active how to draw
 * it, and SetActive stores the choice before telling the shop.
 */
using Engine.UI;

namespace Pavo;

/// <summary>A glaze jug in the shop.</summary>
public sealed class GlazeToolItemView : ShopItemView
{
    public override GiftItemType Kind => GiftItemType.GlazeCup;
    private static Profile P => Profile.Instance!;

    public override bool Owned(string itemId) => Profile.Instance?.GlazeSkinOwned(itemId) == true;
    public override bool Active(string itemId) => Profile.Instance?.GlazeName == itemId;
    public override int Price => Profile.Instance?.GlazePrice ?? 0;

    public override void SetActive(string itemId)
    {
        P.GlazeName = itemId;
        shop?.ChangeGlaze(this);
    }

    public override void Buy(string itemId)
    {
        P.AddGlazeSkin(itemId);
        // With GlazeBuyCount at 2, the last argument is already 3 when Bought starts, matching the
        // count after its callback.
        Bought(itemId, () => P.GlazeBuyCount += 1, P.GlazeBuyCount + 1);
    }

    public override Sprite? GetSprite(ShopItemData data) => SkinIcons.Get(Kind, data);
}
