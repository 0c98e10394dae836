/*
 * Pins down the order in which a behaviour's callbacks run and how activation, destruction, lookup
 * and copying affect them. Recorder components append a tagged name to the shared Calls list, so
 * one list shows the order across several objects. Tests build objects with Add, usually clear the
 * list once setup is done, step frames and compare the entries. Destruction waits for the end of
 * the frame, so tests call Step before checking its results.
 */
namespace Engine.Tests.Core;

public class LifecycleTests : TestRuntime
{
    /// <summary>
    /// Static so that recorders on different objects write to one sequence.
    /// </summary>
    private static readonly List<string> Calls = new();

    private class Recorder : Behaviour
    {
        public string Tag = "";
        /// <summary>
        /// Runs inside Update, letting a test create, disable or destroy objects in the middle of a
        /// frame.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected override void Start() => Calls.Add(Tag + ".Start");
        protected override void Update() { Calls.Add(Tag + ".Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    private static Recorder Add(GameObject go, string tag)
    {
        // Tag must be set before Awake runs, so build the object inactive first.
        bool active = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Tag = tag;
        // For an object that was active, this is where Awake and OnEnable run, before Add returns.
        // One that was inactive stays so, and they wait.
        go.SetActive(active);
        return r;
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so this drops the entries a previous test left in
    /// the static list.
    /// </summary>
    public LifecycleTests() { Calls.Clear(); }

    [Fact]
    public void Callbacks_run_in_documented_order_across_frames()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        Calls.Clear();
        Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred
        Step();
        // The object still gets a full frame of updates after Destroy, then OnDisable comes before
        // OnDestroy.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        Assert.True(go.IsDestroyed);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame()
    {
        var spawner = Add(new GameObject("s"), "s");
        spawner.OnUpdate = r =>
        {
            // The first Step is frame 1, so the spawn happens in the second one, while updates are
            // already running.
            if (Time.FrameCount == 2) Add(new GameObject("late"), "late");
        };
        Step(2);
        Assert.Contains("late.Awake", Calls);
        Assert.DoesNotContain("late.Start", Calls);
        Assert.DoesNotContain("late.Update", Calls);
        Calls.Clear();
        Step();
        // Pending Start calls run before the frame's updates, so late.Start comes even before the
        // older s.Update. LateUpdate entries are filtered out to keep the first three about Start
        // and Update.
        Assert.Equal(new[] { "late.Start", "s.Update", "late.Update" }, Calls.Where(c => !c.EndsWith("LateUpdate")).Take(3));
    }

    [Fact]
    public void Inactive_object_defers_awake_and_start_until_activated()
    {
        var go = new GameObject("p");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Tag = "p";
        Step(3);
        // Three frames pass with no callback at all, since Awake too waits for the first
        // activation.
        Assert.Empty(Calls);
        go.SetActive(true);
        Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Disable_and_destroy_during_a_frame()
    {
        var a = Add(new GameObject("a"), "a");
        var b = Add(new GameObject("b"), "b");
        Step();
        Calls.Clear();
        // Object a was created first and updates first, so its handler can act on b before b has
        // its turn.
        a.OnUpdate = _ => { b.Enabled = false; GameObject.Destroy(a.GameObject); };
        Step();
        // b was disabled before its Update in the same frame, so it skips it; a is destroyed at frame end.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        Calls.Clear();
        Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Deactivating_parent_disables_children_and_destroy_takes_subtree()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        Add(child, "c");
        Step();
        Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent, which is why reactivating the parent is
        // enough to enable the child again.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Calls);
        GameObject.Destroy(parent);
        Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.OnDestroy", Calls);
    }

    [Fact]
    public void Component_lookup_on_self_children_and_parent()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var r = Add(leaf, "leaf");
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        // The upward search does not look below its starting point, and the recorder sits on the
        // leaf under mid.
        Assert.Null(mid.GetComponentInParent<Recorder>());
        mid.SetActive(false);
        // Turning off mid hides the leaf's component although the leaf's own flag is still on.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Instantiate_copies_tree_and_redirects_inner_references()
    {
        var original = new GameObject("orig");
        var child = new GameObject("child", original.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var holder = original.AddComponent<Holder>();
        holder.Target = child.Transform;
        holder.Outside = original; // self reference is inside the tree too
        holder.Values.Add(5);

        var copy = GameObject.Instantiate(original);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h2);
        // A reference to something inside the copied tree must point to its counterpart in the
        // copy, not back to the original's child.
        Assert.Same(copy.Transform.GetChild(0), h2.Target);
        Assert.Same(copy, h2.Outside);
        // The list is a new object, so adding to one holder's values leaves the other's alone.
        Assert.NotSame(holder.Values, h2.Values);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), h2.Target!.LocalPosition);
        // The original is active, so the copy's Awake has already run when Instantiate returns.
        Assert.True(h2.WasAwoken);
    }

    private class Holder : Behaviour
    {
        public Transform? Target;
        public GameObject? Outside;
        public List<int> Values = new();
        public bool WasAwoken;
        protected override void Awake() => WasAwoken = true;
    }
}
