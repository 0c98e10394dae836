/*
 * Checks the services that the rest of the game leans on: lazily created singletons, the queued
 * event bus, the switches and counters kept in Prefs, and the object pool. The tests share the
 * runtime that FrameworkTest builds, and Restart replaces it on the same data folder, which
 * separates what is stored from what merely sits in memory. The singleton tests cover the lifetime
 * rules that the other services here, such as Preference and EventManager, rely on when they are
 * reached through Instance.
 */
using Engine;
using Engine.Storage;
using Pavo;

namespace Game.Tests.Framework;

/// <summary>
/// The rules under test: the first read of Instance creates the object unless one is already placed
/// in a scene, and once it is destroyed or the runtime has shut down, a read gives null instead of
/// a new copy.
/// </summary>
public class SingletonTests : FrameworkTest
{
    private sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// Static, so it outlives the runtime and carries over between tests; a test that counts
        /// must reset it first.
        /// </summary>
        public static int Created;
        protected override void Awake()
        {
            Created++;
            // A service that reaches for itself while waking up must not make a second copy.
            Assert.Same(this, Instance);
        }
    }

    private sealed class Placed : Singleton<Placed> { }

    [Fact]
    public void Looking_up_a_live_instance_allocates_nothing()
    {
        // Per-frame code (vibration pacing, sound) reads Instance every frame.
        _ = Preference.Instance;
        Step(2);
        // The counter covers this thread only, and the first access above has already paid for
        // creating the instance.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // VibrationOn is true on fresh data, so the && goes on to read Exists as well and both
        // lookups are measured.
        for (int i = 0; i < 1000; i++) _ = Preference.Instance!.VibrationOn && Preference.Exists;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Created_once_named_after_type_and_kept_across_scene_changes()
    {
        Counter.Created = 0;
        var a = Counter.Instance;
        var b = Counter.Instance;
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, Counter.Created);
        // FullName of a nested type joins the names with a plus sign, giving
        // Game.Tests.Framework.SingletonTests+Counter (Singleton).
        Assert.Equal(typeof(Counter).FullName + " (Singleton)", a!.GameObject.Name);
        Assert.Same(Rt.Scenes.PersistentScene, a.GameObject.Scene);
    }

    [Fact]
    public void An_instance_already_in_a_scene_is_used_and_not_moved()
    {
        var go = new GameObject("Boot");
        var placed = go.AddComponent<Placed>();
        // Only instances that the lookup creates itself go to the persistent scene; a placed one
        // stays where its owner put it.
        Assert.Same(placed, Placed.Instance);
        Assert.Same(Rt.Scenes.DefaultScene, go.Scene);
    }

    [Fact]
    public void After_quit_or_destroy_instance_is_null_with_warning_and_nothing_is_created()
    {
        var first = Counter.Instance!;
        // One frame is stepped after Destroy so that the removal has taken effect before Instance
        // is read.
        GameObject.Destroy(first.GameObject);
        Step();
        Assert.Null(Counter.Instance);
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning &&
            l.Message == "[Singleton] Instance '" + typeof(Counter).FullName + "' already destroyed. Returning null.");

        // Placed is created while the runtime is alive, so the unchanged root count after Shutdown
        // shows that the second lookup made nothing new.
        Assert.NotNull(Placed.Instance);
        Rt.Shutdown();
        int roots = Rt.Scenes.PersistentScene.Roots.Count;
        Assert.Null(Placed.Instance);
        Assert.Equal(roots, Rt.Scenes.PersistentScene.Roots.Count);
    }

    [Fact]
    public void A_new_runtime_starts_with_fresh_singletons()
    {
        var old = Counter.Instance;
        // Singleton state is static, so a new runtime must clear both the cached instance and the
        // shutting-down mark left by the old one.
        Restart();
        Assert.False(Counter.IsShuttingDown);
        var fresh = Counter.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
    }
}

/// <summary>
/// The bus is a first-in, first-out queue: Annouce only adds to it, and one Dispatch handles one
/// entry. Some tests call Dispatch directly, others let the frame tick do it.
/// </summary>
public class EventManagerTests : FrameworkTest
{
    [Fact]
    public void Double_subscription_runs_once_and_one_unsubscribe_removes_it()
    {
        var bus = EventManager.Instance!;
        int calls = 0;
        Action<object?> h = _ => calls++;
        bus.Subscribe(EventType.CoinAmountChanged, h);
        // The same delegate object is passed twice. It counts as one subscription, which is why a
        // single Unsubscribe is enough to silence it.
        bus.Subscribe(EventType.CoinAmountChanged, h);
        bus.Annouce(EventType.CoinAmountChanged, null);
        bus.Dispatch();
        Assert.Equal(1, calls);

        bus.Unsubscribe(EventType.CoinAmountChanged, h);
        bus.Annouce(EventType.CoinAmountChanged, null);
        bus.Dispatch();
        Assert.Equal(1, calls);
        // An entry that finds no handler is still taken off the queue.
        Assert.Equal(0, bus.Pending);
    }

    [Fact]
    public void One_event_per_frame_oldest_first_and_never_in_the_announcing_frame()
    {
        var bus = EventManager.Instance!;
        var got = new List<(int Frame, EventType Type, object? Data)>();
        foreach (var t in new[] { EventType.CoinAmountChanged, EventType.VipChanged, EventType.ProfileReloaded })
            bus.Subscribe(t, d => got.Add((Time.FrameCount, t, d)));
        Step(); // the bus starts ticking

        bus.Annouce(EventType.VipChanged, "a");
        bus.Annouce(EventType.CoinAmountChanged, "b");
        bus.Annouce(EventType.ProfileReloaded, "c");
        Assert.Empty(got);
        // The announcements are made outside a frame, so the first is due at f0 + 1 and the others
        // follow one frame apart, in order of announcement rather than of subscription.
        int f0 = Time.FrameCount;
        Step(4);
        Assert.Equal(new[] { (f0 + 1, EventType.VipChanged, (object?)"a"), (f0 + 2, EventType.CoinAmountChanged, "b"), (f0 + 3, EventType.ProfileReloaded, "c") }, got);
    }

    [Fact]
    public void Event_without_handlers_uses_up_one_dispatch_and_handler_announcements_go_to_the_back()
    {
        var bus = EventManager.Instance!;
        var order = new List<string>();
        bus.Subscribe(EventType.LevelComplete, _ => { order.Add("level"); bus.Annouce(EventType.NewItem, null); });
        bus.Subscribe(EventType.NewItem, _ => order.Add("new"));
        bus.Annouce(EventType.ThemeChanged, null); // nobody listens
        bus.Annouce(EventType.LevelComplete, null);
        bus.Annouce(EventType.OnChangeLanguage, null);

        // The queue starts as Theme, Level, Language. The first call uses up Theme, the second
        // runs Level and appends NewItem behind Language, the third uses up Language, and the
        // fourth reaches NewItem.
        bus.Dispatch();
        Assert.Empty(order);
        Assert.Equal(2, bus.Pending);
        bus.Dispatch();
        bus.Dispatch();
        Assert.Equal(new[] { "level" }, order);
        bus.Dispatch();
        Assert.Equal(new[] { "level", "new" }, order);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_bus_keeps_going()
    {
        var bus = EventManager.Instance!;
        int later = 0;
        // The throwing handler comes first in the queue, so the second Dispatch proves that its
        // exception neither escaped nor blocked what follows.
        bus.Subscribe(EventType.RestartLevel, _ => throw new InvalidOperationException("boom"));
        bus.Subscribe(EventType.KeyAmountChanged, _ => later++);
        bus.Annouce(EventType.RestartLevel, null);
        bus.Annouce(EventType.KeyAmountChanged, null);
        bus.Dispatch();
        bus.Dispatch();
        Assert.Equal(1, later);
        Assert.True(LogLines.Contains("boom"));
    }
}

/// <summary>
/// Both services write straight through to Prefs, so these tests compare the properties with the
/// raw keys and use Restart to drop anything held only in memory.
/// </summary>
public class StoredSwitchesTests : FrameworkTest
{
    [Fact]
    public void Fresh_install_has_everything_on_and_switches_survive_a_restart()
    {
        var p = Preference.Instance!;
        Assert.True(p.SfxOn && p.MusicOn && p.VibrationOn);
        p.SfxOn = false;
        p.VibrationOn = false;
        // The fallback of -1 tells a stored 0 apart from a missing key. Music was never changed,
        // so its key stays absent and the on state is purely the default.
        Assert.Equal(0, Prefs.GetInt("OPTION_SFX", -1));
        Assert.False(Prefs.HasKey("OPTION_MUSIC"));
        Restart();
        p = Preference.Instance!;
        Assert.False(p.SfxOn);
        Assert.True(p.MusicOn);
        Assert.False(p.VibrationOn);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    public void A_switch_is_on_when_the_stored_number_is_positive(int stored, bool on)
    {
        // Stored before Preference is first reached, so the value is there whether it is read at
        // creation or on demand.
        Prefs.SetInt("OPTION_MUSIC", stored);
        Assert.Equal(on, Preference.Instance!.MusicOn);
    }

    [Fact]
    public void FirstOpen_is_true_once_and_false_after_a_restart()
    {
        // Reading this property has a side effect: the first read answers true and records the
        // visit, so a caller that needs the answer twice must keep it.
        Assert.True(Statistics.Instance!.FirstOpen);
        Assert.False(Statistics.Instance!.FirstOpen);
        Restart();
        Assert.False(Statistics.Instance!.FirstOpen);
    }

    [Fact]
    public void Counters_and_keys_are_stored_under_their_keys()
    {
        var s = Statistics.Instance!;
        Assert.False(s.IsKeyCollected(7));
        s.CollectKey(7);
        s.PlayCount = 4;
        s.KeyCount = 2;
        s.RatingRequestShown = true;
        Restart();
        s = Statistics.Instance!;
        Assert.True(s.IsKeyCollected(7));
        // 17 and 70 both contain the digit 7, so a lookup that matched part of a key would fail
        // here.
        Assert.False(s.IsKeyCollected(17));
        Assert.False(s.IsKeyCollected(70));
        Assert.Equal(1, Prefs.GetInt("KeyCollected7"));
        Assert.Equal((4, 2, true), (s.PlayCount, s.KeyCount, s.RatingRequestShown));
        Assert.Equal((4, 2, 1), (Prefs.GetInt("PlayCount"), Prefs.GetInt("KeyCount"), Prefs.GetInt("RatingRequestShown")));
    }

    [Fact]
    public void Key_counts_only_exactly_one_as_collected()
    {
        // Stricter than the switches above, where any positive number counts as on.
        Prefs.SetInt("KeyCollected3", 2);
        Assert.False(Statistics.Instance!.IsKeyCollected(3));
    }
}

/// <summary>
/// The pool works as a stack and leaves switching objects on and off to its caller.
/// </summary>
public class ObjectPoolTests : FrameworkTest
{
    private sealed class Piece : Component { public int Value; }

    [Fact]
    public void Spawn_reuses_the_last_returned_object_before_copying()
    {
        var template = new GameObject("Piece").AddComponent<Piece>();
        template.Value = 9;
        var pool = new ObjectPool<Piece>(template, 8);
        var a = pool.Spawn()!;
        var b = pool.Spawn()!;
        Assert.NotSame(a, b);
        Assert.NotSame(template, a);
        Assert.Equal(9, a.Value);
        pool.Despawn(a);
        pool.Despawn(b);
        // Returning null is ignored: the count below stays at two.
        pool.Despawn(null);
        Assert.Equal(2, pool.InactiveCount);
        // The last one in is the first one out: a then b were returned, so b comes back before a,
        // and neither is a new copy.
        Assert.Same(b, pool.Spawn());
        Assert.Same(a, pool.Spawn());
        Assert.True(a.GameObject.ActiveSelf); // the pool does not touch activation
    }
}
