/*
 * Checks that memory is let go once nothing uses it, in two groups. The first destroys objects,
 * forces collections and asks weak references whether anything still holds them, and also covers
 * the resource and trimmed caches. The second counts meshes, textures and targets on a recording
 * device while their owners are dropped or disposed. Objects meant to die are created in methods
 * that are not inlined, because a leftover local in the test's own frame could keep them alive.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Core;

/// <summary>
/// What keeps memory alive after a level is gone: references to destroyed objects, pooled physics pairs, caches,
/// and GPU copies of meshes and textures nobody disposed.
/// </summary>
public class ResourceLifetimeTests : TestRuntime
{
    /// <summary>
    /// Finalizers can release further objects, so collecting and waiting is repeated until such
    /// chains are gone.
    /// </summary>
    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>A level-like tree whose root holds a large payload; only its deepest leaf is handed back.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (GameObject Leaf, WeakReference Root) BuildTree()
    {
        var root = new GameObject("Level");
        root.Transform.Position = new Vector3(1, 2, 3);
        root.AddComponent<Payload>();
        var mid = new GameObject("Tier", root.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        var leaf = new GameObject("Candle", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // The root leaves only as a weak reference, so the caller holds nothing but the leaf.
        return (leaf, new WeakReference(root));
    }

    /// <summary>
    /// Unwraps the weak reference in a frame of its own, so no strong reference to the root lingers
    /// in the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyTarget(WeakReference target) => GameObject.Destroy((GameObject)target.Target!);

    private sealed class Payload : Component { public readonly byte[] Bytes = new byte[4 << 20]; }

    [Fact]
    public void A_kept_destroyed_object_keeps_only_itself_alive_and_stays_where_it_was()
    {
        var (leaf, root) = BuildTree();
        DestroyTarget(root);
        Step();
        Collect();
        // The leaf is still held here, so this fails if its parent link or anything else leads
        // back up to the root.
        Assert.False(root.IsAlive, "the destroyed level is still reachable through one of its objects");
        Assert.True(leaf.IsDestroyed);
        Assert.Null(leaf.Transform.Parent);
        // The world position is (1, 2, 3) + (0, 1, 0) + (0.5, 0, 0) = (1.5, 3, 3). Cutting the
        // parent link without keeping it would leave only the local (0.5, 0, 0).
        Assert.Equal(new Vector3(1.5f, 3, 3), leaf.Transform.Position);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DropOnFloorAndDestroy(TestRuntime t)
    {
        var box = new GameObject("Piece");
        // A unit box centred at 0.45 reaches down to -0.05, below the floor's top at 0.05, so the
        // two touch from the start.
        box.Transform.Position = new Vector3(0, 0.45f, 0);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Rigidbody>();
        box.AddComponent<Payload>();
        t.Step(30);
        GameObject.Destroy(box);
        return new WeakReference(box);
    }

    [Fact]
    public void A_destroyed_piece_that_touched_the_floor_is_not_kept_by_the_contact_pool()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 0.1f, 10);
        floor.AddComponent<ContactCounter>();
        var piece = DropOnFloorAndDestroy(this);
        // Gives the deferred destroy and the exit callback their frames before the collection.
        Step(10);
        Collect();
        // Without a contact there would be no pair to hold the piece, and the next check would
        // pass without proving anything.
        Assert.True(floor.GetComponent<ContactCounter>()!.Exits > 0, "the piece never touched the floor");
        Assert.False(piece.IsAlive, "a pooled contact pair still holds the destroyed piece");
    }

    private sealed class ContactCounter : Behaviour, ICollisionHandler
    {
        public int Exits;
        public void OnCollisionEnter(Collision c) { }
        public void OnCollisionStay(Collision c) { }
        public void OnCollisionExit(Collision c) => Exits++;
    }

    [Fact]
    public void Clearing_the_cache_keeps_prototypes_and_forgets_what_loads_again()
    {
        int builds = 0, texts = 0;
        Rt.Resources.RegisterPrototype("Models/Cup", parent => { builds++; return new GameObject("Cup", parent); });
        Rt.Resources.Register("Data/Note", () => { texts++; return new TextAsset("Note", new byte[] { 1 }); });
        var cup = Resources.LoadTemplate("Models/Cup");
        Resources.LoadText("Data/Note");
        Rt.Resources.ClearCache();
        // The prototype is the same object after the clear, while the text has to be loaded anew,
        // hence one build and two text loads.
        Assert.Same(cup, Resources.LoadTemplate("Models/Cup"));
        Resources.LoadText("Data/Note");
        Assert.Equal(1, builds);
        Assert.Equal(2, texts);
        // The prototype itself is a root of the persistent scene, and a single one shows that it
        // was not built again.
        Assert.Single(Rt.Scenes.PersistentScene.Roots, r => r.Name == "Cup");
    }

    [Fact]
    public void A_trimmed_cache_keeps_what_was_used_since_the_last_trim()
    {
        var cache = new TrimmedCache<string, string>();
        cache["old level"] = "a";
        cache["both levels"] = "b";
        // Both entries were added since the last trim, so this one removes nothing and only starts
        // a new period of use.
        MemoryTrim.TrimCaches();
        Assert.True(cache.TryGetValue("both levels", out _)); // used again after the trim
        cache["new level"] = "c";
        MemoryTrim.TrimCaches();
        Assert.False(cache.TryGetValue("old level", out _));
        Assert.True(cache.TryGetValue("both levels", out _));
        Assert.True(cache.TryGetValue("new level", out _));
        Assert.Equal("made", cache.GetOrAdd("later", _ => "made"));
        // The lookups and the add above count as use, so the first of these trims keeps those
        // entries and the second, with no use in between, empties the cache.
        MemoryTrim.TrimCaches();
        MemoryTrim.TrimCaches();
        Assert.Equal(0, cache.Count);
    }
}

/// <summary>GPU copies against the recording device: disposed ones go at once, dropped ones once collected.</summary>
public sealed class GpuCopyLifetimeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-gpu-life-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingRenderDevice _device = new();
    private readonly HeadlessPlatform _platform;
    private readonly Runtime _rt;

    public GpuCopyLifetimeTests()
    {
        // The device is set before the runtime is created, and the window is opened only after
        // that.
        _platform = new HeadlessPlatform { Device = _device };
        _rt = Runtime.Create(new RuntimeOptions { Platform = _platform, DataDirectory = _dir, Seed = 1, DrawWhenHeadless = true });
        _platform.Open(new WindowOptions());
    }

    public void Dispose()
    {
        _platform.Close();
        Runtime.DestroyCurrent();
        // A file still in use must not fail the test, so a leftover temporary folder is accepted.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Uploads a number of short-lived resources and one kept mesh and texture, returning only the
    /// kept ones so that the rest become unreachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (Mesh Kept, Texture2D KeptTexture) UploadMany(int dropped)
    {
        for (int i = 0; i < dropped; i++)
        {
            MeshFactory.RoundedBox(Vector3.One).EnsureUploaded(_device);
            new Texture2D(4, 4).GetGpuTexture(_device);
            new RenderTexture(8, 8).GetGpuTarget(_device);
        }
        var kept = MeshFactory.RoundedBox(Vector3.One);
        kept.EnsureUploaded(_device);
        var keptTexture = new Texture2D(4, 4);
        keptTexture.GetGpuTexture(_device);
        return (kept, keptTexture);
    }

    [Fact]
    public void Meshes_textures_and_targets_nobody_disposed_give_their_gpu_copies_back_once_collected()
    {
        MemoryTrim.Now(); // what earlier tests dropped is counted out first
        var c = _device.Counts;
        // Later checks are differences from these starting values, as RenderResources.Meshes is
        // static and may count meshes from other tests.
        int meshes = c.Meshes, textures = c.Textures, targets = c.RenderTargets, liveMeshes = RenderResources.Meshes;
        var (kept, keptTexture) = UploadMany(10);
        // Ten dropped and one kept make 11; no render target is kept, so those rise by 10 only.
        Assert.Equal(meshes + 11, c.Meshes);
        Assert.Equal(textures + 11, c.Textures);
        Assert.Equal(targets + 10, c.RenderTargets);

        MemoryTrim.Now();
        _rt.Step(1f / 60f); // the frame hands what was collected back to the device
        Assert.Equal(meshes + 1, c.Meshes);
        Assert.Equal(textures + 1, c.Textures);
        Assert.Equal(targets, c.RenderTargets);
        Assert.Equal(liveMeshes + 1, RenderResources.Meshes);
        Assert.True(kept.EnsureUploaded(_device)); // what is still held keeps its copy

        // No Step follows before the counts are checked: an explicit dispose frees the GPU copy at
        // once. Using both objects here also keeps them reachable during the collection above.
        kept.Dispose();
        keptTexture.Dispose();
        Assert.Equal(meshes, c.Meshes);
        Assert.Equal(textures, c.Textures);
        Assert.Equal(liveMeshes, RenderResources.Meshes);
    }
}
