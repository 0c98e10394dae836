namespace Engine.Animation;

/// <summary>Whether an animated component follows the game's time scale.</summary>
public enum AnimationTimeMode : byte { Scaled, Unscaled }

/// <summary>Base of the components the animation system advances each frame (animators and clip players):
/// they join the system while active and enabled.</summary>
public abstract class AnimatedBehaviour : Behaviour, ISlotted
{
    private int _slot = -1;
    int ISlotted.Slot { get => _slot; set => _slot = value; }

    public AnimationTimeMode TimeMode { get; set; }

    /// <summary>Multiplies the time this component advances by.</summary>
    public float Speed { get; set; } = 1f;

    protected override void OnEnable() => AnimationSystem.Get(Runtime.Current).Add(this);
    protected override void OnDisable() => AnimationSystem.Get(Runtime.Current).Remove(this);

    protected override void OnCloned(Component original) => _slot = -1;

    internal abstract void Advance(float dt);

    /// <summary>Raised when a clip's time passes one of its events.</summary>
    public event Action<AnimatedBehaviour, string>? EventFired;

    internal void FireEvent(string name) => EventFired?.Invoke(this, name);

    /// <summary>Raises the clip's events in (<paramref name="from"/>, <paramref name="to"/>] of playing time
    /// (unwrapped); <paramref name="includeStart"/> also takes an event exactly at <paramref name="from"/>.</summary>
    internal void FireClipEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0 || EventFired == null || to <= from && !includeStart) return;
        float len = clip.Length;
        if (len <= 0f) return;
        if (clip.Wrap != AnimationWrap.Loop)
        {
            if (clip.Wrap == AnimationWrap.PingPong) return;
            FireRange(events, from, MathF.Min(to, len), includeStart);
            return;
        }
        float p0 = MathF.Floor(from / len), p1 = MathF.Floor(to / len);
        if (p1 - p0 > 2) p0 = p1 - 2; // a huge step fires at most a couple of passes
        for (float pass = p0; pass <= p1; pass++)
        {
            float start = pass == p0 ? from - pass * len : 0f;
            float end = pass == p1 ? to - pass * len : len;
            FireRange(events, start, end, includeStart || pass != p0);
        }
    }

    private void FireRange(IReadOnlyList<AnimationEvent> events, float start, float end, bool includeStart)
    {
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if ((t > start || includeStart && t == start) && t <= end) FireEvent(events[i].Name);
        }
    }
}

/// <summary>Advances every animator and clip player after Update (order 300), in scaled or real time.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    public const int Order = 300;

    private readonly SlotList<AnimatedBehaviour> _items = new();

    private AnimationSystem(Runtime runtime) => runtime.AddSystem(FramePhase.AfterUpdate, Order, this);

    public static AnimationSystem Get(Runtime runtime) => runtime.GetOrAddService(rt => new AnimationSystem(rt));

    public int Count => _items.Count;

    internal void Add(AnimatedBehaviour b) => _items.Add(b);
    internal void Remove(AnimatedBehaviour b) => _items.Remove(b);

    public void Tick(Runtime runtime)
    {
        var clock = runtime.Clock;
        // Items added during this pass start next frame.
        int count = _items.RawCount;
        for (int i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b == null || !b.IsActiveAndEnabled) continue;
            float dt = (b.TimeMode == AnimationTimeMode.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime) * b.Speed;
            try { b.Advance(dt); }
            catch (Exception e) { Log.Exception(e, $"{b} failed to animate"); }
        }
        _items.CompactIfSparse();
    }
}
