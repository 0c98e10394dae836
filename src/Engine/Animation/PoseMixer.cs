using System.Numerics;

namespace Engine.Animation;

/// <summary>A component that takes animated float or colour properties (for example a material's tint).</summary>
public interface IAnimatable
{
    /// <summary>The property's current value (its rest pose); false when this component does not have it.</summary>
    bool TryGetAnimated(string property, out Vector4 value);
    void SetAnimated(string property, Vector4 value);
}

/// <summary>Process-wide setters for animated properties that no <see cref="IAnimatable"/> on the object
/// answers, for example "_Color" on whatever renderer the object has.</summary>
public static class AnimationHooks
{
    private static readonly Dictionary<string, (Func<Transform, Vector4?> Get, Action<Transform, Vector4> Set)> Hooks = new(StringComparer.Ordinal);

    /// <summary>The tint of the object's renderer (on its own copy of the material) or of its interface graphic.</summary>
    public const string RendererColor = "_Color";
    /// <summary>The alpha of the object's canvas group, else of its interface graphic.</summary>
    public const string Alpha = "alpha";

    static AnimationHooks()
    {
        Register(RendererColor,
            t => t.GameObject.GetComponent<Engine.Rendering.Renderer>() is { } r ? (r.SharedMaterial?.Color ?? Color.White).ToVector4()
                : t.GameObject.GetComponent<Engine.UI.Graphic>() is { } g ? g.Color.ToVector4() : null,
            (t, v) =>
            {
                if (t.GameObject.GetComponent<Engine.Rendering.Renderer>() is { } r) r.Material.Color = Color.FromVector4(v);
                else if (t.GameObject.GetComponent<Engine.UI.Graphic>() is { } g) g.Color = Color.FromVector4(v);
            });
        Register(Alpha,
            t => t.GameObject.GetComponent<Engine.UI.CanvasGroup>() is { } cg ? new Vector4(cg.Alpha, 0, 0, 0)
                : t.GameObject.GetComponent<Engine.UI.Graphic>() is { } g ? new Vector4(g.Alpha, 0, 0, 0) : null,
            (t, v) =>
            {
                if (t.GameObject.GetComponent<Engine.UI.CanvasGroup>() is { } cg) cg.Alpha = v.X;
                else if (t.GameObject.GetComponent<Engine.UI.Graphic>() is { } g) g.Alpha = v.X;
            });
    }

    /// <summary>Registers a property; <paramref name="get"/> returns null for objects that lack it.</summary>
    public static void Register(string property, Func<Transform, Vector4?> get, Action<Transform, Vector4> set) =>
        Hooks[property] = (get, set);

    internal static bool TryGet(string property, out (Func<Transform, Vector4?> Get, Action<Transform, Vector4> Set) hook) =>
        Hooks.TryGetValue(property, out hook);
}

/// <summary>
/// Blends any number of weighted clip samples into one pose on a rig and writes it. Properties that the
/// clips animate are bound once per clip (by child path) and keep their rest value, captured when first
/// bound; a pose with less than full weight is filled up with the rest value, so a property that the new
/// clip does not animate eases back to rest during a cross-fade. Steady-state sampling allocates nothing.
/// </summary>
internal sealed class PoseMixer
{
    private struct Target
    {
        public Transform Transform;
        public TrackKind Kind;
        public string? Property;
        public IAnimatable? Animatable;
        public Action<Transform, Vector4>? HookSet;
        public Vector4 Rest;
        public Quaternion RestRotation;
        // Accumulated this frame.
        public Vector4 Sum;
        public Quaternion SumRotation;
        public float Weight;
        public Vector4 Last;
        public bool Written;
    }

    private readonly Transform _root;
    private Target[] _targets = new Target[8];
    private int _count;
    private readonly Dictionary<(Transform, TrackKind, string?), int> _index = new();
    private readonly Dictionary<AnimationClip, int[]> _clipMaps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);

    public PoseMixer(Transform root) { _root = root; }

    public int TargetCount => _count;

    /// <summary>Binds a clip's tracks now (capturing rest values) instead of on its first sample.</summary>
    public void Bind(AnimationClip clip) => Map(clip);

    public void Begin()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref _targets[i];
            t.Sum = Vector4.Zero;
            t.SumRotation = default;
            t.Weight = 0f;
        }
    }

    /// <summary>Adds the clip's pose at clip time <paramref name="t"/> (already wrapped) with <paramref name="weight"/>.</summary>
    public void Add(AnimationClip clip, float t, float weight)
    {
        if (weight <= 0f) return;
        var map = Map(clip);
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int ti = map[i];
            if (ti < 0) continue;
            ref var target = ref _targets[ti];
            var v = tracks[i].Evaluate(t);
            if (target.Kind == TrackKind.Rotation)
            {
                var q = MathX.Euler(v.X, v.Y, v.Z);
                AddRotation(ref target.SumRotation, q, weight);
            }
            else
            {
                target.Sum += v * weight;
            }
            target.Weight += weight;
        }
    }

    private static void AddRotation(ref Quaternion sum, Quaternion q, float weight)
    {
        // Keep every sample in the same hemisphere so the blend takes the short way round.
        if (Quaternion.Dot(sum, q) < 0f) q = Quaternion.Negate(q);
        sum += q * weight;
    }

    /// <summary>Writes the blended pose; targets no clip touched this frame go back to rest.</summary>
    public void Apply()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref _targets[i];
            if (t.Transform.GameObject.IsDestroyed) continue;
            float w = t.Weight;
            if (t.Kind == TrackKind.Rotation)
            {
                var sum = t.SumRotation;
                if (w < 1f) AddRotation(ref sum, t.RestRotation, 1f - w);
                float len = sum.Length();
                var q = len > 1e-6f ? sum * (1f / len) : t.RestRotation;
                if (t.Transform.LocalRotation != q) t.Transform.LocalRotation = q;
                continue;
            }
            var v = w >= 1f ? t.Sum / w : t.Sum + t.Rest * (1f - w);
            switch (t.Kind)
            {
                case TrackKind.Position:
                {
                    var p = new Vector3(v.X, v.Y, v.Z);
                    if (t.Transform.LocalPosition != p) t.Transform.LocalPosition = p;
                    break;
                }
                case TrackKind.Scale:
                {
                    var s = new Vector3(v.X, v.Y, v.Z);
                    if (t.Transform.LocalScale != s) t.Transform.LocalScale = s;
                    break;
                }
                case TrackKind.Active:
                {
                    bool on = v.X >= 0.5f;
                    if (t.Transform.GameObject.ActiveSelf != on) t.Transform.GameObject.SetActive(on);
                    break;
                }
                default:
                    if (t.Written && t.Last == v) break;
                    t.Last = v;
                    t.Written = true;
                    if (t.Animatable != null) t.Animatable.SetAnimated(t.Property!, v);
                    else t.HookSet?.Invoke(t.Transform, v);
                    break;
            }
        }
    }

    /// <summary>Puts every bound property back to its rest value.</summary>
    public void ApplyRest()
    {
        Begin();
        Apply();
    }

    private int[] Map(AnimationClip clip)
    {
        if (_clipMaps.TryGetValue(clip, out var map)) return map;
        var tracks = clip.Tracks;
        map = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) map[i] = Resolve(tracks[i]);
        _clipMaps[clip] = map;
        return map;
    }

    private int Resolve(AnimationTrack track)
    {
        var tr = track.Path.Length == 0 ? _root : _root.Find(track.Path);
        if (tr == null)
        {
            if (_missingReported.Add(track.Path)) Log.Info($"Animation on '{_root.Name}': no child '{track.Path}'; its tracks are skipped.");
            return -1;
        }
        var key = (tr, track.Kind, track.Property);
        if (_index.TryGetValue(key, out int existing)) return existing;

        var target = new Target { Transform = tr, Kind = track.Kind, Property = track.Property };
        switch (track.Kind)
        {
            case TrackKind.Position: target.Rest = new Vector4(tr.LocalPosition, 0); break;
            case TrackKind.Scale: target.Rest = new Vector4(tr.LocalScale, 0); break;
            case TrackKind.Rotation: target.RestRotation = tr.LocalRotation; break;
            case TrackKind.Active: target.Rest = new Vector4(tr.GameObject.ActiveSelf ? 1 : 0, 0, 0, 0); break;
            default:
                if (!BindProperty(ref target, tr, track.Property!)) return -1;
                break;
        }
        if (_count == _targets.Length) Array.Resize(ref _targets, _count * 2);
        _targets[_count] = target;
        _index[key] = _count;
        return _count++;
    }

    private bool BindProperty(ref Target target, Transform tr, string property)
    {
        foreach (var c in tr.GameObject.ComponentList)
        {
            if (c is IAnimatable a && a.TryGetAnimated(property, out var rest))
            {
                target.Animatable = a;
                target.Rest = rest;
                return true;
            }
        }
        if (AnimationHooks.TryGet(property, out var hook) && hook.Get(tr) is Vector4 hookRest)
        {
            target.HookSet = hook.Set;
            target.Rest = hookRest;
            return true;
        }
        if (_missingReported.Add(tr.Name + "." + property))
            Log.Info($"Animation on '{_root.Name}': '{tr.Name}' has no animatable property '{property}'; its track is skipped.");
        return false;
    }
}
