using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// One chest of the chest room: a closed and an open 3D look, standing under its interface cell (the tap
/// target, the prize text or skin picture, the top-prize frame). The 3D chest follows the cell on screen,
/// so the grid keeps its layout at any window size.
/// </summary>
public class ChestItemView : Behaviour
{
    public GameObject? DefaultGO;
    public GameObject? OpenedGO;
    public Text? coinText;
    public UiImage? skinImage;
    public GameObject? bestGroup;
    public Transform? particle;
    public bool opened;
    public Action<ChestItemView>? OpenAction;

    /// <summary>The interface cell the chest stands under, and the camera that sees the chest.</summary>
    public RectTransform? cell;
    public Engine.Rendering.Camera? stageCamera;
    public Transform? model;
    public float depth = 9f;

    public void Init(Action<ChestItemView> openAction)
    {
        OpenAction = openAction;
        opened = false;
        DefaultGO?.SetActive(true);
        OpenedGO?.SetActive(false);
        coinText?.GameObject.SetActive(false);
        skinImage?.GameObject.SetActive(false);
        bestGroup?.SetActive(false);
    }

    /// <summary>The tap.</summary>
    public void Open()
    {
        if (opened) return;
        OpenAction?.Invoke(this);
    }

    public void SetItem(GiftItem item, bool isBest, Sprite? skinSprite)
    {
        DefaultGO?.SetActive(true);
        OpenedGO?.SetActive(false);
        bestGroup?.SetActive(isBest);
        if (isBest) Utils.Instance?.VibrateHeavy();
        bool skin = item.type != GiftItemType.Gem;
        if (skinImage != null)
        {
            skinImage.Sprite = skinSprite;
            skinImage.GameObject.SetActive(skin && skinSprite != null);
        }
        if (coinText != null)
        {
            coinText.GameObject.SetActive(!skin);
            if (!skin) coinText.SetNumber(item.gem, "+");
        }
    }

    public void OpenEffect()
    {
        OpenedGO?.SetActive(true);
        DefaultGO?.SetActive(false);
        if (OpenedGO != null)
        {
            OpenedGO.Transform.LocalRotation = MathX.Euler(0, 70f, 0);
            OpenedGO.Transform.TweenLocalRotation(Quaternion.Identity, 0.5f).SetEase(Ease.OutBack);
        }
        if (particle != null) Engine.Particles.ParticlePresets.UISparkleBurst(particle, Vector2.Zero).Play();
        // The prize pops up out of the chest.
        foreach (var g in new Graphic?[] { coinText, skinImage })
        {
            if (g == null || !g.GameObject.ActiveSelf) continue;
            g.Transform.LocalScale = Vector3.Zero;
            g.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).SetDelay(0.15f);
        }
        opened = true;
        SoundManager.Instance?.PlaySFX("choose_award");
        Utils.Instance?.VibrateLight();
    }

    protected override void LateUpdate()
    {
        // Stand under the cell: its centre on screen, at the stage's chest depth.
        if (cell == null || stageCamera == null || model == null) return;
        var b = cell.ScreenBounds;
        // The chest's base a little below the cell's middle, so the open lid stays inside the cell.
        model.Position = stageCamera.ScreenToWorldPoint(new Vector3(b.X + b.Width * 0.5f, b.Y + b.Height * 0.22f, depth));
    }
}
