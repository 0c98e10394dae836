using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// The last step of every level: the player tilts the photo camera and turns the cake with a drag, then takes
/// the picture with the photo button. The shutter flashes white, and once it has faded the result and target
/// pictures are rendered from the photo angle for the result screen.
/// </summary>
public class PhotoManual : DecorationStep
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.PhotoManual;
    public const string StepTemplatePath = "Decor/PhotoFrame";
    public const string CameraTemplatePath = "Decor/PhotoCamera";
    public const string ShutterSound = "shutter";
    public const float MinTilt = 1f, MaxTilt = 85f;
    /// <summary>Field of view while framing; wide enough that the square picture (40 degrees) fits the screen.</summary>
    public const float FramingFieldOfView = 72f;
    public const float FlashTime = 1f, ButtonEffectTime = 0.2f, CompleteDelay = 0.1f;
    public const float AfterShotFieldOfView = 75f, RestFieldOfView = 60f;

    public Vector3 offset = new(0f, 0.5f, 0f);
    public float ControlSensivity = 10f;

    protected Vector3 _touchPos;
    protected bool _touched;
    protected GameObject? _cameraTFX;
    protected GameObject? _cameraTFY;
    protected Camera? _cam;
    protected Vector3 _target;
    protected Level? _level;
    protected GameObject? _imageEffect, _photoBttEff, ui, _preview;
    private PhotoViewfinder? _viewfinder;
    private Button? _shutter;
    private Action? _onShutter, _finish;
    private Action FinishAction => _finish ??= Finish;
    private bool _pictured;

    public Camera? PhotoCamera => _cam;
    public GameObject? CameraRig => _cameraTFX;
    public Vector3 Target => _target;
    public bool Touched => _touched;
    /// <summary>True once the flash has faded and the pictures are rendered.</summary>
    public bool Pictured => _pictured;
    public GameObject? FlashOverlay => _imageEffect;
    public GameObject? ButtonEffect => _photoBttEff;
    public GameObject? PhotoPanel => ui;

    /// <summary>Hands the step its camera rig (a copy of the photo camera template under the level).</summary>
    public void SetCamera(GameObject rig)
    {
        _cameraTFX = rig;
        _cam = rig.GetComponentInChildren<Camera>(true);
    }

    public override void Init(bool preview)
    {
        _level = GetComponentInParent<Level>(true);
        _cameraTFY = _level?.GameObject;
        if (_level != null && _level.layers.Length > 0)
        {
            var layer = _level.layers[Math.Max(0, _level.layers.Length - 2)];
            if (layer != null) _target = layer.Transform.Position + offset;
        }
        if (_cam == null && _cameraTFX != null) _cam = _cameraTFX.GetComponentInChildren<Camera>(true);
        _cameraTFX?.SetActive(false);
        if (!preview && Play != null) PhotoViewfinder.Prepare(Play.Transform);
    }

    public override void Begin()
    {
        _touched = false;
        _pictured = false;
        var gp = Play;
        if (gp != null)
        {
            gp.isPhoto = true;
            gp.CompletePressed -= FinishAction;
            gp.CompletePressed += FinishAction;
            // The photo camera takes over; the gameplay camera's controller keeps running for the surface's flow.
            if (gp.camera != null) gp.camera.Enabled = false;
            // Only the cake is in the picture: the jug resting beside the stand goes away.
            gp.CarafeParent?.GameObject.SetActive(false);
        }
        _cameraTFX?.SetActive(true);
        if (_cam != null)
        {
            _cam.Enabled = true;
            _cam.GameObject.SetActive(true);
            _cam.Transform.LookAt(_target);
        }
        if (gp != null)
        {
            gp.ShowPhotoManual(out var effect, out var button, out var panel, out var preview);
            _photoBttEff = effect;
            ui = panel;
            _preview = preview;
            // Far off the table meets the sky; in the table's colour the horizon melts away.
            if (_cam != null && gp.table != null) _cam.BackgroundColor = gp.table.Material.Color;
            _viewfinder = PhotoViewfinder.For(gp.Transform);
            _imageEffect = _viewfinder.Flash.GameObject;
            _viewfinder.Show(_cam);
            _viewfinder.StartTutorial();
            WireShutter(gp, button);
            if (_cameraTFX != null) _cameraTFX.Transform.SetParent(gp.Transform, true);
            _preview?.SetActive(false);
            gp.opBg?.SetActive(false);
            gp.HideCompleteButton();
            gp.HideUndoButton();
            // The progress box would sit on the viewfinder's top edge.
            gp.boxProgress?.GameObject.SetActive(false);
        }
        _photoBttEff?.SetActive(false);
        _imageEffect?.SetActive(false);
    }

    // The option bar's photo button becomes the controller's photo button, so the controller (and anything that
    // presses it for the player) reaches this step through it.
    private void WireShutter(IPlayController gp, GameObject? button)
    {
        if (button != null)
        {
            if (gp.photoButton != null && gp.photoButton != button) gp.photoButton.SetActive(false);
            gp.photoButton = button;
            _shutter = button.GetComponent<Button>();
            if (_shutter != null)
            {
                _onShutter ??= gp.TakePhoto;
                _shutter.OnClick.RemoveListener(_onShutter);
                _shutter.OnClick.AddListener(_onShutter);
                _shutter.Interactable = true;
            }
            PhotoViewfinder.StyleShutter(button);
        }
        gp.ShowPhotoButton(Finish);
    }

    public override void DoFrame()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        var p = new Vector3(touch.Position, 0f);
        if (touch.Phase == TouchPhase.Began)
        {
            _touched = true;
            _touchPos = p;
            _viewfinder?.EndTutorial();
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _touched = false;
        }
        if (!_touched) return;
        var delta = p - _touchPos;
        _touchPos = p;
        Drag(delta.X, delta.Y, Screen.Width, Time.DeltaTime);
    }

    /// <summary>One frame of the drag: tilts the rig about x within its limits, turns the level about y, and
    /// keeps the camera on the cake.</summary>
    public void Drag(float dx, float dy, float screenWidth, float dt)
    {
        if (_cameraTFX != null)
        {
            var t = _cameraTFX.Transform;
            var e = t.LocalEulerAngles;
            float tilt = TiltTarget(e.X, dy, screenWidth, dt, ControlSensivity);
            t.LocalEulerAngles = HalfwayTo(e, new Vector3(tilt, e.Y, 0f));
        }
        if (_cameraTFY != null)
        {
            var t = _cameraTFY.Transform;
            var e = t.LocalEulerAngles;
            float turn = TurnTarget(e.Y, dx, screenWidth, dt, ControlSensivity);
            t.LocalEulerAngles = HalfwayTo(e, new Vector3(e.X, turn, 0f));
        }
        _cam?.Transform.LookAt(_target);
    }

    /// <summary>The tilt the rig heads for: an upward drag lowers the camera; kept between the limits.</summary>
    public static float TiltTarget(float tilt, float dy, float screenWidth, float dt, float sensitivity)
    {
        float t = MathF.Max(Signed(tilt) + dt * sensitivity * (dy * screenWidth / -1080f), MinTilt);
        return MathF.Min(t, MaxTilt);
    }

    /// <summary>The turn the level heads for: a drag to the right turns the cake to the right.</summary>
    public static float TurnTarget(float turn, float dx, float screenWidth, float dt, float sensitivity) =>
        turn + dt * sensitivity * (dx * screenWidth / -1080f);

    // Angles read back in [0, 360): each moves the short way, or a tilt just under 0 would swing round.
    private static Vector3 HalfwayTo(Vector3 from, Vector3 to) => new(
        MathX.LerpAngle(from.X, to.X, 0.5f), MathX.LerpAngle(from.Y, to.Y, 0.5f), MathX.LerpAngle(from.Z, to.Z, 0.5f));

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>The photo button.</summary>
    public virtual void Finish()
    {
        if (Finished) return;
        GetScore();
        Finished = true;
        _touched = false;
        if (Play is { } gp) gp.CompletePressed -= FinishAction;
        if (_shutter != null) _shutter.Interactable = false;
        SoundManager.Instance?.PlaySFX(ShutterSound);
        Utils.Instance?.VibrateLight();
        _viewfinder?.EndTutorial();

        var effect = _photoBttEff;
        if (effect != null)
        {
            effect.SetActive(true);
            Runtime.Current.Scheduler.Delay(ButtonEffectTime, () => { if (effect.IsAlive()) effect.SetActive(false); }, realtime: true, owner: this);
        }

        var flash = _imageEffect?.GetComponent<Image>();
        if (flash == null) { AfterFlash(); return; }
        flash.GameObject.SetActive(true);
        flash.Color = Color.White;
        flash.TweenColor(new Color(1f, 1f, 1f, 0f), FlashTime).SetRealtime().SetLink(flash.GameObject).OnComplete(AfterFlash);
    }

    /// <summary>Takes the picture now when the flash has not (a flash cut short must not leave the result
    /// without this cake's picture); nothing once it is taken or before the button.</summary>
    public void EnsurePicture()
    {
        if (Finished && !_pictured) AfterFlash();
    }

    private void AfterFlash()
    {
        if (_pictured) return;
        _pictured = true;
        _imageEffect?.SetActive(false);
        _viewfinder?.Hide();
        var gp = Play;
        if (_cam != null)
        {
            gp?.GetTextureForResultPhotoManual(_cam);
            _cam.FieldOfView = AfterShotFieldOfView;
            _cam.TweenFieldOfView(RestFieldOfView, 1f).SetLink(_cam.GameObject);
            _cam.GameObject.SetActive(true);
        }
        ui?.SetActive(false);
        gp?.HidePhotoButton();
        if (_level != null && _level.style != LevelStyle.FreeStyle) _preview?.SetActive(true);
    }

    public override float GetScore() => 1f;

    public override void CompleteFX(Action action)
    {
        if (!Runtime.HasCurrent) { action(); return; }
        Runtime.Current.Scheduler.Delay(CompleteDelay, action, realtime: true, owner: this);
    }

    /// <summary>Registers the photo step and camera templates the levels end with.</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        var res = runtime.Resources;
        if (!res.Exists(StepTemplatePath))
            res.RegisterTemplate(StepTemplatePath, parent =>
            {
                var go = new GameObject("PhotoManual", parent);
                go.AddComponent<PhotoManual>();
                return go;
            });
        if (!res.Exists(CameraTemplatePath))
            res.RegisterTemplate(CameraTemplatePath, BuildCameraRig);
    }

    /// <summary>The rig turns about x at the cake's middle; the camera sits on its -z arm, and the rig faces
    /// the player (y = 180), so a larger tilt lifts the camera over the cake.</summary>
    public static GameObject BuildCameraRig(Transform? parent)
    {
        var rig = new GameObject("PhotoCamera", parent);
        rig.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        rig.Transform.LocalEulerAngles = new Vector3(32f, 180f, 0f);
        var camGo = new GameObject("Camera", rig.Transform);
        camGo.Transform.LocalPosition = new Vector3(0f, 0f, -11.5f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FramingFieldOfView;
        cam.BackgroundColor = Color.FromHex("FFF3EC");
        cam.CullingMask = ~(1 << Gameplay.LayerPreview);
        cam.Depth = -5;
        camGo.Transform.LookAt(rig.Transform.Position);
        rig.SetActive(false);
        return rig;
    }
}
