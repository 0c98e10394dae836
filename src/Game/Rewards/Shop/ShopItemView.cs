using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// One slot of a shop tab: the skin's icon once owned (a question mark until then), a button to use an owned
/// skin, a check on the one in use. The kinds differ only in where ownership and selection live.
/// </summary>
public abstract class ShopItemView : Behaviour
{
    public UiImage? image;
    public Button? selectButton;
    public GameObject? selectedIcon;
    public GameObject? unknown;
    public Transform? panel;
    public Transform? particle;
    public GameObject? FocusEff;
    public ShopItemData? data;
    public bool Selected;

    /// <summary>The shop this slot belongs to (its change operations are told about selections).</summary>
    public UIShop? shop;

    public abstract GiftItemType Kind { get; }

    public virtual bool Owned(string itemId) => true;
    public virtual bool Active(string itemId) => true;
    public virtual void SetActive(string itemId) { }
    public abstract void Buy(string itemId);
    public abstract Sprite? GetSprite(ShopItemData data);
    public virtual void PostSelectEvent(ShopItemData data) { }
    /// <summary>The next price of this kind.</summary>
    public abstract int Price { get; }
    /// <summary>Whether a purchase books today's shop spending (every kind but pets).</summary>
    public virtual bool CountsAsShopSpending => true;

    protected override void Awake() => selectButton?.OnClick.AddListener(Select);

    public void Show(ShopItemData? entry)
    {
        data = entry;
        Refresh();
    }

    public void Refresh()
    {
        selectButton?.GameObject.SetActive(true);
        selectedIcon?.SetActive(false);
        image?.GameObject.SetActive(false);
        unknown?.SetActive(false);
        GameObject.SetActive(data != null);
        if (data == null) return;
        if (Owned(data.id))
        {
            if (image != null)
            {
                var sprite = GetSprite(data);
                image.Sprite = sprite;
                image.GameObject.SetActive(sprite != null);
            }
            Selected = Active(data.id);
            selectButton?.GameObject.SetActive(!Selected);
            selectedIcon?.SetActive(Selected);
        }
        else
        {
            selectButton?.GameObject.SetActive(false);
            unknown?.SetActive(true);
        }
    }

    /// <summary>Uses an owned skin (again: the effect and the sound play even when it already is in use).</summary>
    public virtual void Select()
    {
        if (data == null || !Owned(data.id)) return;
        PostSelectEvent(data);
        if (!Active(data.id)) SetActive(data.id);
        Selected = true;
        Refresh();
        if (particle != null) Engine.Particles.ParticlePresets.UISparkleBurst(particle, Vector2.Zero).Play();
        if (panel != null)
        {
            panel.LocalRotation = MathX.Euler(0, 90f, 0);
            panel.TweenLocalRotation(Quaternion.Identity, 0.7f);
        }
        SoundManager.Instance?.PlaySFX("equip");
    }

    /// <summary>Buys this slot's skin: the coins go first (so the purchase is kept whatever happens next), then
    /// the skin is added and used.</summary>
    public void Buy()
    {
        var p = Profile.Instance;
        if (p == null || data == null) return;
        int price = Price;
        if (p.CoinAmount < price) return;
        if (CountsAsShopSpending)
        {
            selectButton?.GameObject.SetActive(false);
            selectedIcon?.SetActive(true);
            PlayFocusEff();
        }
        p.CoinAmount -= price;
        if (CountsAsShopSpending) Kestrova.DailyQuestProgress.Count(Kestrova.DailyQuest.SpendOnShop, price);
        Buy(data.id);
        Refresh();
    }

    public virtual void PlayFocusEff()
    {
        if (FocusEff == null) return;
        FocusEff.SetActive(true);
        FocusEff.Transform.LocalScale = new Vector3(1.3f);
        FocusEff.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        Runtime.Current.Scheduler.Delay(1.2f, () => { if (FocusEff.IsAlive()) FocusEff.SetActive(false); }, owner: this);
    }

    /// <summary>After the skin is added: select it, count the purchase, report it, refresh the shop's button.</summary>
    protected void Bought(string itemId, Action countPurchase, int newCount)
    {
        Select();
        countPurchase();
        Analytics.Instance?.LogEvent($"Shop_{Kind}_Unlock_{newCount}");
        shop?.RefreshUnlockButton();
    }
}
