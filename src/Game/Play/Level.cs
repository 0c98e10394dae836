using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The level on its template: a stack of layers decorated from the bottom, with layer placing in between.
/// After the last layer the camera moves to the finishing view and, 2 s of real time later, the controller
/// wins the level.
/// </summary>
public class Level : Behaviour
{
    public const float WinDelay = 2f;
    public const float FullMatch = 0.99f;

    // authored
    public Cake[] layers = Array.Empty<Cake>();
    public Color backgroundColor = Color.FromHex("F1E18E");
    public bool glitterStroke;
    public bool glitterCake;
    public bool newPreview = true;
    public float strokeRate = 0.5f, sprinkleRate = 0.5f;
    public Color diskColor = Color.FromHex("E2ACC7");
    public CakeType type = CakeType.Origin;
    public Transform? previewCameraTransform;
    public float previewCameraSize = 2f;
    public Transform? finishCameraTransform;
    public float previewScale = 1f;
    public bool specialStroke, specialFill;
    public LevelStyle style = LevelStyle.Normal;
    public Texture? FreeStyleTexture;

    // run time
    public RenderTexture? PreviewImage;
    public bool HasKey { get; private set; }
    private int _iLayer;
    private PutLayer? _putLayer;
    public float Match { get; private set; }
    private TimerHandle _winTimer;

    /// <summary>Replay bonus: the result screen sets 0.1 for a replay from it and 0 when it opens.</summary>
    public static float BonusScore { get => _bonus.Value; set => _bonus.Value = value; }
    private static PerRuntime<float> _bonus;

    public Cake? CurrentLayer => _iLayer >= 0 && _iLayer < layers.Length ? layers[_iLayer] : null;
    public Cake[] Layers => layers;
    public int LayerIndex => _iLayer;
    public bool Finished => _iLayer >= layers.Length;
    public PutLayer? RunningPutLayer => _putLayer;

    /// <summary>What the level's steps are handed at <see cref="Init"/>; the controller sets it on its copies.</summary>
    public StepContext? Context { get; set; }

    public void Init(bool preview)
    {
        if (preview)
        {
            foreach (var _ in InitPreviewSteps()) { }
            return;
        }
        CakeSurface.StepId = 1;
        foreach (var l in layers)
        {
            l.Init(false, type, style);
            l.GameObject.SetActive(false);
            if (l.HasKey) HasKey = true;
        }
        _iLayer = 0;
        if (layers.Length > 0) layers[0].GameObject.SetActive(true);
    }

    /// <summary><c>Init(true)</c> one step at a time: the finished look of each step is made when the sequence
    /// moves on to it, so a caller can spread the work over frames.</summary>
    public IEnumerable<DecorationStep> InitPreviewSteps()
    {
        foreach (var l in layers)
            foreach (var step in l.InitSteps(true, CakeType.Origin, LevelStyle.Normal))
                yield return step;
    }

    public void Begin() => CurrentLayer?.Begin();

    public void DoFrame()
    {
        if (_iLayer < 0 || _iLayer >= layers.Length) return;
        if (_putLayer != null)
        {
            _putLayer.DoFrame();
            if (_putLayer.Finished)
            {
                var layer = _putLayer.Layer;
                _putLayer = null;
                layer.Begin();
            }
            return;
        }
        var current = layers[_iLayer];
        current.DoFrame();
        if (!current.Finished) return;
        while (_iLayer < layers.Length && layers[_iLayer].Finished) _iLayer++;
        if (_iLayer >= layers.Length)
        {
            var gp = Gameplay.Instance;
            if (finishCameraTransform != null) Switch(finishCameraTransform, gp?.lightRotation ?? Vector3.Zero, 2f);
            gp?.HideUndoButton();
            SceneManager.Instance?.CloseScene(SceneID.Home);
            _winTimer = Runtime.Current.Scheduler.Delay(WinDelay, () =>
            {
                // The result shows the photo: it is taken before the win, whatever became of the flash.
                GetComponentInChildren<PhotoManual>(true)?.EnsurePicture();
                Gameplay.Instance?.Win();
            }, realtime: true, owner: this);
            return;
        }
        _putLayer = new PutLayer(layers[_iLayer]);
    }

    /// <summary>Camera to the pose and light (local angles). Nothing once the photo has begun.</summary>
    public static void Switch(Transform cameraTransform, Vector3 lightRotation, float duration)
    {
        var gp = Gameplay.Instance;
        if (gp == null || gp.isPhoto) return;
        gp.CameraController?.Move(cameraTransform, duration);
        if (gp.light != null) gp.light.Transform.TweenLocalEuler(lightRotation, 0.5f).SetEase(Ease.InOutCubic);
    }

    /// <summary>Mean of the layer matches plus the replay bonus share, scaled so 99 % is full, within 0-1.
    /// Layers without surfaces or without any scored tool are left out.</summary>
    public void CalculateMatch()
    {
        float m = BonusScore;
        int n = 0;
        foreach (var l in layers)
        {
            if (!l.CalculateMatch()) continue;
            m += l.Match;
            n++;
        }
        Match = n == 0 ? 0f : Math.Clamp(m / n / FullMatch, 0f, 1f);
    }

    /// <summary>Appends the photo step to the last surface of the last layer, with its camera rig under the level.</summary>
    public void AddPhotoManual()
    {
        if (layers.Length == 0) { Log.Warning($"Level '{Name}' has no layer; no photo step added."); return; }
        var last = layers[^1];
        if (last.surfaces.Length == 0) { Log.Warning($"Level '{Name}': the last layer has no surface; no photo step added."); return; }
        var surface = last.surfaces[^1];
        var cfg = DataConfigSO.Load().DataConfig;
        var camTemplate = cfg.CamphotoManual ?? Resources.LoadTemplate(PhotoManual.CameraTemplatePath);
        var stepTemplate = cfg.PhotoManual ?? Resources.LoadTemplate(PhotoManual.StepTemplatePath);
        if (camTemplate == null || stepTemplate == null) { Log.Error("The photo step templates are missing; the level ends without a photo."); return; }
        var cam = camTemplate.Instantiate(Transform);
        var stepGo = stepTemplate.Instantiate(surface.Transform);
        var step = stepGo.GetComponent<PhotoManual>();
        if (step == null) { Log.Error("The photo step template has no PhotoManual."); GameObject.Destroy(stepGo); return; }
        step.SetCamera(cam);
    }

    protected override void OnDestroy() => _winTimer.Cancel();
}
