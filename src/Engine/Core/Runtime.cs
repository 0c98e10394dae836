using System.Diagnostics;
using Engine.Input;
using Engine.Scenes;
using Engine.Storage;

namespace Engine;

/// <summary>Where an engine system runs within <see cref="Runtime.Step"/>.</summary>
public enum FramePhase
{
    /// <summary>After input, before behaviours' Start and Update.</summary>
    EarlyUpdate,
    /// <summary>After Update, coroutines and timers: tweens (100), physics (200), animation (300), particles (400).</summary>
    AfterUpdate,
    /// <summary>After LateUpdate: interface layout, camera follow.</summary>
    AfterLateUpdate,
    /// <summary>Drawing, between the platform's begin and end of frame: 3D (100), interface (200), overlays (300).</summary>
    Draw,
}

/// <summary>An engine subsystem ticked once per frame in its phase, ordered by <c>order</c>.</summary>
public interface IFrameSystem
{
    void Tick(Runtime runtime);
}

/// <summary>
/// The engine instance: objects, scenes, clock, input, scheduler, systems and the frame loop.
/// One <see cref="Step"/> runs, in order:
/// <list type="number">
/// <item>clock advance, input sampling, last frame's scene-loaded notifications, EarlyUpdate systems;</item>
/// <item>Start of behaviours enabled since the last frame, then Update of every active behaviour;</item>
/// <item>coroutines, delayed calls, then AfterUpdate systems (tweens, physics ...);</item>
/// <item>LateUpdate, then AfterLateUpdate systems;</item>
/// <item>end-of-frame work: end-of-frame coroutines, deferred destroys, key-value store flush;</item>
/// <item>drawing (Draw systems) unless headless.</item>
/// </list>
/// There is one current runtime per process (<see cref="Current"/>); tests create a fresh one each.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime exists; call Runtime.Create first.");
    public static bool HasCurrent => _current != null;

    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _lateUpdate = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<GameObject> _destroyScratch = new();
    private readonly List<(FramePhase Phase, int Order, IFrameSystem System)> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _updateHoles, _lateHoles;
    private int _nextObjectId = 1;
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    private Runtime(RuntimeOptions options)
    {
        Options = options;
        Clock = new FrameClock();
        Input = new InputState();
        Scenes = new SceneLoader();
        Coroutines = new CoroutineRunner(this);
        Scheduler = new Scheduler(this);
        Random = new GameRandom(options.Seed);
        Platform = options.Platform ?? new HeadlessPlatform();
        DataFolder = new DataFolder(options.DataDirectory);
        Prefs = new KeyValueStore(DataFolder, () => Clock.RealtimeSinceStartup);
        Resources = new ResourceStore(options.ContentDirectory);
        Stats = new FrameStats();
        RenderSettings = new Rendering.RenderSettings();
        if (AllocationTrace.Enabled) _allocTrace = new AllocationTrace();
    }

    private readonly AllocationTrace? _allocTrace;
    internal AllocationTrace? AllocTrace => _allocTrace;

    /// <summary>Developer aid for the allocation trace: whether the screen is hidden under a loading cover, so
    /// its slow frames are reported apart from the ones the player sees. Asked only about slow frames.</summary>
    public Func<bool>? FrameCovered { get; set; }
    /// <summary>Developer aid for the allocation trace: a short note on what is on screen, added to the
    /// slowest frames' lines. Asked only about slow frames.</summary>
    public Func<string>? FrameNote { get; set; }

    public static Runtime Create(RuntimeOptions? options = null)
    {
        _current?.DisposeInternal();
        var rt = new Runtime(options ?? new RuntimeOptions());
        _current = rt;
        rt.Platform.Attach(rt);
        return rt;
    }

    public RuntimeOptions Options { get; }
    public FrameClock Clock { get; }
    public InputState Input { get; }
    public SceneLoader Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public Scheduler Scheduler { get; }
    public GameRandom Random { get; }
    public IPlatform Platform { get; }
    public DataFolder DataFolder { get; }
    public KeyValueStore Prefs { get; }
    public ResourceStore Resources { get; }
    public FrameStats Stats { get; }
    /// <summary>Shadow and ambient settings of this run (read through <see cref="Rendering.Graphics"/>).</summary>
    public Rendering.RenderSettings RenderSettings { get; }
    public bool IsHeadless => Platform.IsHeadless;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Raised once when the application begins to quit, before objects are torn down.</summary>
    public event Action? Quitting;

    /// <summary>Raised when the run ends on an error nothing caught, before the crash report is written:
    /// the place to put what must not be lost (the player's progress) on disk.</summary>
    public event Action? Crashing;

    /// <summary>Raises <see cref="Crashing"/>; each handler runs even when another fails.</summary>
    public void RaiseCrashing()
    {
        var handlers = Crashing;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "A crash handler failed"); }
        }
    }

    // ---- suspension ------------------------------------------------------------------------------------

    /// <summary>Suspend the game while the platform is not <see cref="IPlatform.IsActive"/> (minimised or
    /// without focus). Off for runs nobody watches (tests, the bot), which must keep going.</summary>
    public bool PauseWhenInactive { get; set; }

    /// <summary>With <see cref="PauseWhenInactive"/>: once the window is back, the pause holds until the player
    /// clicks in it or presses a key, so nothing runs on before they are ready to play. Neither that click nor
    /// that key reaches the game.</summary>
    public bool ResumeOnInput { get; set; }

    /// <summary>While suspended a frame only polls input and redraws: no behaviour, coroutine, timer, tween
    /// or physics runs, and neither game time nor the game's real time advances.</summary>
    public bool Suspended { get; private set; }

    // A press that began during the pause (the pointer was seen up first); its release resumes the game.
    private bool _resumePointerWasUp, _resumePressHeld;

    /// <summary>Raised when <see cref="Suspended"/> changes (the audio pauses its voices).</summary>
    public event Action<bool>? SuspendedChanged;

    public void SetSuspended(bool suspended)
    {
        if (Suspended == suspended) return;
        Suspended = suspended;
        _resumePointerWasUp = _resumePressHeld = false;
        Clock.SetSuspended(suspended);
        Log.Info(suspended ? "Game paused: the window is minimised or lost focus." : "Game resumed.");
        try { SuspendedChanged?.Invoke(suspended); }
        catch (Exception e) { Log.Exception(e, "A pause handler failed"); }
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal int NextObjectId() => _nextObjectId++;

    /// <summary>Real seconds since this runtime was created (wall clock).</summary>
    public double WallSeconds => _stopwatch.Elapsed.TotalSeconds;

    // ---- services and systems ------------------------------------------------------------------------

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetOrAddService<T>(Func<Runtime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void AddSystem(FramePhase phase, int order, IFrameSystem system)
    {
        int i = 0;
        while (i < _systems.Count && (_systems[i].Phase < phase || (_systems[i].Phase == phase && _systems[i].Order <= order))) i++;
        _systems.Insert(i, (phase, order, system));
    }

    public void RemoveSystem(IFrameSystem system) => _systems.RemoveAll(s => s.System == system);

    private void TickSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase) continue;
            var a = _allocTrace != null ? AllocationTrace.Now() : default;
            try { s.System.Tick(this); }
            catch (Exception e) { Log.Exception(e, $"System {s.System.GetType().Name} failed"); }
            _allocTrace?.Add(s.System.GetType(), AllocationTrace.PhaseName(phase), a);
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> real seconds.</summary>
    public void Step(float unscaledDt)
    {
        if (Suspended && (!PauseWhenInactive || (Platform.IsActive && !ResumeOnInput))) SetSuspended(false);
        if (Suspended) { StepSuspended(); return; }
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();

        Clock.Advance(unscaledDt);
        Platform.PollInput();
        Input.BeginFrame(Clock.UnscaledDeltaTime);
        Scenes.DeliverNotifications();
        TickSystems(FramePhase.EarlyUpdate);

        RunStarts();
        RunUpdates(_update, late: false);
        var a = _allocTrace != null ? AllocationTrace.Now() : default;
        Coroutines.Tick(endOfFrame: false);
        _allocTrace?.Add(typeof(CoroutineRunner), "Tick", a);
        a = _allocTrace != null ? AllocationTrace.Now() : default;
        Scheduler.Tick();
        _allocTrace?.Add(typeof(Scheduler), "Tick", a);
        TickSystems(FramePhase.AfterUpdate);
        RunUpdates(_lateUpdate, late: true);
        TickSystems(FramePhase.AfterLateUpdate);

        Coroutines.Tick(endOfFrame: true);
        FlushDestroys();
        CompactLists();
        Prefs.FlushIfDirty();

        long t1 = Stopwatch.GetTimestamp();
        _allocTrace?.EndUpdate(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Clock.FrameCount, Stats.SteadyMarked, FrameCovered, FrameNote);
        if (!Platform.IsHeadless || Options.DrawWhenHeadless)
        {
            Platform.BeginDraw();
            TickSystems(FramePhase.Draw);
            Rendering.DrawProfile.Begin();
            Platform.EndDraw();
            Rendering.DrawProfile.End("present");
        }
        long t2 = Stopwatch.GetTimestamp();
        _allocTrace?.EndFrame(Stats.SteadyMarked);
        Stats.Record(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - allocStart, Rendering.Graphics.Stats.DrawCalls);
        // This frame still ran, so a touch cut off by the focus loss reached every reader as cancelled.
        if (PauseWhenInactive && !Platform.IsActive) SetSuspended(true);
    }

    private void StepSuspended()
    {
        // Input is not sampled: a touch begun now would reach the game with its start missing.
        Clock.Advance(0f);
        Platform.PollInput();
        if (ResumeOnInput && Platform.IsActive && ResumeAsked()) SetSuspended(false);
        if (Platform.IsHeadless && !Options.DrawWhenHeadless) return;
        // A minimised window shows nothing; the frame still ends so the window's events are read.
        Platform.BeginDraw();
        if (!Platform.IsMinimised) TickSystems(FramePhase.Draw);
        Platform.EndDraw();
    }

    // Read straight from the source, so the click or key that resumes is used up here and never reaches the game.
    private bool ResumeAsked()
    {
        if (Input.Source is not { } source) return true;
        var sample = default(Engine.Input.InputSample);
        source.Sample(ref sample);
        if (sample.PointerDown) _resumePressHeld |= _resumePointerWasUp;
        else
        {
            if (sample.PointerTapped || _resumePressHeld) return true;
            _resumePointerWasUp = true;
        }
        return source.AnyKeyPressed;
    }

    /// <summary>Steps <paramref name="frames"/> frames of a fixed delta; tests use it.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    private void RunStarts()
    {
        // Behaviours enabled during a Start are started in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            var a = _allocTrace != null ? AllocationTrace.Now() : default;
            try { b.InvokeStart(); }
            catch (Exception e) { Log.Exception(e, $"{b}.Start failed"); }
            _allocTrace?.Add(b.GetType(), "Start", a);
        }
        _startQueue.Clear();
    }

    private void RunUpdates(List<Behaviour?> list, bool late)
    {
        // Behaviours added during this pass wait for the next frame (they have not started).
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.Started || !b.IsActiveAndEnabled) continue;
            var a = _allocTrace != null ? AllocationTrace.Now() : default;
            try
            {
                if (late) b.InvokeLateUpdate(); else b.InvokeUpdate();
            }
            catch (Exception e) { Log.Exception(e, $"{b}.{(late ? "LateUpdate" : "Update")} failed"); }
            _allocTrace?.Add(b.GetType(), late ? "LateUpdate" : "Update", a);
        }
    }

    private void CompactLists()
    {
        if (_updateHoles > 64 || (_updateHoles > 0 && _updateHoles * 4 > _update.Count)) { Compact(_update, late: false); _updateHoles = 0; }
        if (_lateHoles > 64 || (_lateHoles > 0 && _lateHoles * 4 > _lateUpdate.Count)) { Compact(_lateUpdate, late: true); _lateHoles = 0; }
    }

    private static void Compact(List<Behaviour?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            if (late) b.LateUpdateSlot = w; else b.UpdateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------

    internal void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c is Behaviour b0)
            {
                var (u, l) = Behaviour.Overrides(b0.GetType());
                if (u) { b0.UpdateSlot = _update.Count; _update.Add(b0); }
                if (l) { b0.LateUpdateSlot = _lateUpdate.Count; _lateUpdate.Add(b0); }
            }
            try { c.InvokeAwake(); }
            catch (Exception e) { Log.Exception(e, $"{c}.Awake failed"); }
        }
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c is Behaviour b)
        {
            if (b.Enabled && !b.EnabledCalled) CallEnable(b);
        }
        else
        {
            try { c.InvokeOnEnable(); }
            catch (Exception e) { Log.Exception(e, $"{c}.OnEnable failed"); }
        }
    }

    private void CallEnable(Behaviour b)
    {
        b.EnabledCalled = true;
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
        try { b.InvokeOnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{b}.OnEnable failed"); }
    }

    private static void CallDisable(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.EnabledCalled) return;
            b.EnabledCalled = false;
        }
        try { c.InvokeOnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{c}.OnDisable failed"); }
    }

    internal void SetBehaviourEnabled(Behaviour b, bool enabled)
    {
        if (enabled) { if (!b.EnabledCalled) CallEnable(b); }
        else CallDisable(b);
    }

    internal void OnActivationChanged(GameObject go, bool active)
    {
        var comps = go.ComponentList;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsDestroyed) continue;
                AwakeAndEnable(comps[i]);
                if (!go.ActiveInHierarchy) return; // a callback turned us off again
            }
        }
        else
        {
            Coroutines.StopAllOf(go);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.Awoken) continue;
                if (c is Behaviour b && !b.EnabledCalled) continue;
                CallDisable(c);
            }
        }
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    internal void DestroyNow(GameObject go)
    {
        go.DestroyQueued = true;
        DestroyTree(go);
    }

    private void FlushDestroys()
    {
        // Destroy callbacks may queue more; keep going until the queues are empty.
        int guard = 0;
        while ((_destroyObjects.Count > 0 || _destroyComponents.Count > 0) && guard++ < 100)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponent(c);
            }
            if (_destroyObjects.Count > 0)
            {
                _destroyScratch.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                foreach (var go in _destroyScratch) if (!go.IsDestroyed) DestroyTree(go);
                _destroyScratch.Clear();
            }
        }
    }

    private void DestroyTree(GameObject root)
    {
        var all = new List<GameObject>();
        Collect(root, all);
        // Disable callbacks for everything that was live, parents first.
        foreach (var go in all)
        {
            if (!go.ActiveInHierarchy) continue;
            Coroutines.StopAllOf(go);
            foreach (var c in go.ComponentList)
            {
                if (c.IsDestroyed || !c.Awoken) continue;
                if (c is Behaviour b && !b.EnabledCalled) continue;
                CallDisable(c);
            }
        }
        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (c.IsDestroyed) continue;
                FinishComponent(c);
            }
        }
        if (root.Transform.Parent != null) root.Transform.Parent.ChildList.Remove(root.Transform);
        else root.Scene.RemoveRoot(root);
        foreach (var go in all) go.IsDestroyed = true;
        // Leaves first, so each still finds its world placement through its parent.
        for (int i = all.Count - 1; i >= 0; i--) all[i].Transform.CutFromDestroyedTree();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var ch = go.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].GameObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken && c.GameObject.ActiveInHierarchy && !(c is Behaviour { EnabledCalled: false })) CallDisable(c);
        FinishComponent(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    private void FinishComponent(Component c)
    {
        bool awoken = c.Awoken;
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            if (b.UpdateSlot >= 0 && b.UpdateSlot < _update.Count && _update[b.UpdateSlot] == b) { _update[b.UpdateSlot] = null; _updateHoles++; }
            if (b.LateUpdateSlot >= 0 && b.LateUpdateSlot < _lateUpdate.Count && _lateUpdate[b.LateUpdateSlot] == b) { _lateUpdate[b.LateUpdateSlot] = null; _lateHoles++; }
            b.UpdateSlot = b.LateUpdateSlot = -1;
        }
        if (awoken)
        {
            try { c.InvokeOnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{c}.OnDestroy failed"); }
        }
        c.IsDestroyed = true;
    }

    // ---- lookups -------------------------------------------------------------------------------------------

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scenes.FindObjectOfType<T>(includeInactive);

    // ---- shutdown ------------------------------------------------------------------------------------------

    /// <summary>Raises <see cref="Quitting"/>, destroys every object and saves the key-value store.</summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quit handler failed"); }
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray())
                if (!root.IsDestroyed) QueueDestroy(root);
        FlushDestroys();
        Prefs.FlushOnQuit();
        if (_allocTrace != null) foreach (var line in _allocTrace.Report()) Console.Error.WriteLine(line);
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        _services.Clear();
    }

    private void DisposeInternal()
    {
        try { if (!IsQuitting) Shutdown(); }
        catch (Exception e) { Log.Exception(e, "Runtime shutdown failed"); }
        Platform.Detach();
    }

    /// <summary>Ends the current runtime (tests call this in Dispose).</summary>
    public static void DestroyCurrent()
    {
        _current?.DisposeInternal();
        _current = null;
    }
}

public sealed class RuntimeOptions
{
    public IPlatform? Platform { get; set; }
    /// <summary>Null: the user's data folder; tests pass a temporary folder.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>Null: the content folder found next to the executable or above it.</summary>
    public string? ContentDirectory { get; set; }
    public int? Seed { get; set; }
    /// <summary>Run the Draw phase even without a window (renderers then only record).</summary>
    public bool DrawWhenHeadless { get; set; }
}
