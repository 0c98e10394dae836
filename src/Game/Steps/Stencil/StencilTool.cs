using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The spray gun shared by every stencil step: it glides to the spray point in front of the turning tier, sprays
/// icing (particles, their rate set by the finger's movement) and parks on the table when the stencil is done.
/// </summary>
public class StencilTool : Behaviour
{
    public enum State { Init = 0, Begin = 1, Paint = 2, Finish = 3 }

    public const float BeginMove = 0.5f, BeginTurn = 1f, ColorPulse = 0.3f;
    public static readonly Vector3 LiftPoint = new(0, 4, 0);
    public static readonly Vector3 ParkPoint = new(2.242f, 0.25f, 4.236f);
    public static readonly Vector3 ParkEuler = new(84.09807f, 34.81009f, 305.84552f);

    /// <summary>The icing canister, tinted with the option's colour.</summary>
    public MeshRenderer? icing;
    public ParticleEmitter? fx;

    private State _state;
    private Tween _move, _turn, _pulse;
    private Sequence _leave;
    private Action? _arrived;
    private Action? _onArrive;
    private Color _color = Color.White;

    public State CurrentState => _state;
    public float EmissionRate => fx?.RateOverTime ?? 0;

    protected override void Awake() => _onArrive = () => { var a = _arrived; _arrived = null; a?.Invoke(); };

    private void KillTweens()
    {
        _move.Kill(); _turn.Kill(); _leave.Kill();
        _move = _turn = default;
        _leave = default;
    }

    /// <summary>Shows the gun and moves it to <paramref name="position"/> (world); <paramref name="onFinished"/> when there.</summary>
    public void Begin(Vector3 position, Action? onFinished)
    {
        _state = State.Begin;
        GameObject.SetActive(true);
        KillTweens();
        _arrived = onFinished;
        _turn = Transform.TweenRotation(Quaternion.Identity, BeginTurn).SetLink(GameObject);
        _move = Transform.TweenPosition(position, BeginMove).SetLink(GameObject).OnComplete(_onArrive!);
    }

    /// <summary>Places the gun at once (while the tier turns it follows the spray point).</summary>
    public void Place(Vector3 position, Vector3 facing)
    {
        if (_move.IsActive()) return;
        Transform.Position = position;
        if (facing.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(-Vector3.Normalize(facing), Vector3.UnitY);
    }

    public void Paint(float amount)
    {
        _state = State.Paint;
        if (fx == null) return;
        fx.RateOverTime = amount;
        if (!fx.IsPlaying) fx.Play();
    }

    public void Stop()
    {
        if (fx != null) fx.RateOverTime = 0;
    }

    /// <summary>Stops spraying; after a spray, lifts away and parks on the table, then <paramref name="onFinished"/>.</summary>
    public void Finish(Action? onFinished)
    {
        Stop();
        if (_state != State.Paint) { _state = State.Finish; onFinished?.Invoke(); return; }
        _state = State.Finish;
        KillTweens();
        _arrived = onFinished;
        var seq = Tween.Sequence();
        seq.Append(Transform.TweenPosition(LiftPoint, 0.8f));
        seq.Append(Transform.TweenPosition(ParkPoint, 1.5f));
        seq.Join(Transform.TweenEuler(ParkEuler, 1.5f));
        _leave = seq.SetLink(GameObject).OnComplete(_onArrive!);
    }

    /// <summary>The canister flashes a little brighter and settles on <paramref name="color"/>; the spray takes it at once.</summary>
    public void ChangeColor(Color color)
    {
        _color = color;
        if (fx != null) fx.StartColor = color;
        var m = icing?.Material;
        if (m == null) return;
        _pulse.Kill();
        var bright = new Color(Math.Min(1, color.R * 1.2f), Math.Min(1, color.G * 1.2f), Math.Min(1, color.B * 1.2f), color.A);
        var seq = Tween.Sequence();
        seq.Append(m.TweenColor(bright, ColorPulse));
        seq.Append(m.TweenColor(color, ColorPulse));
        _pulse = seq.SetLink(GameObject);
    }

    public Color Color => _color;

    /// <summary>The gun: a rounded body with a grip, a nozzle towards −z (its front), an icing canister on top and
    /// the spray, which starts off.</summary>
    public static StencilTool Build(Transform parent, int layer)
    {
        var root = new GameObject("StencilTool", parent);
        var tool = root.AddComponent<StencilTool>();
        var body = Material.Create("Lit", Color.FromHex("B3E5FC"));
        var trim = Material.Create("Lit", Color.FromHex("FFFFFF"));
        var model = new GameObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        model.Transform.LocalScale = new Vector3(1.5f);
        Part(model.Transform, "Body", MeshFactory.Capsule(0.16f, 0.75f), body, new Vector3(0, 0, 0), new Vector3(90, 0, 0));
        Part(model.Transform, "Grip", MeshFactory.RoundedBox(new Vector3(0.14f, 0.45f, 0.18f), 0.06f), body, new Vector3(0, -0.28f, 0.18f), new Vector3(-15, 0, 0));
        Part(model.Transform, "Nozzle", MeshFactory.Cone(0.08f, 0.22f), trim, new Vector3(0, 0, -0.48f), new Vector3(-90, 0, 0));
        tool.icing = Part(model.Transform, "Icing", MeshFactory.Cylinder(0.11f, 0.26f), Material.Create("Lit", Color.White), new Vector3(0, 0.24f, 0.05f), Vector3.Zero);
        var spray = new GameObject("Spray", model.Transform);
        spray.Transform.LocalPosition = new Vector3(0, 0, -0.6f);
        spray.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var e = spray.AddComponent<ParticleEmitter>();
        e.RateOverTime = 0;
        e.Looping = true;
        e.StartLifetime = new MinMaxCurve(0.12f, 0.2f);
        e.StartSpeed = new MinMaxCurve(2.5f, 3.5f);
        e.StartSize = new MinMaxCurve(0.03f, 0.06f);
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 12, Radius = 0.02f };
        e.SimulationSpace = ParticleSpace.World;
        e.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.6f);
        e.MaxParticles = 300;
        tool.fx = e;
        root.SetLayerRecursively(layer);
        root.SetActive(false);
        return tool;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var r = MeshRenderer.Create(name, mesh, material, parent);
        r.Transform.LocalPosition = position;
        r.Transform.LocalEulerAngles = euler;
        return r;
    }
}
