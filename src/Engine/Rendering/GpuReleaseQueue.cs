using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// GPU objects whose owner was collected without being disposed. A finalizer may not call the GPU (it runs on
/// its own thread), so it leaves the ids here and the next frame destroys them on the main thread. Without this a
/// dropped mesh or texture would keep its GPU memory until the window closes.
/// </summary>
internal static class GpuReleaseQueue
{
    private enum Kind : byte { Texture, Target, Mesh, Shader }

    private readonly record struct Entry(Kind Kind, IRenderDevice Device, uint Id, GpuRenderTarget Target, GpuMesh Mesh);

    private static readonly ConcurrentQueue<Entry> s_pending = new();

    public static void Texture(IRenderDevice device, uint id) { if (id != 0) s_pending.Enqueue(new Entry(Kind.Texture, device, id, default, default)); }
    public static void Target(IRenderDevice device, GpuRenderTarget target) { if (target.Framebuffer != 0) s_pending.Enqueue(new Entry(Kind.Target, device, 0, target, default)); }
    public static void Mesh(IRenderDevice device, GpuMesh mesh) { if (mesh.Vao != 0) s_pending.Enqueue(new Entry(Kind.Mesh, device, 0, default, mesh)); }
    public static void Shader(IRenderDevice device, uint id) { if (id != 0) s_pending.Enqueue(new Entry(Kind.Shader, device, id, default, default)); }

    public static bool IsEmpty => s_pending.IsEmpty;

    /// <summary>Destroys what waits on <paramref name="device"/>; ids of a device already gone are simply forgotten.</summary>
    public static void Drain(IRenderDevice device)
    {
        while (s_pending.TryDequeue(out var e))
        {
            if (e.Device != device) continue;
            switch (e.Kind)
            {
                case Kind.Texture: device.DestroyTexture(e.Id); break;
                case Kind.Target: device.DestroyRenderTarget(e.Target); break;
                case Kind.Mesh: { var m = e.Mesh; device.DestroyMesh(ref m); break; }
                default: device.DestroyShader(e.Id); break;
            }
        }
    }
}
