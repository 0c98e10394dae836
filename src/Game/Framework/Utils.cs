using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Input;

namespace Pavo;

/// <summary>Vibration through the platform's vibration bridge, plus touch and colour helpers.</summary>
public sealed class Utils : Singleton<Utils>
{
    public enum VibrationLevel
    {
        Flash = 0,
        Light = 1,
        Medium = 2,
        Heavy = 3,
    }

    /// <summary>Length (ms) and strength (1 to 255) of each level.</summary>
    public static (int Milliseconds, int Strength) VibrationOf(VibrationLevel level) => level switch
    {
        VibrationLevel.Flash => (10, 40),
        VibrationLevel.Light => (20, 40),
        VibrationLevel.Medium => (40, 100),
        VibrationLevel.Heavy => (80, 255),
        _ => (0, 0),
    };

    /// <summary>The platform's activity; none on the desktop.</summary>
    public object? activityContext;
    public IVibrationPlugin? plugin;
    /// <summary>The device can vibrate with a chosen length and strength.</summary>
    public bool vibrationCustomizable;

    protected override void Awake()
    {
        // The desktop has no Java bridge: vibrations go to our own platform service, which takes any
        // length and strength.
        plugin ??= VibrationService.Get(Runtime.Current);
        vibrationCustomizable = true;
    }

    private static bool VibrationOn => Preference.Instance?.VibrationOn ?? false;

    public void Vibrate(VibrationLevel level)
    {
        var (ms, strength) = VibrationOf(level);
        plugin?.Vibrate(ms, strength);
    }

    public void VibrateFlash() { if (VibrationOn && vibrationCustomizable) Vibrate(VibrationLevel.Flash); }
    public void VibrateLight() { if (VibrationOn && vibrationCustomizable) Vibrate(VibrationLevel.Light); }
    public void VibrateMedium() { if (VibrationOn && vibrationCustomizable) Vibrate(VibrationLevel.Medium); }

    public void VibrateHeavy()
    {
        if (!VibrationOn) return;
        if (vibrationCustomizable) Vibrate(VibrationLevel.Heavy);
        else plugin?.VibrateDefault();
    }

    /// <summary>0xRRGGBB to an opaque colour.</summary>
    public static Color ColorFromUint(uint hex) =>
        new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f, 1f);

    private static InputState In => Runtime.Current.Input;

    /// <summary>The first touch is down (not ended or cancelled) and not over the interface.</summary>
    public static bool NonUIHold()
    {
        if (In.TouchCount == 0) return false;
        var t = In.GetTouch(0);
        return t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && !In.IsOverInterface(t.Position);
    }

    /// <summary>The first touch began this frame and not over the interface.</summary>
    public static bool NonUITapped()
    {
        if (In.TouchCount == 0) return false;
        var t = In.GetTouch(0);
        return t.Phase == TouchPhase.Began && !In.IsOverInterface(t.Position);
    }

    /// <summary>The first touch ended or was cancelled this frame.</summary>
    public static bool TouchReleased()
    {
        if (In.TouchCount == 0) return false;
        return In.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>The first touch's screen position (the last pointer position when there is no touch).</summary>
    public static Vector2 TouchPosition() => In.TouchCount > 0 ? In.GetTouch(0).Position : In.PointerPosition;

    /// <summary>The curve's value at a time drawn uniformly between its first and last key times.</summary>
    public static float RandomCurveValue(AnimationCurve curve) => curve.RandomValue(Runtime.Current.Random);

    /// <summary>Whether another application is installed; the desktop cannot tell, so never.</summary>
    public static bool IsAppInstalled(string? bundleId)
    {
        _ = bundleId;
        return false;
    }
}
