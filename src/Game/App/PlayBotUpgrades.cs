using Engine;
using Engine.UI;
using Kestrova;

namespace Pavo.App;

/// <summary>The bot's bakery errands between levels: whenever it can afford an upgrade it opens the upgrade view
/// and buys one stage (decor first, then walls, then floors; one per visit, so coins are left for the shop), and
/// once every ten levels it opens the gallery, scrolls through the pictures and closes it again.</summary>
public sealed partial class PlayBot
{
    /// <summary>Levels between two looks at the gallery.</summary>
    public const int GalleryEvery = 10;
    /// <summary>Frames for the camera to reach the upgrade view, and for a bought stage to pop in.</summary>
    public const int UpgradeLook = 75;
    /// <summary>Drags through the gallery before leaving it.</summary>
    public const int GalleryDrags = 4;

    private int _galleryLookedAt;
    private int _homeFrames;
    /// <summary>The level count at the last visit the bot shopped for upgrades (one stage per visit).</summary>
    private int _upgradeVisit = -1;
    private int _galleryDrags;
    private bool _upgradeViewSeen, _upgradeBought;

    /// <summary>Upgrades and the gallery while the bakery's home waits for a tap (after a moment's look at the
    /// order, which is also when the screen tour takes its pictures); true while the bot is busy there.</summary>
    private bool OnBakeryErrands(UIBakery bakery)
    {
        var gallery = Gallery.Instance;
        if (gallery != null && gallery.IsActiveAndEnabled) { OnGallery(gallery); return true; }
        if (bakery.upgradeAreaController is not UpgradeAreaController area || area.panel == null) return false;
        if (area.panel.GameObject.ActiveInHierarchy) { OnUpgradeView(area.panel); return true; }
        _homeFrames = bakery.TapPromptShown && bakery.CheckStart ? _homeFrames + 1 : 0;
        if (_homeFrames < BakeryLook) return _homeFrames > 0;
        if (_upgradeVisit != LevelsDone && area.CanUpgradeAny && TapNow(bakery.sideButtons?.upgradeButton))
        {
            _upgradeVisit = LevelsDone;
            Log.Info("Play bot: opening the bakery upgrades");
            _upgradeViewSeen = false;
            _upgradeBought = false;
            _wait = UpgradeLook;
            return true;
        }
        if (LevelsDone > 0 && LevelsDone % GalleryEvery == 0 && _galleryLookedAt != LevelsDone && TapNow(bakery.sideButtons?.galleryButton))
        {
            _galleryLookedAt = LevelsDone;
            _galleryDrags = 0;
            Log.Info($"Play bot: looking at the gallery after {LevelsDone} levels");
            _wait = 40;
            return true;
        }
        return false;
    }

    /// <summary>Buys the first stage it can afford, then goes back to the counter.</summary>
    private void OnUpgradeView(UpgradePanel panel)
    {
        if (!_upgradeViewSeen) { _upgradeViewSeen = true; _wait = UpgradeLook; return; }
        for (int track = 0; track < 3 && !_upgradeBought; track++)
        {
            var button = track switch { 0 => panel.upgradeItemButton, 1 => panel.upgradeWallButton, _ => panel.upgradeFloorButton };
            if (button == null || !button.IsActiveAndEnabled || !button.Interactable) continue;
            if (_touch!.Tap(button.Transform))
            {
                Log.Info($"Play bot: buying the next {(track == 0 ? "decor" : track == 1 ? "wall" : "floor")} upgrade");
                _upgradeBought = true;
                _wait = UpgradeLook;
            }
            return;
        }
        if (TapNow(panel.backButton)) _wait = UpgradeLook;
    }

    /// <summary>Drags the list up a screenful at a time, then down once, then closes the gallery.</summary>
    private void OnGallery(Gallery gallery)
    {
        var list = gallery.scollView?.scroll;
        if (_galleryDrags < GalleryDrags && list != null && PlayBotTouch.TryCentre(list.Transform, out var centre))
        {
            float reach = list.RectTransform.ScreenBounds.Height * 0.35f;
            var up = new System.Numerics.Vector2(0, _galleryDrags == GalleryDrags - 1 ? -reach : reach);
            _touch!.Script.Drag(centre - up, centre + up, 24);
            _galleryDrags++;
            _wait = 45;
            return;
        }
        if (TapNow(gallery.backButton)) _wait = 40;
    }

    /// <summary>Taps a shown, pressable button; false when it is not there to press.</summary>
    private bool TapNow(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.Transform.LocalScale.X < 0.95f) return false;
        return _touch!.Tap(button.Transform);
    }
}
