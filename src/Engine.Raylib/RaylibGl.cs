/*
 * Finds OpenGL entry points by name in the system library and keeps them as unmanaged function
 * pointers behind thin static wrappers. Load fills the pointers in one search per process, in two
 * tiers: six stencil and clear calls that decide Available, then four more that decide
 * HasShadowMaps. Until a tier is found its pointers stay null, so callers run Load and test the
 * matching flag before using a wrapper. Finish, Renderer and SwizzleToAlpha test their own pointer
 * and can be called without a check.
 */
using System.Runtime.InteropServices;

namespace Engine.Backend.Raylib;

/// <summary>
/// The few OpenGL 1.x calls rlgl does not expose (stencil), taken straight from the system GL library,
/// which dispatches to raylib's current context. When the library or a function is missing,
/// <see cref="Available"/> is false and callers fall back.
/// </summary>
internal static unsafe class RaylibGl
{
    public const uint StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Incr = 0x1E02, StencilBufferBit = 0x400,
        ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    public const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601,
        TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F,
        TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203,
        PolygonOffsetFill = 0x8037, None = 0;

    /// <summary>
    /// The casts in Load must match these signatures exactly, since nothing checks the argument
    /// types of an unmanaged pointer at run time.
    /// </summary>
    private static delegate* unmanaged<uint, void> _enable, _disable, _clear;
    private static delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private static delegate* unmanaged<int, void> _clearStencil;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged<float, float, void> _polygonOffset;
    private static delegate* unmanaged<uint, void> _drawBuffer, _readBuffer;
    private static delegate* unmanaged<uint, byte*> _getString;
    /// <summary>
    /// Set before the search begins, so a failed search is not repeated on later calls.
    /// </summary>
    private static bool _tried;

    /// <summary>
    /// True only when all six required exports came from the same library. HasShadowMaps is set
    /// only inside that branch, so it implies this one.
    /// </summary>
    public static bool Available { get; private set; }
    /// <summary>The calls a depth-texture shadow map needs (comparison sampling, depth bias, no colour buffer) exist.</summary>
    public static bool HasShadowMaps { get; private set; }

    /// <summary>
    /// Cheap to call again, which is why the render device calls it right before each feature that
    /// needs it.
    /// </summary>
    public static void Load()
    {
        if (_tried) return;
        _tried = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        // Names are tried in order, and a library that loads but lacks one of the six required
        // exports is passed over for the next name. The library stays loaded because the stored
        // pointers lead into it.
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d)
                && NativeLibrary.TryGetExport(lib, "glClear", out var c) && NativeLibrary.TryGetExport(lib, "glStencilFunc", out var sf)
                && NativeLibrary.TryGetExport(lib, "glStencilOp", out var so) && NativeLibrary.TryGetExport(lib, "glClearStencil", out var cs))
            {
                _enable = (delegate* unmanaged<uint, void>)e;
                _disable = (delegate* unmanaged<uint, void>)d;
                _clear = (delegate* unmanaged<uint, void>)c;
                _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)sf;
                _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)so;
                _clearStencil = (delegate* unmanaged<int, void>)cs;
                // Optional: a missing glFinish or glGetString leaves its pointer null without
                // affecting Available.
                if (NativeLibrary.TryGetExport(lib, "glFinish", out var fin)) _finish = (delegate* unmanaged<void>)fin;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _getString = (delegate* unmanaged<uint, byte*>)gs;
                // All four or none: the pointers are stored together, so HasShadowMaps answers for
                // each of them.
                if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp) && NativeLibrary.TryGetExport(lib, "glPolygonOffset", out var po)
                    && NativeLibrary.TryGetExport(lib, "glDrawBuffer", out var db) && NativeLibrary.TryGetExport(lib, "glReadBuffer", out var rb))
                {
                    _texParameteri = (delegate* unmanaged<uint, uint, int, void>)tp;
                    _polygonOffset = (delegate* unmanaged<float, float, void>)po;
                    _drawBuffer = (delegate* unmanaged<uint, void>)db;
                    _readBuffer = (delegate* unmanaged<uint, void>)rb;
                    HasShadowMaps = true;
                }
                Available = true;
                return;
            }
        }
    }

    /// <summary>
    /// A null pointer is called without a test here, so this needs Available to be true first.
    /// </summary>
    public static void Enable(uint cap) => _enable(cap);
    public static void Disable(uint cap) => _disable(cap);
    public static void Clear(uint mask) => _clear(mask);
    public static void StencilFunc(uint func, int reference, uint mask) => _stencilFunc(func, reference, mask);
    public static void StencilOp(uint fail, uint zfail, uint zpass) => _stencilOp(fail, zfail, zpass);
    public static void ClearStencil(int s) => _clearStencil(s);
    /// <summary>
    /// Does nothing when glFinish was not found, unlike the unguarded wrappers.
    /// </summary>
    public static void Finish() { if (_finish != null) _finish(); }
    /// <summary>GL_RENDERER of the current context, "" when unknown.</summary>
    public static string Renderer()
    {
        if (_getString == null) return "";
        // GL returns null when no context is current, which becomes "" below. The platform
        // therefore asks only after the window exists.
        byte* s = _getString(0x1F01);
        return s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
    }

    /// <summary>
    /// Acts on the texture bound at the time, so bind it first. Needs HasShadowMaps.
    /// </summary>
    public static void TexParameter(uint target, uint name, int value) => _texParameteri(target, name, value);

    private const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    /// <summary>Makes a one-channel texture sample as (1, 1, 1, red): white with the stored byte as alpha.</summary>
    public static void SwizzleToAlpha(uint texture)
    {
        // This pointer is stored only along with the other three shadow map calls. Without it the
        // texture keeps its default channel mapping.
        if (_texParameteri == null) return;
        // Parameters apply to the bound texture. The method ends with no texture bound rather than
        // putting back an earlier binding.
        Raylib_cs.Rlgl.EnableTexture(texture);
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
        Raylib_cs.Rlgl.DisableTexture();
    }
    /// <summary>
    /// Needs HasShadowMaps, as do DrawBuffer and ReadBuffer below.
    /// </summary>
    public static void PolygonOffset(float factor, float units) => _polygonOffset(factor, units);
    public static void DrawBuffer(uint mode) => _drawBuffer(mode);
    public static void ReadBuffer(uint mode) => _readBuffer(mode);
}
