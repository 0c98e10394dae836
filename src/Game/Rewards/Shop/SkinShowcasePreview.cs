/*
 * Puts one skin's model on the stage's cake top and turns it there. Show reads the id in use for
 * its kind from the profile and passes it to ShowWithId, which drops the old model, builds the new
 * one and lets it grow in. Update spins whatever is shown and Hide removes it. The kind and the
 * stage must be set before the first showing, as both steer what is built and where.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// A skin standing on the shop's little cake, turning slowly: how a tab shows its selected skin when the tool
/// has no working preview of its own.
/// </summary>
public sealed class SkinShowcasePreview : Behaviour, IShopPreview
{
    public GiftItemType kind;
    public ShopPreviewStage? stage;
    public float height = 1.5f;
    private GameObject? _shown;

    public void Show()
    {
        var p = Profile.Instance;
        string? id = kind switch
        {
            GiftItemType.IcingBag => p?.PastryBagName,
            GiftItemType.SprinkleCup => p?.SprinkleBottleSkinName,
            GiftItemType.GlazeCup => p?.GlazeName,
            GiftItemType.Pet => p?.Pet?.id ?? PetManager.Instance?.Pets.FirstOrDefault()?.id,
            _ => null,
        };
        ShowWithId(id ?? "");
    }

    public void ShowWithId(string name)
    {
        Clear();
        GameObject.SetActive(true);
        SkinIcons.EnsureModels(Runtime.Current);
        var entry = GiftPrizes.Entry(new GiftItem(kind, name));
        var path = entry != null ? SkinIcons.TemplatePath(kind, entry) : null;
        // Without a template or a stage top the preview stays empty: the old model is already gone
        // by now.
        if (path == null || stage?.top == null || !Runtime.Current.Resources.Exists(path)) return;
        var holder = new GameObject("Skin");
        var turn = SkinIcons.Upright(path);
        holder.Transform.LocalRotation = turn;
        var model = Resources.LoadTemplate(path)!.Instantiate(holder.Transform);
        ModelShowcase.Inert(model);
        holder.SetLayerRecursively(ShopPreviewStage.Layer);
        float fit = ModelShowcase.Fit(holder, height);
        var spin = new GameObject("Spin", Transform) { Layer = ShopPreviewStage.Layer };
        spin.Transform.Position = stage.top.Position;
        holder.Transform.SetParent(spin.Transform, worldPositionStays: false);
        holder.Transform.LocalRotation = turn;
        holder.Transform.LocalScale = Vector3.Zero;
        holder.Transform.TweenScale(fit, 0.35f).SetEase(Ease.OutBack);
        // Keeping the outer node is enough, since the model hangs under it and goes with it in
        // Clear.
        _shown = spin;
    }

    protected override void Update()
    {
        // The angle comes from the clock, 40 degrees a second, so a full turn takes nine seconds.
        if (_shown != null) _shown.Transform.LocalRotation = MathX.Euler(0, Time.TimeSinceStart * 40f, 0);
    }

    public void Hide()
    {
        Clear();
        GameObject.SetActive(false);
    }

    private void Clear()
    {
        if (_shown != null) GameObject.Destroy(_shown);
        _shown = null;
    }
}
