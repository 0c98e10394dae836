using Engine;
using Engine.Tweening;
using Pavo;

namespace Kestrova;

/// <summary>
/// The bakery's upgrade view: the camera glides in a second from its counter pose to a pose that shows the whole
/// room, the counter props and home buttons make way for the upgrade panel, and the back button reverses it all.
/// The camera poses are siblings of the camera (their local placement is the camera's target). What belongs to
/// the rest of the bakery (the customer, the tip jar) is handed to its hooks.
/// </summary>
public class UpgradeView : Behaviour
{
    public const float MoveTime = 1f;
    /// <summary>Unscaled seconds after going back before the counter returns.</summary>
    public const float TableDelay = 0.2f;
    /// <summary>Unscaled seconds after going back before the tip jar returns.</summary>
    public const float JarDelay = 1f;

    public Transform? cameraTransform, initCamPos, upgradeCamPos;
    public GameObject? oderTable, initUi, upgradeUi;

    /// <summary>Runs as the view opens (the bakery moves its customer to the upgrade layer and hides the jar).</summary>
    public Action? onOpen;
    /// <summary>Runs <see cref="TableDelay"/> after going back, with the counter.</summary>
    public Action? onTableBack;
    /// <summary>Runs <see cref="JarDelay"/> after going back.</summary>
    public Action? onJarBack;
    /// <summary>Runs as soon as the view closes.</summary>
    public Action? onClosed;

    private bool _upgradeOff = true;
    private TimerHandle _tableTimer, _jarTimer;

    /// <summary>The upgrade view is closed.</summary>
    public bool UpgradeOff => _upgradeOff;

    public void OnClickUpgrade()
    {
        _upgradeOff = false;
        _tableTimer.Cancel();
        _jarTimer.Cancel();
        MoveCamera(upgradeCamPos);
        oderTable?.SetActive(false);
        initUi?.SetActive(false);
        onOpen?.Invoke();
        upgradeUi?.SetActive(true);
        UIGlobal.ShowCoinInfo();
    }

    public void OnClickBackButton()
    {
        _upgradeOff = true;
        MoveCamera(initCamPos);
        var s = Runtime.Current.Scheduler;
        _tableTimer.Cancel();
        _tableTimer = s.Delay(TableDelay, () =>
        {
            if (!_upgradeOff) return;
            oderTable?.SetActive(true);
            onTableBack?.Invoke();
        }, realtime: true, owner: this);
        initUi?.SetActive(true);
        _jarTimer.Cancel();
        _jarTimer = s.Delay(JarDelay, () => { if (_upgradeOff) onJarBack?.Invoke(); }, realtime: true, owner: this);
        upgradeUi?.SetActive(false);
        UIGlobal.HideCoinInfo();
        onClosed?.Invoke();
    }

    private void MoveCamera(Transform? pose)
    {
        var cam = cameraTransform;
        if (cam == null || pose == null) return;
        Tween.KillAll(cam);
        cam.TweenLocalPosition(pose.LocalPosition, MoveTime).SetLink(cam.GameObject);
        cam.TweenLocalRotation(pose.LocalRotation, MoveTime).SetLink(cam.GameObject);
    }
}
