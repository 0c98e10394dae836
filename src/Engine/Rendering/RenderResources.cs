namespace Engine.Rendering;

/// <summary>
/// How many meshes, textures and shaders exist, on both sides: objects made and not yet disposed, and what the
/// GPU holds for them. A number that climbs level after level is a leak; tests and the memory trace read them.
/// </summary>
public static class RenderResources
{
    private static int s_meshes, s_textures, s_renderTextures;

    /// <summary>Meshes made and not disposed (a dropped mesh without Dispose keeps its GPU buffers for good).</summary>
    public static int Meshes => Volatile.Read(ref s_meshes);
    /// <summary>Textures with pixels of their own (<see cref="Texture2D"/>, <see cref="AlphaTexture"/>) made and not disposed.</summary>
    public static int Textures => Volatile.Read(ref s_textures);
    /// <summary>Render textures made and not disposed.</summary>
    public static int RenderTextures => Volatile.Read(ref s_renderTextures);

    /// <summary>What the current GPU holds; all zero with no window.</summary>
    public static GpuResourceCounts Gpu => Graphics.Device?.Counts ?? GpuResourceCounts.None;

    internal static void MeshMade() => Interlocked.Increment(ref s_meshes);
    internal static void MeshDisposed() => Interlocked.Decrement(ref s_meshes);
    internal static void TextureMade(bool renderTexture) => Interlocked.Increment(ref renderTexture ? ref s_renderTextures : ref s_textures);
    internal static void TextureDisposed(bool renderTexture) => Interlocked.Decrement(ref renderTexture ? ref s_renderTextures : ref s_textures);
}

/// <summary>GPU objects a render device holds now, and the bytes of their texels and vertices.</summary>
public sealed class GpuResourceCounts
{
    internal static readonly GpuResourceCounts None = new();

    // Sized for a whole game's worth, so a texture or target made in a steady frame (a shadow map kept for still
    // casters) does not grow them there.
    private readonly Dictionary<uint, long> _textureBytes = new(1024);
    private readonly Dictionary<uint, long> _targetBytes = new(64);

    public int Textures => _textureBytes.Count;
    public int RenderTargets => _targetBytes.Count;
    public int Meshes { get; private set; }
    public int Shaders { get; private set; }
    public long TextureBytes { get; private set; }
    public long RenderTargetBytes { get; private set; }
    public long MeshBytes { get; private set; }

    internal void TextureCreated(uint id, long bytes) { if (id != 0 && _textureBytes.TryAdd(id, bytes)) TextureBytes += bytes; }
    internal void TextureDestroyed(uint id) { if (_textureBytes.Remove(id, out long b)) TextureBytes -= b; }
    internal void TargetCreated(uint framebuffer, long bytes) { if (framebuffer != 0 && _targetBytes.TryAdd(framebuffer, bytes)) RenderTargetBytes += bytes; }
    internal void TargetDestroyed(uint framebuffer) { if (_targetBytes.Remove(framebuffer, out long b)) RenderTargetBytes -= b; }
    internal void MeshCreated(long bytes) { Meshes++; MeshBytes += bytes; }
    internal void MeshDestroyed(long bytes) { Meshes--; MeshBytes -= bytes; }
    internal void ShaderCreated() => Shaders++;
    internal void ShaderDestroyed() => Shaders--;

    /// <summary>Bytes a texture of this size and format takes on the GPU.</summary>
    internal static long BytesOf(int width, int height, TextureFormat format) =>
        (long)width * height * (format switch { TextureFormat.RgbaFloat => 16, TextureFormat.Alpha8 => 1, _ => 4 });

    /// <summary>Bytes of a mesh's vertex streams (position, uv, normal, colour) and 16-bit indices.</summary>
    internal static long MeshBytesOf(int vertexCapacity, int indexCapacity) => vertexCapacity * 36L + indexCapacity * 2L;
}
