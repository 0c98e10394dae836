using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// One look at the process's memory: working set and its peak, the managed heap and its large-object part as the
/// last collection left them, the objects in the loaded scenes and the rendering resources alive. Taken between levels it shows what grows.
/// </summary>
public readonly record struct MemoryReading(
    double WorkingSetMb, double PeakWorkingSetMb, double ManagedHeapMb, double LargeObjectHeapMb, double CommittedMb,
    int Objects, int Meshes, int Textures, int RenderTextures, int GpuMeshes, int GpuTextures, int GpuTargets, double GpuMb)
{
    private const double Mb = 1024.0 * 1024.0;

    public static MemoryReading Take()
    {
        using var p = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        // Generation index 3 is the large object heap.
        double loh = gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes / Mb : 0;
        var gpu = RenderResources.Gpu;
        return new MemoryReading(p.WorkingSet64 / Mb, p.PeakWorkingSet64 / Mb, gc.HeapSizeBytes / Mb, loh, gc.TotalCommittedBytes / Mb,
            Runtime.HasCurrent ? Runtime.Current.Scenes.CountObjects() : 0, RenderResources.Meshes, RenderResources.Textures, RenderResources.RenderTextures,
            gpu.Meshes, gpu.Textures, gpu.RenderTargets, (gpu.TextureBytes + gpu.RenderTargetBytes + gpu.MeshBytes) / Mb);
    }

    /// <summary>"ws_mb 212.4 peak_mb 230.1 heap_mb ..." for one trace line.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"ws_mb {WorkingSetMb:0.0} peak_mb {PeakWorkingSetMb:0.0} heap_mb {ManagedHeapMb:0.0} loh_mb {LargeObjectHeapMb:0.0} committed_mb {CommittedMb:0.0} objects {Objects} meshes {Meshes} textures {Textures} render_textures {RenderTextures} gpu_meshes {GpuMeshes} gpu_textures {GpuTextures} gpu_targets {GpuTargets} gpu_mb {GpuMb:0.0}");
}
