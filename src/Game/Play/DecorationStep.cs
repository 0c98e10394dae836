using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>
/// Base of every tool step. A surface owns its steps, sets <see cref="Surface"/>, calls
/// <see cref="Init(StepContext, bool)"/> once, then <see cref="Begin"/> when the step becomes current and
/// <see cref="DoFrame"/> every frame until the step sets <see cref="Finished"/> itself. Subclasses override only
/// the operations they need, declare their tool in <see cref="Kind"/>, and reach the play only through
/// <see cref="Context"/>.
/// </summary>
public class DecorationStep : Behaviour
{
    public const float VibratePace = 0.1f;

    public bool Finished { get; set; }
    public GameObject? Display { get; set; }
    public CakeSurface? Surface { get; set; }

    // Starts high so the first call of a continuous tool vibrates at once.
    protected float _timeEachVibrate = 1f;

    /// <summary>The play this step runs in; <see cref="StepContext.None"/> until it is initialised.</summary>
    public StepContext Context { get; private set; } = StepContext.None;

    /// <summary>The play controller, or null when the step runs without one (a preview outside the play).</summary>
    protected IPlayController? Play => Context.Controller;

    /// <summary>The tool this step belongs to; null for a step of no tool (tests, placeholders).</summary>
    public virtual Gameplay.PlayType? Kind => null;

    /// <summary>Keeps the context and initialises the step.</summary>
    public void Init(StepContext context, bool preview)
    {
        Context = context;
        Init(preview);
    }

    // ---- the contract, in slot order ----------------------------------------------------------------
    public virtual void Init(bool preview) { }
    public virtual void Begin() { }
    public virtual void DoFrame() { }
    public virtual void Undo() { }
    public virtual float GetScore() => 0f;
    public virtual bool IsOptionActive(int index) => false;
    /// <summary>Plays the end-of-step effect; must invoke <paramref name="action"/> exactly once.</summary>
    public virtual void CompleteFX(Action action) => action();
    public virtual int OptionCount => 0;
    public virtual int SelectedIndex => 0;
    public virtual bool IsOptionCorrect(int index) => false;
    public virtual void RefreshPreview()
    {
        DestroyDisplay();
        Init(true);
    }
    public virtual void RefreshTool() { }
    public virtual void OnOptionSelected(int index) { }

    // ---- helpers -------------------------------------------------------------------------------------

    /// <summary>Light vibration paced for continuous tool use: at most one per <see cref="VibratePace"/> s.</summary>
    public void VibrateLight()
    {
        _timeEachVibrate += Time.DeltaTime;
        if (_timeEachVibrate > VibratePace)
        {
            _timeEachVibrate = 0f;
            Utils.Instance?.VibrateLight();
        }
    }

    /// <summary>Creates the step's drawing container under the surface. On the side of a round tier the
    /// step's local (x, y) is wrapped onto the cylinder so flat authored positions follow the curve.</summary>
    public GameObject CreateDisplay(string displayName)
    {
        var parent = Surface != null ? Surface.Transform : Transform;
        var go = new GameObject(displayName, parent);
        float radius = Surface?.Radius ?? 0f;
        var p = Transform.LocalPosition;
        if (radius > 0f)
        {
            var (pos, yaw) = WrapOnCylinder(p.X, p.Y, radius);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        }
        else
        {
            go.Transform.LocalPosition = p;
            go.Transform.LocalRotation = Quaternion.Identity;
        }
        Display = go;
        return go;
    }

    /// <summary>Position on a cylinder of radius <paramref name="r"/> for flat (x, y), and the turn about the
    /// vertical axis in degrees. Uses the same arc-length mapping as the cream, the guide and the tools, so a
    /// display wrapped here lines up with the meshes drawn into it.</summary>
    public static (Vector3 Position, float YawDegrees) WrapOnCylinder(float x, float y, float r) =>
        (RoundSurface.Map(new Vector2(x, y), r), Kestrova.SurfaceMapping.Yaw(x, r) * 57.29578f);

    public void DestroyDisplay()
    {
        if (Display != null) GameObject.Destroy(Display);
        Display = null;
    }

    /// <summary>Similarity of the options used at a point with the options the target uses there: the share
    /// of the longer array's length covered by elements of the shorter one (b is the longer on a tie).</summary>
    public static float CalculateMatch(int[] a, int[] b)
    {
        int[] longer = a.Length > b.Length ? a : b;
        int[] shorter = ReferenceEquals(longer, a) ? b : a;
        if (longer.Length == 0) return 0f;
        int found = 0;
        foreach (int s in shorter)
            if (Array.IndexOf(longer, s) >= 0) found++;
        return found / (float)longer.Length;
    }
}
