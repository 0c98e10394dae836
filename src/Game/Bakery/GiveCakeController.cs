using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Pavo;

namespace Kestrova;

/// <summary>
/// The cake delivery after a free-style order: the customer carries the finished cake across the park to the
/// receiver on the bench, who eats it until it slips and splats; then the result screen opens over the scene.
/// The receiver's part runs in game seconds from the moment the scene opens; the customer's in real time.
/// </summary>
public class GiveCakeController : Scene
{
    public const float FirstWait = 3f, TakeWait = 0.3f, EatWait = 2.7f, DropTime = 1.2f, MessWait = 2.1f, ResultWait = 2.1f;
    public const float WalkDelay = 0.2f, DroppedY = -7.3f;
    /// <summary>The tipped cake's angles as it slides off the receiver's lap.</summary>
    public static readonly Vector3 DroppedAngles = new(40f, 5f, 35f);

    public Receiver? _receiver;
    /// <summary>The mess where the cake lands.</summary>
    public Engine.Particles.ParticleEmitter? _dirty;
    public Camera? camera;
    private Clients? _client;
    private string _lastClientName = "";
    private Coroutine? _routine;
    private Tween _walkLater, _dropTurn, _dropFall;
    private GameObject? _standIn;

    public Clients? Client => _client.IsAlive() ? _client : null;
    public string LastClientName => _lastClientName;

    protected override void Awake()
    {
        if (_receiver != null) return;
        var park = GiveCakePark.Build(Transform);
        _receiver = park.Receiver;
        _dirty = park.Dirty;
        camera = park.Camera;
    }

    public override void Init(object? data)
    {
        base.Init(data);
        _dirty?.GameObject.SetActive(false);
        Begin();
    }

    // The start-up stand-in scene (its table, camera and light) sits at the park's origin; the play brings it
    // back as it goes, so it is kept off for as long as the park is up.
    protected override void OnEnable() => _standIn = GameObject.Find(GameplayScene.PlaceholderRoot);

    protected override void Update()
    {
        if (_standIn != null && _standIn.ActiveSelf) _standIn.SetActive(false);
    }

    protected override void OnDisable()
    {
        // The customer and the eaten cake go with the scene.
        Stop();
        if (_client.IsAlive()) GameObject.Destroy(_client!.GameObject);
        _client = null;
        foreach (var level in GetComponentsInChildren<Level>(true)) GameObject.Destroy(level.GameObject);
    }

    /// <summary>The delivery has no way back: the cake is on its way.</summary>
    public override void OnBackButtonPressed() { }

    private void Begin()
    {
        Stop();
        _routine = StartCoroutine(ReceiverRoutine());
        LoadClient();

        var level = LevelObject;
        if (level == null) return;
        level.SetLayerRecursively(0);
        DestroyLooseSprinkles(level);
        // The park has its own camera and light; the cake is seen from the side in the air.
        FinishedCakeDisplay.Prepare(level);
        SceneManager.Instance?.HideLoading();
        if (_client.IsAlive() && _client!.cakeTransform != null)
        {
            level.Transform.SetParent(_client.cakeTransform, false);
            level.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            // No one to carry it: the cake waits on the picnic cloth for the receiver.
            level.Transform.SetParent(Transform, false);
            level.Transform.LocalScale = new Vector3(ClientTemplates.CarriedScale);
            level.Transform.LocalPosition = GiveCakePark.MessAt;
            level.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private void LoadClient()
    {
        _lastClientName = AssetManager.Instance?.ClientName ?? "";
        var c = ClientTemplates.Load(_lastClientName, Transform);
        Log.Info(c != null ? $"delivery: {_lastClientName} brings the cake" : "delivery: the cake waits for the receiver");
        if (c == null) return;
        if (_client.IsAlive()) GameObject.Destroy(_client!.GameObject);
        _client = c;
        c.start = GiveCakePark.ClientStart;
        c.endToGiveCake = GiveCakePark.HandOver;
        c.Transform.LocalPosition = GiveCakePark.ClientStart;
        c.Transform.LocalRotation = MathX.Euler(GiveCakePark.ClientAngles);
        c.GameObject.SetLayerRecursively(0);
        c.Init();
        _walkLater = Tween.DelayedCall(WalkDelay, () => { if (_client.IsAlive()) _client!.WalkToGive(); }, realtime: true).SetLink(c.GameObject);
    }

    private IEnumerator ReceiverRoutine()
    {
        _receiver?.Idle();
        yield return new WaitForSeconds(FirstWait);
        _receiver?.ReceiveAndEatCake();
        yield return new WaitForSeconds(TakeWait);
        var level = LevelObject;
        if (level != null && _receiver?.cakeTransform != null)
        {
            level.Transform.SetParent(_receiver.cakeTransform, false);
            level.Transform.LocalPosition = Vector3.Zero;
            level.Transform.LocalRotation = Quaternion.Identity;
        }
        yield return new WaitForSeconds(EatWait);
        level = LevelObject;
        if (level != null)
        {
            level.Transform.SetParent(Transform, true);
            _dropTurn = level.Transform.TweenLocalRotation(MathX.Euler(DroppedAngles), DropTime).SetEase(Ease.InOutCubic);
            _dropFall = level.Transform.TweenLocalPositionY(DroppedY, DropTime).SetEase(Ease.InOutCubic);
        }
        yield return new WaitForSeconds(MessWait);
        if (_dirty != null)
        {
            // The mess goes where the cake came down.
            if (LevelObject is { } landed)
            {
                var at = Transform.InverseTransformPoint(landed.Transform.Position);
                _dirty.Transform.LocalPosition = new Vector3(at.X, GiveCakePark.Ground + 0.05f, at.Z + 1.2f);
            }
            _dirty.GameObject.SetActive(true);
        }
        yield return new WaitForSeconds(ResultWait);
        _routine = null;
        SceneManager.Instance?.OpenScene(SceneID.Result, true, SceneOpenType.Additive);
    }

    private static GameObject? LevelObject
    {
        get
        {
            var level = ResultLevel.Current?.LevelObject;
            return level.IsAlive() ? level : null;
        }
    }

    private static void DestroyLooseSprinkles(GameObject level)
    {
        foreach (var piece in level.GetComponentsInChildren<SprinkleObject>(true))
            if (!piece.OnSurface) GameObject.Destroy(piece.GameObject);
    }

    private void Stop()
    {
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
        _walkLater.Kill();
        _dropTurn.Kill();
        _dropFall.Kill();
    }
}
