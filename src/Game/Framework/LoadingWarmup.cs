using Engine;
using Engine.Physics;

namespace Pavo;

/// <summary>
/// Pays the first-call cost of the per-frame kernels while the loading screen is up, so no play frame waits
/// for code to be compiled: the geometry and liquid kernels and the library code play first reaches on a worker
/// thread (they run on private data), the physics step, the glyph pages' GPU textures and the result screen's art
/// on the main thread.
/// </summary>
public static class LoadingWarmup
{
    private static Task? _kernels;
    private static bool _physicsDone;

    /// <summary>The worker's run, once per process; done when it completes.</summary>
    public static Task Kernels => _kernels ??= Task.Run(RunKernels);

    /// <summary>Starts the worker (once per process). Headless runs step fixed frames nobody watches, so they skip
    /// the warm-up and start sooner.</summary>
    public static void Begin(Runtime runtime)
    {
        if (!runtime.IsHeadless) _ = Kernels;
    }

    /// <summary>Glyph pages made ahead per interface font: what a dozen screens of text in a few sizes fill.</summary>
    public const int GlyphPages = 2;

    /// <summary>The main-thread part (physics, and the glyph pages' GPU textures); called from a loading frame, once
    /// per process.</summary>
    public static void RunMainThread()
    {
        if (_physicsDone || Runtime.Current.IsHeadless) return;
        _physicsDone = true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { PhysicsWorld.WarmUp(); }
        catch (Exception e) { Log.Exception(e, "Physics warm-up failed"); }
        Engine.UI.Fonts.Regular.PreparePages(GlyphPages);
        Engine.UI.Fonts.Bold.PreparePages(GlyphPages);
        // The result screen draws its art on the CPU when it is first laid out (tens of milliseconds): lay it out
        // once here, unseen, so the first win finds its sprites made.
        BuildUnseen<UIResult>();
        Log.Info(FormattableString.Invariant($"Warm-up: physics, glyph pages and screen art in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms"));
    }

    /// <summary>Lays a screen out (its Awake) and removes it before it is ever drawn; what it generated stays cached.</summary>
    private static void BuildUnseen<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name + " (made ahead)");
        try { go.AddComponent<T>(); }
        catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} could not be laid out ahead"); }
        go.SetActive(false);
        GameObject.Destroy(go);
    }

    private static void RunKernels()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Kestrova.KernelWarmup.Run();
            FirstCallWarmup.Run();
            // Procedural masks and patterns fill their pixels over the cores: start the pool's workers now.
            new Engine.Rendering.Image(64, 64).Generate(static (x, y) => new Color(x / 64f, y / 64f, 0f, 1f));
        }
        catch (Exception e) { Log.Exception(e, "Kernel warm-up failed"); return; }
        Log.Info(FormattableString.Invariant($"Warm-up: geometry and liquid kernels in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms"));
    }
}
