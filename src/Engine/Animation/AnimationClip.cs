using System.Numerics;
using Engine.Curves;

namespace Engine.Animation;

/// <summary>How a clip's time maps past its end.</summary>
public enum AnimationWrap : byte
{
    /// <summary>Plays once; a player stops it at the end.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays once and holds the last pose.</summary>
    ClampForever,
}

public enum TrackKind : byte { Position, Rotation, Scale, Active, Float, Color }

/// <summary>One animated property of one object under the animated root. Position, rotation (Euler degrees)
/// and scale use X, Y and Z; a float uses X; a colour uses X, Y, Z, W as R, G, B, A; the active flag is X ≥ 0.5.</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, TrackKind kind, string? property) { Path = path; Kind = kind; Property = property; }

    /// <summary>Child path below the root ("Body/ArmL"); empty for the root itself.</summary>
    public string Path { get; }
    public TrackKind Kind { get; }
    /// <summary>Name of a float or colour property, resolved through <see cref="IAnimatable"/> or <see cref="AnimationHooks"/>.</summary>
    public string? Property { get; }
    public AnimationCurve X { get; internal set; } = new();
    public AnimationCurve Y { get; internal set; } = new();
    public AnimationCurve Z { get; internal set; } = new();
    public AnimationCurve W { get; internal set; } = new();

    internal int Components => Kind switch
    {
        TrackKind.Active or TrackKind.Float => 1,
        TrackKind.Color => 4,
        _ => 3,
    };

    internal Vector4 Evaluate(float t) => Kind switch
    {
        TrackKind.Active or TrackKind.Float => new Vector4(X.Evaluate(t), 0, 0, 0),
        TrackKind.Color => new Vector4(X.Evaluate(t), Y.Evaluate(t), Z.Evaluate(t), W.Evaluate(t)),
        _ => new Vector4(X.Evaluate(t), Y.Evaluate(t), Z.Evaluate(t), 0),
    };
}

/// <summary>A named moment in a clip; players raise it when their time passes it.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// Keyframed properties of a rig over time, authored in code:
/// <code>
/// var walk = new AnimationClip("walk", AnimationWrap.Loop)
///     .Rotate("LegL", (0f, new(-25, 0, 0)), (0.5f, new(25, 0, 0)), (1f, new(-25, 0, 0)))
///     .Move("Body", (0f, Vector3.Zero), (0.25f, new(0, 0.05f, 0)), (0.5f, Vector3.Zero))
///     .Event(0.5f, "step");
/// </code>
/// Keys are joined smoothly (Catmull-Rom slopes; a loop's ends share one slope) unless <see cref="Linear"/>
/// or <see cref="Stepped"/> is called before adding a track. The length is the last key's time unless set.
/// Clips are shared assets: players never change them.
/// </summary>
public sealed class AnimationClip
{
    private enum Interp { Smooth, Linear, Step }

    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;
    private float _computedLength = -1f;
    private Interp _interp;

    public AnimationClip(string name, AnimationWrap wrap = AnimationWrap.Once, float? length = null)
    {
        Name = name;
        Wrap = wrap;
        _length = length;
    }

    public string Name { get; }
    public AnimationWrap Wrap { get; set; }
    public bool IsLooping => Wrap is AnimationWrap.Loop or AnimationWrap.PingPong;

    /// <summary>Seconds.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            if (_computedLength >= 0f) return _computedLength;
            float max = 0f;
            foreach (var t in _tracks) max = MathF.Max(max, MathF.Max(t.X.LastTime, MathF.Max(t.Y.LastTime, MathF.Max(t.Z.LastTime, t.W.LastTime))));
            foreach (var e in _events) max = MathF.Max(max, e.Time);
            return _computedLength = max;
        }
        set => _length = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    // ---- authoring -------------------------------------------------------------------------------------

    public AnimationClip Looping() { Wrap = AnimationWrap.Loop; return this; }
    public AnimationClip WithLength(float seconds) { Length = seconds; return this; }
    /// <summary>Tracks added after this join their keys with straight lines.</summary>
    public AnimationClip Linear() { _interp = Interp.Linear; return this; }
    /// <summary>Tracks added after this jump from key to key.</summary>
    public AnimationClip Stepped() { _interp = Interp.Step; return this; }
    public AnimationClip Smooth() { _interp = Interp.Smooth; return this; }

    /// <summary>Local position keys.</summary>
    public AnimationClip Move(string path, params (float Time, Vector3 Value)[] keys) => AddVector(path, TrackKind.Position, keys);
    /// <summary>Local rotation keys as Euler degrees (see <see cref="MathX.Euler(Vector3)"/>).</summary>
    public AnimationClip Rotate(string path, params (float Time, Vector3 Degrees)[] keys) => AddVector(path, TrackKind.Rotation, keys);
    /// <summary>Local scale keys.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => AddVector(path, TrackKind.Scale, keys);

    /// <summary>Uniform scale keys.</summary>
    public AnimationClip Scale(string path, params (float Time, float Value)[] keys) =>
        AddVector(path, TrackKind.Scale, Array.ConvertAll(keys, k => (k.Time, new Vector3(k.Value))));

    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
    {
        var track = new AnimationTrack(path, TrackKind.Active, null);
        track.X = Build(Array.ConvertAll(keys, k => (k.Time, k.Value ? 1f : 0f)), Interp.Step);
        return Add(track);
    }

    public AnimationClip Float(string path, string property, params (float Time, float Value)[] keys)
    {
        var track = new AnimationTrack(path, TrackKind.Float, property);
        track.X = Build(keys, _interp);
        return Add(track);
    }

    public AnimationClip Color(string path, string property, params (float Time, Color Value)[] keys)
    {
        var track = new AnimationTrack(path, TrackKind.Color, property);
        track.X = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.R)), _interp);
        track.Y = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.G)), _interp);
        track.Z = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.B)), _interp);
        track.W = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.A)), _interp);
        return Add(track);
    }

    /// <summary>A track from ready-made curves (for example loaded from data).</summary>
    public AnimationClip Curves(string path, TrackKind kind, AnimationCurve x, AnimationCurve? y = null, AnimationCurve? z = null,
        AnimationCurve? w = null, string? property = null)
    {
        var track = new AnimationTrack(path, kind, property) { X = x, Y = y ?? new(), Z = z ?? new(), W = w ?? new() };
        return Add(track);
    }

    public AnimationClip Event(float time, string name)
    {
        int i = 0;
        while (i < _events.Count && _events[i].Time <= time) i++;
        _events.Insert(i, new AnimationEvent(time, name));
        _computedLength = -1f;
        return this;
    }

    private AnimationClip AddVector(string path, TrackKind kind, (float Time, Vector3 Value)[] keys)
    {
        var track = new AnimationTrack(path, kind, null)
        {
            X = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.X)), _interp),
            Y = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.Y)), _interp),
            Z = Build(Array.ConvertAll(keys, k => (k.Time, k.Value.Z)), _interp),
        };
        return Add(track);
    }

    private AnimationClip Add(AnimationTrack track)
    {
        // One track per property: a later call replaces an earlier one.
        _tracks.RemoveAll(t => t.Path == track.Path && t.Kind == track.Kind && t.Property == track.Property);
        _tracks.Add(track);
        _computedLength = -1f;
        return this;
    }

    private AnimationCurve Build((float Time, float Value)[] keys, Interp interp)
    {
        var sorted = (ValueTuple<float, float>[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.Item1.CompareTo(b.Item1));
        int n = sorted.Length;
        var frames = new Keyframe[n];
        // A looping track whose ends match is treated as periodic so the seam has no kink.
        bool periodic = IsLooping && n > 2 && MathF.Abs(sorted[0].Item2 - sorted[n - 1].Item2) < 1e-5f;
        for (int i = 0; i < n; i++)
        {
            var (t, v) = sorted[i];
            float inT, outT;
            switch (interp)
            {
                case Interp.Step:
                    inT = outT = float.PositiveInfinity;
                    break;
                case Interp.Linear:
                    inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
                    outT = i < n - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
                    if (i == 0) inT = outT;
                    if (i == n - 1) outT = inT;
                    break;
                default:
                    if (i > 0 && i < n - 1) inT = outT = Slope(sorted[i - 1], sorted[i + 1]);
                    else if (periodic)
                    {
                        float span = sorted[n - 1].Item1 - sorted[0].Item1;
                        var prev = (sorted[n - 2].Item1 - span, sorted[n - 2].Item2);
                        var next = (sorted[1].Item1 + span, sorted[1].Item2);
                        inT = outT = Slope(prev, next);
                    }
                    else inT = outT = 0f;
                    break;
            }
            frames[i] = new Keyframe(t, v, inT, outT);
        }
        return new AnimationCurve(frames);
    }

    private static float Slope((float T, float V) a, (float T, float V) b) => b.T - a.T <= 1e-6f ? 0f : (b.V - a.V) / (b.T - a.T);

    /// <summary>Maps a playing time to the clip's own time by its wrap mode.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return Wrap switch
        {
            AnimationWrap.Loop => MathX.Repeat(time, len),
            AnimationWrap.PingPong => MathX.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    /// <summary>Poses <paramref name="root"/> as the clip stands at <paramref name="time"/> (no blending).</summary>
    public void SampleAt(Transform root, float time)
    {
        var mixer = new PoseMixer(root);
        mixer.Begin();
        mixer.Add(this, WrapTime(time), 1f);
        mixer.Apply();
    }

    public override string ToString() => FormattableString.Invariant($"AnimationClip '{Name}' ({Length:0.##} s, {Wrap})");
}
