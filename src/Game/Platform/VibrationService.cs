using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>What the vibration bridge offers: one vibration of a length (ms) and a strength (1 to 255).</summary>
public interface IVibrationPlugin
{
    void Vibrate(int milliseconds, int strength);

    /// <summary>The device's plain vibration, for devices without length and strength control.</summary>
    void VibrateDefault();
}

/// <summary>One recorded vibration request.</summary>
public readonly record struct VibrationCall(int Milliseconds, int Strength, float Time);

/// <summary>
/// The desktop's vibration: there is no motor, so each request is recorded (length, strength) and the
/// stronger ones (strength of 100 and up: medium and heavy) give a short, subtle shake of the main camera
/// while the player's vibration switch is on: 2 (medium) or 4 (heavy) view pixels, fading out over a few
/// frames. The camera is nudged after every late update (camera follow included) and put back at the start
/// of the next frame, so game code never sees a shaken camera. One service per runtime.
/// </summary>
public sealed class VibrationService : IVibrationPlugin, IFrameSystem
{
    public const int ShakeStrengthThreshold = 100;
    public const int MaxRecorded = 64;
    /// <summary>The plain device vibration's length, as Android's default.</summary>
    public const int DefaultMilliseconds = 400;

    private readonly Runtime _runtime;
    private readonly Queue<VibrationCall> _calls = new(MaxRecorded);
    private float _shakeLeft, _shakeDuration, _amplitude;
    private int _seed;
    private Camera? _shaken;
    private Vector3 _applied, _restPosition, _shakenPosition;

    /// <summary>Distance at which a view pixel of a perspective camera is converted to world units.</summary>
    public const float ShakeFocusDistance = 8f;

    private VibrationService(Runtime runtime)
    {
        _runtime = runtime;
        // After camera follow and everything else that places the camera.
        runtime.AddSystem(FramePhase.AfterLateUpdate, 900, this);
        runtime.AddSystem(FramePhase.EarlyUpdate, 0, new Restore(this));
    }

    private sealed class Restore : IFrameSystem
    {
        private readonly VibrationService _s;
        public Restore(VibrationService s) { _s = s; }
        public void Tick(Runtime runtime) => _s.Unshake();
    }

    public static VibrationService Get(Runtime runtime) => runtime.GetOrAddService(rt => new VibrationService(rt));

    /// <summary>The last <see cref="MaxRecorded"/> requests, oldest first.</summary>
    public IReadOnlyCollection<VibrationCall> Calls => _calls;
    public int TotalCalls { get; private set; }
    public VibrationCall? LastCall { get; private set; }

    /// <summary>Where the game view should be drawn from its rest position this frame (pixels).</summary>
    public Vector2 ShakeOffset { get; private set; }
    public bool IsShaking => _shakeLeft > 0f;

    public void Vibrate(int milliseconds, int strength)
    {
        Record(milliseconds, strength);
        if (strength < ShakeStrengthThreshold || !(Preference.Instance?.VibrationOn ?? false)) return;
        // Subtle: a couple of pixels, a few frames longer than the buzz itself so it can be seen.
        float amplitude = strength >= 255 ? 4f : 2f;
        StartShake(Math.Max(milliseconds / 1000f, 0.06f) + 0.08f, amplitude);
    }

    public void VibrateDefault()
    {
        Record(DefaultMilliseconds, 255);
        if (Preference.Instance?.VibrationOn ?? false) StartShake(0.2f, 4f);
    }

    private void Record(int milliseconds, int strength)
    {
        if (_calls.Count == MaxRecorded) _calls.Dequeue();
        var call = new VibrationCall(milliseconds, strength, _runtime.Clock.UnscaledTime);
        _calls.Enqueue(call);
        LastCall = call;
        TotalCalls++;
    }

    private void StartShake(float duration, float amplitude)
    {
        // A stronger shake is never cut short by a weaker one.
        if (IsShaking && _amplitude * (_shakeLeft / _shakeDuration) > amplitude) return;
        _shakeDuration = _shakeLeft = duration;
        _amplitude = amplitude;
    }

    public void Tick(Runtime runtime)
    {
        Advance(runtime);
        if (ShakeOffset == Vector2.Zero) return;
        var cam = Camera.Main;
        if (cam == null || cam.TargetTexture != null) return;
        float h = Math.Max(1, cam.PixelSize.Y);
        float worldPerPixel = cam.Orthographic
            ? 2f * cam.OrthographicSize / h
            : 2f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * ShakeFocusDistance / h;
        var t = cam.Transform;
        _applied = (t.Right * ShakeOffset.X + t.Up * ShakeOffset.Y) * worldPerPixel;
        _shaken = cam;
        _restPosition = t.Position;
        t.Position += _applied;
        _shakenPosition = t.Position;
    }

    private void Unshake()
    {
        if (_shaken.IsAlive())
        {
            var t = _shaken!.Transform;
            // Exactly back where it was, unless something moved the camera in between.
            t.Position = t.Position == _shakenPosition ? _restPosition : t.Position - _applied;
        }
        _shaken = null;
        _applied = Vector3.Zero;
    }

    private void Advance(Runtime runtime)
    {
        if (_shakeLeft <= 0f) { ShakeOffset = Vector2.Zero; return; }
        _shakeLeft -= runtime.Clock.UnscaledDeltaTime;
        if (_shakeLeft <= 0f) { _shakeLeft = 0f; ShakeOffset = Vector2.Zero; return; }
        float fade = _shakeLeft / _shakeDuration;
        // Alternating sides each frame with a little variation reads as a buzz.
        _seed = _seed * 1103515245 + 12345;
        float jitter = 0.6f + 0.4f * ((_seed >> 16) & 0xff) / 255f;
        float side = (runtime.Clock.FrameCount & 1) == 0 ? 1f : -1f;
        ShakeOffset = new Vector2(side * _amplitude * fade * jitter, -side * _amplitude * fade * 0.5f * jitter);
    }
}
