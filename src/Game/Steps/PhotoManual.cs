using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The last step of every level: the player takes the picture of the finished cake with the photo button.
/// This form only frames the cake with its camera rig and finishes on the button; turning the cake and the
/// flash come with the photo tool proper.
/// </summary>
public class PhotoManual : DecorationStep
{
    public const string StepTemplatePath = "Decor/PhotoFrame";
    public const string CameraTemplatePath = "Decor/PhotoCamera";

    public Vector3 offset = new(0f, 0.5f, 0f);
    public float ControlSensivity = 10f;

    protected GameObject? _cameraTFX;
    protected Camera? _cam;
    protected Level? _level;
    protected Vector3 _target;

    public Camera? PhotoCamera => _cam;

    /// <summary>Hands the step its camera rig (a copy of the photo camera template under the level).</summary>
    public void SetCamera(GameObject rig)
    {
        _cameraTFX = rig;
        _cam = rig.GetComponentInChildren<Camera>(true);
    }

    public override void Init(bool preview)
    {
        _level = GetComponentInParent<Level>(true);
        if (_level != null && _level.layers.Length > 0)
            _target = _level.layers[Math.Max(0, _level.layers.Length - 2)].Transform.Position + offset;
        _cameraTFX?.SetActive(false);
    }

    public override void Begin()
    {
        var gp = Gameplay.Instance;
        if (gp != null)
        {
            gp.isPhoto = true;
            gp.ShowPhotoButton(Finish);
            gp.ShowPreviewImage(false);
        }
        if (_cam != null) _cam.Transform.LookAt(_target);
    }

    /// <summary>The photo button.</summary>
    public virtual void Finish()
    {
        if (Finished) return;
        Finished = true;
        var gp = Gameplay.Instance;
        if (gp == null) return;
        gp.HidePhotoButton();
        gp.GetTextureForResult();
        if (_level != null && _level.style != LevelStyle.FreeStyle) gp.ShowPreviewImage(true);
    }

    public override float GetScore() => 0f;

    /// <summary>Registers the photo step and camera templates the levels end with.</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        var res = runtime.Resources;
        if (res.Exists(StepTemplatePath)) return;
        res.RegisterTemplate(StepTemplatePath, parent =>
        {
            var go = new GameObject("PhotoManual", parent);
            go.AddComponent<PhotoManual>();
            return go;
        });
        res.RegisterTemplate(CameraTemplatePath, parent =>
        {
            var rig = new GameObject("PhotoCamera", parent);
            var camGo = new GameObject("Camera", rig.Transform);
            camGo.Transform.LocalPosition = new Vector3(0f, 6f, 7f);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 40f;
            cam.Enabled = false;
            return rig;
        });
    }
}
