using System.Numerics;

namespace Engine.Navigation;

/// <summary>The runtime's current walkable area, used by agents that were not given one.</summary>
public sealed class NavigationService
{
    public static NavigationService Of(Runtime rt) => rt.GetOrAddService(_ => new NavigationService());
    public NavArea? ActiveArea { get; set; }
}

/// <summary>
/// Moves its object over a <see cref="NavArea"/> toward a destination: accelerates up to
/// <see cref="Speed"/>, brakes to stop at <see cref="StoppingDistance"/>, turns toward its heading at
/// <see cref="AngularSpeed"/> degrees per second about +Y, and raises <see cref="Arrived"/> once per
/// destination. <see cref="Move"/> shifts it directly while keeping it on the area. Moves in Update,
/// with scaled time; the object's height is kept at the area's height plus <see cref="BaseOffset"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    private int _next;
    private float _speed;
    private Vector3 _velocity;
    private NavArea? _area;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public float BaseOffset { get; set; }
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Slow down before the destination so the agent does not overshoot.</summary>
    public bool AutoBraking { get; set; } = true;
    public bool IsStopped { get; set; }

    /// <summary>The area to walk on; null uses <see cref="NavigationService.ActiveArea"/>.</summary>
    public NavArea? Area
    {
        get => _area ?? (Runtime.HasCurrent ? NavigationService.Of(Runtime.Current).ActiveArea : null);
        set => _area = value;
    }

    public bool HasPath { get; private set; }
    public Vector3 Destination { get; private set; }
    public Vector3 Velocity => _velocity;
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Raised once when the agent comes within the stopping distance of its destination.</summary>
    public event Action<NavAgent>? Arrived;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Flat(Transform.Position);
            float d = 0;
            for (int i = _next; i < _corners.Count; i++) { d += Vector3.Distance(p, _corners[i]); p = _corners[i]; }
            return d;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>; false (and no path) when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        var area = Area;
        HasPath = false;
        if (area == null) { Log.Warning($"NavAgent on '{Name}' has no walkable area."); return false; }
        if (!area.FindPath(Transform.Position, target, _corners, snapDistance: MathF.Max(1f, area.CellSize * 4)))
        {
            _corners.Clear();
            return false;
        }
        Destination = _corners[^1];
        _next = 1;
        HasPath = true;
        if (RemainingDistance <= StoppingDistance) Arrive();
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        HasPath = false;
        _corners.Clear();
        _speed = 0; _velocity = Vector3.Zero;
    }

    /// <summary>Teleports onto the area (the nearest walkable point) and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var area = Area;
        if (area == null) { Transform.Position = position; return true; }
        if (!area.SamplePosition(position, float.MaxValue, out var p)) return false;
        Transform.Position = p + new Vector3(0, BaseOffset, 0);
        return true;
    }

    /// <summary>Shifts the agent by <paramref name="offset"/> (x, z) at once, sliding along the area's edge
    /// instead of leaving it. Does not change the path.</summary>
    public void Move(Vector3 offset)
    {
        var area = Area;
        if (area == null) { Transform.Position += offset; return; }
        var p = area.Constrain(Transform.Position, offset);
        Transform.Position = p + new Vector3(0, BaseOffset, 0);
    }

    protected override void Update()
    {
        if (!HasPath || IsStopped) { if (IsStopped) { _speed = 0; _velocity = Vector3.Zero; } return; }
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float remaining = RemainingDistance;
        if (remaining <= MathF.Max(StoppingDistance, 1e-4f)) { Arrive(); return; }

        float target = Speed;
        if (AutoBraking && Acceleration > 0)
        {
            // v² = 2·a·s: the fastest speed that still stops at the stopping distance.
            float brake = MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance));
            target = MathF.Min(target, MathF.Max(brake, 0.05f * Speed));
        }
        _speed = Acceleration > 0 ? MoveTowards(_speed, target, Acceleration * dt) : target;

        float travel = _speed * dt;
        float budget = MathF.Min(travel, remaining - StoppingDistance);
        var pos = Flat(Transform.Position);
        var heading = Vector3.Zero;
        while (budget > 1e-7f && _next < _corners.Count)
        {
            var to = _corners[_next] - pos;
            float len = to.Length();
            if (len <= budget)
            {
                pos = _corners[_next];
                budget -= len;
                if (len > 1e-6f) heading = to / len;
                _next++;
            }
            else
            {
                heading = to / len;
                pos += heading * budget;
                budget = 0;
            }
        }
        var old = Transform.Position;
        Transform.Position = pos + new Vector3(0, BaseOffset, 0);
        _velocity = (Transform.Position - old) / dt;
        if (UpdateRotation && heading != Vector3.Zero)
        {
            var want = MathX.LookRotation(heading, Vector3.UnitY);
            Transform.Rotation = RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
        }
        if (RemainingDistance <= MathF.Max(StoppingDistance, 1e-4f)) Arrive();
    }

    private void Arrive()
    {
        HasPath = false;
        _speed = 0; _velocity = Vector3.Zero;
        try { Arrived?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"{this} arrival handler failed"); }
    }

    private Vector3 Flat(Vector3 p) => Area is { } a ? new Vector3(p.X, a.Height, p.Z) : p - new Vector3(0, BaseOffset, 0);

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    protected override void OnCloned(Component original)
    {
        _corners.Clear();
        HasPath = false;
        Arrived = null;
    }
}
