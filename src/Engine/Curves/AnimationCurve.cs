using System.Text.Json.Serialization;

namespace Engine.Curves;

/// <summary>How a curve is read outside its key range.</summary>
public enum CurveWrap : byte
{
    /// <summary>Holds the first or last key's value.</summary>
    Clamp,
    /// <summary>Repeats the key range.</summary>
    Loop,
    /// <summary>Runs the key range forwards, then backwards.</summary>
    PingPong,
}

/// <summary>One key of an <see cref="AnimationCurve"/>. Tangents are slopes (value per unit of time); an
/// infinite tangent makes the segment on that side a step.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public float Time { get; set; }
    public float Value { get; set; }
    public float InTangent { get; set; }
    public float OutTangent { get; set; }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>
/// A float curve over time made of cubic Hermite segments between keys. Data files store it as
/// <c>{"Keys":[{"Time":0,"Value":1,"InTangent":0,"OutTangent":0}, ...], "PreWrap":0, "PostWrap":0}</c>.
/// Keys are kept sorted by time. A curve without keys evaluates to 0; one key gives a constant.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { Keys = keys; }

    /// <summary>The keys, sorted by time. Setting copies and sorts; a null array means no keys.</summary>
    public Keyframe[] Keys
    {
        get => _keys;
        set
        {
            _keys = value == null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            SortKeys();
        }
    }

    public CurveWrap PreWrap { get; set; }
    public CurveWrap PostWrap { get; set; }

    [JsonIgnore] public int Length => _keys.Length;
    [JsonIgnore] public float FirstTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    [JsonIgnore] public float LastTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key and returns its index once sorted.</summary>
    public int AddKey(Keyframe key)
    {
        var next = new Keyframe[_keys.Length + 1];
        int i = 0;
        while (i < _keys.Length && _keys[i].Time <= key.Time) { next[i] = _keys[i]; i++; }
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    private void SortKeys()
    {
        // Insertion sort: stable and allocation-free; authored curves are short and usually sorted.
        for (int i = 1; i < _keys.Length; i++)
        {
            var k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].Time > k.Time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].Value;
        float first = keys[0].Time, last = keys[n - 1].Time, span = last - first;
        if (time < first) time = Wrap(time, first, span, PreWrap);
        else if (time > last) time = Wrap(time, first, span, PostWrap);
        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[n - 1].Value;

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    /// <summary>The value at a time drawn uniformly between the first and last key times
    /// (<paramref name="u01"/> is the uniform draw in 0..1).</summary>
    public float EvaluateAt01(float u01) => Evaluate(FirstTime + (LastTime - FirstTime) * u01);

    /// <summary>The value at a uniformly random time between the first and last key.</summary>
    public float RandomValue(GameRandom random) => EvaluateAt01(random.Value);

    private static float Wrap(float time, float first, float span, CurveWrap mode)
    {
        if (span <= 0f) return first;
        return mode switch
        {
            CurveWrap.Loop => first + MathX.Repeat(time - first, span),
            CurveWrap.PingPong => first + MathX.PingPong(time - first, span),
            _ => time,
        };
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    // ---- factories -------------------------------------------------------------------------------------

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve with flat ends between two keys.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public AnimationCurve Clone() => new() { Keys = _keys, PreWrap = PreWrap, PostWrap = PostWrap };
}
