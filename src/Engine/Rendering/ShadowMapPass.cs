using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The key light's shadow map: before a camera draws, every opaque caster in range is drawn from the light
/// into a depth texture, and lit shaders compare against it (Lighting.glsl's KeyShadow), so objects shadow
/// each other and not only the ground. The light's box is fitted around the casters as a sphere whose
/// radius moves in coarse steps and whose centre snaps to whole map texels, so still shadows stay put while
/// the bag moves (no swimming). While no caster moves or changes shape the map is kept, not redrawn. While only
/// some move (a customer idling in a still room, the bag over a still cake), the casters that have kept still for
/// a while are drawn once into a second map, which is copied into the map each frame before the moving casters are
/// drawn over it. Caster depth is pushed back (slope bias) and receivers sample a little
/// along their normal, which keeps lit faces free of acne without lifting shadows off their casters.
/// A shadow sampler may not share a texture unit with a colour sampler, so the map always sits on its own
/// unit, with a one-texel stand-in when no map is drawn.
/// </summary>
internal sealed class ShadowMapPass
{
    /// <summary>Texture unit reserved for the map; material textures count up from 0.</summary>
    public const int Unit = 7;

    private IRenderDevice? _device;
    private GpuRenderTarget _map, _blank, _still;
    private int _size;
    private bool _unsupported;
    private static Shader? _depthShader; // shared: one small program for every runtime
    private (Mesh Mesh, Matrix4x4 World, bool Still)[] _casters = new (Mesh, Matrix4x4, bool)[64];
    private int _casterCount;
    // What the map holds: redrawing it is skipped while nothing in it moved or changed shape.
    private (Mesh Mesh, int Shape, Matrix4x4 World)[] _drawn = new (Mesh, int, Matrix4x4)[64];
    private int _drawnCount = -1;
    private Matrix4x4 _drawnLight;
    // What the still map holds.
    private (Mesh Mesh, int Shape, Matrix4x4 World)[] _stillDrawn = new (Mesh, int, Matrix4x4)[64];
    private int _stillDrawnCount = -1;
    private Matrix4x4 _stillLight;
    private bool _stillUnsupported;
    // Where the map differs from the still map under it: the texels the moving casters were last drawn over. Only
    // that part is copied back before they are drawn again (a customer covers a tenth of the room's map).
    private int _movedX0, _movedY0, _movedX1, _movedY1;
    private bool _movedValid;
    private int _movedStillVersion;
    // The camera the still map serves; another camera drawing shadows in the same frames (a picture of the cake
    // beside the view) casts everything itself rather than making the two take turns rebuilding it.
    private Camera? _camera, _stillOwner;
    private int _stillOwnerFrame = int.MinValue;

    /// <summary>Frames a caster must keep its place and shape before it goes into the still map.</summary>
    public const int StillAfterFrames = 30;
    /// <summary>Still casters drawn once and copied under the moving ones; off draws every caster each time (for comparison).</summary>
    internal static bool SplitStill { get; set; } = true;
    private Matrix4x4 _lightViewProj, _shadowMatrix;
    private float _texelWorld;
    private Vector3 _fitCentre, _fitLightDir; // the centre in the light's view
    private int _fitSize;

    /// <summary>True when the last <see cref="Prepare"/> found casters and a map to draw them into.</summary>
    public bool Active { get; private set; }
    /// <summary>Times the casters were drawn into the map (a still scene draws them once).</summary>
    public int Redraws { get; private set; }
    /// <summary>Times the still casters were drawn into their own map.</summary>
    public int StillRedraws { get; private set; }
    public int CasterCount => _casterCount;
    /// <summary>World to (u, v, depth) in 0..1 of the map.</summary>
    public Matrix4x4 ShadowMatrix => _shadowMatrix;
    /// <summary>Radius of the sphere the map covers.</summary>
    public float Radius { get; private set; }

    /// <summary>Collects the casters for a camera and fits the light's box; uploads meshes, so it runs before
    /// any shader is bound. False (and the planar fallback applies) when the GPU has no shadow maps.</summary>
    public bool Prepare(IRenderDevice dev, IReadOnlyList<Renderer> renderers, Camera cam, Light light, int size)
    {
        Active = false;
        _casterCount = 0;
        _camera = cam;
        if (size <= 0 || !EnsureTargets(dev, size)) return false;
        int mask = cam.CullingMask;
        var camPos = cam.Transform.Position;
        float maxDist2 = Graphics.ShadowDistance * Graphics.ShadowDistance;
        var box = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var mat = r.SharedMaterial;
            if (mat != null && mat.RenderQueue >= RenderQueues.TransparentStart) continue;
            if (!r.GetDraw(cam, out var mesh, out var world) || !mesh.EnsureUploaded(dev)) continue;
            var wb = mesh.Bounds.Transformed(world);
            if (Vector3.DistanceSquared(wb.Center, camPos) > maxDist2) continue;
            box.Encapsulate(wb.Min);
            box.Encapsulate(wb.Max);
            if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
            _casters[_casterCount++] = (mesh, world, KeptStill(r, mesh, world));
        }
        if (_casterCount == 0) return true;
        Fit(box, Vector3.Normalize(light.Direction), size);
        Active = true;
        return true;
    }

    /// <summary>Counts the frames a caster has kept its mesh, shape and place; true once it has for a while.</summary>
    private static bool KeptStill(Renderer r, Mesh mesh, in Matrix4x4 world)
    {
        if (ReferenceEquals(r.ShadowMesh, mesh) && r.ShadowShape == mesh.ShapeVersion && r.ShadowWorld == world)
        {
            if (r.ShadowStillFrames < StillAfterFrames) r.ShadowStillFrames++;
        }
        else
        {
            r.ShadowMesh = mesh;
            r.ShadowShape = mesh.ShapeVersion;
            r.ShadowWorld = world;
            r.ShadowStillFrames = 0;
        }
        return r.ShadowStillFrames >= StillAfterFrames;
    }

    /// <summary>Makes the one-texel stand-in the shadow sampler sees when no map is drawn; runs before any
    /// shader is bound (creating a target changes GPU state). False when the GPU has no shadow maps.</summary>
    public bool EnsureStandIn(IRenderDevice dev)
    {
        if (_device != dev) { _device = dev; _map = default; _blank = default; _still = default; _size = 0; _unsupported = false; _stillUnsupported = false; _drawnCount = -1; _stillDrawnCount = -1; _movedValid = false; }
        if (_unsupported) return false;
        if (_blank.Framebuffer != 0) return true;
        _blank = dev.CreateShadowTarget(1, 1);
        if (_blank.Framebuffer == 0) { _unsupported = true; return false; }
        Clear(dev, _blank, 1);
        return true;
    }

    private bool EnsureTargets(IRenderDevice dev, int size)
    {
        if (!EnsureStandIn(dev)) return false;
        if (_size != size)
        {
            if (_map.Framebuffer != 0) dev.DestroyRenderTarget(_map);
            if (_still.Framebuffer != 0) dev.DestroyRenderTarget(_still);
            _still = default;
            _stillUnsupported = false;
            _map = dev.CreateShadowTarget(size, size);
            _drawnCount = -1;
            _stillDrawnCount = -1;
            _movedValid = false;
            _size = _map.Framebuffer != 0 ? size : 0;
            if (_size == 0) { _unsupported = true; return false; }
        }
        return true;
    }

    private static void Clear(IRenderDevice dev, GpuRenderTarget target, int size)
    {
        dev.SetTarget(target.Framebuffer, size, size, 0, 0, size, size);
        dev.Clear(null, true, 0, 0, size, size);
        dev.RestoreScreen2D();
    }

    /// <summary>The light's view and box: a sphere around the casters, its radius rounded up to steps of a
    /// fourth of an octave, its centre on whole texels of the light's view and on steps of a sixteenth of the
    /// radius along it; kept as it was while the casters stay well inside it at the same radius step.</summary>
    internal void Fit(in Bounds casters, Vector3 lightDir, int size)
    {
        float extent = casters.Extents.Length();
        float r = MathF.Max(0.05f, extent);
        r = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(r) * 4f) / 4f);
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, lightDir, up);
        var c = Vector3.Transform(casters.Center, rotation);
        // While the casters stay inside the view already fitted (a customer walking across a still room), it is
        // kept exactly, so the still casters' depths and the still map hold: across the light the map spans the
        // radius around its centre, along it the near plane lies 1.1 radii towards the light.
        if (r == Radius && size == _fitSize && lightDir == _fitLightDir)
        {
            var d = c - _fitCentre;
            if (MathF.Sqrt(d.X * d.X + d.Y * d.Y) + extent <= r && MathF.Abs(d.Z) + extent <= 1.05f * r) return;
        }
        _fitSize = size;
        _fitLightDir = lightDir;
        Radius = r;
        float texel = 2f * r / size;
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        // Along the light the centre moves in sixteenths of the radius (well inside the depth range's margin),
        // so a caster stirring inside the box leaves the others' depths, and the still map, as they were.
        float depthStep = r / 16f;
        c.Z = MathF.Round(c.Z / depthStep) * depthStep;
        // The eye stands two radii back along the light; receivers up to three radii past the centre
        // (the stand and table under tall casters) still fall inside the depth range.
        float back = 2f * r, near = r * 0.9f, far = back + 3f * r;
        _fitCentre = c; // as snapped, in the light's view
        var view = rotation * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z - back);
        var ortho = new Matrix4x4(
            1f / r, 0, 0, 0,
            0, 1f / r, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        _lightViewProj = view * ortho;
        var toUnit = new Matrix4x4(
            0.5f, 0, 0, 0,
            0, 0.5f, 0, 0,
            0, 0, 0.5f, 0,
            0.5f, 0.5f, 0.5f, 1);
        _shadowMatrix = _lightViewProj * toUnit;
        _texelWorld = texel;
    }

    /// <summary>True when the map already holds exactly these casters from this light.</summary>
    private bool MatchesDrawn()
    {
        if (_drawnCount != _casterCount || _drawnLight != _lightViewProj) return false;
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            ref var d = ref _drawn[i];
            if (!ReferenceEquals(c.Mesh, d.Mesh) || c.Mesh.ShapeVersion != d.Shape || c.World != d.World) return false;
        }
        return true;
    }

    private void RememberDrawn()
    {
        if (_drawn.Length < _casterCount) Array.Resize(ref _drawn, _casters.Length);
        for (int i = 0; i < _casterCount; i++) _drawn[i] = (_casters[i].Mesh, _casters[i].Mesh.ShapeVersion, _casters[i].World);
        for (int i = _casterCount; i < _drawnCount; i++) _drawn[i] = default;
        _drawnCount = _casterCount;
        _drawnLight = _lightViewProj;
    }

    /// <summary>True when the still map holds exactly this frame's still casters from this light.</summary>
    private bool StillMatches(int stillCount)
    {
        if (_stillDrawnCount != stillCount || _stillLight != _lightViewProj) return false;
        int k = 0;
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            if (!c.Still) continue;
            ref var d = ref _stillDrawn[k++];
            if (!ReferenceEquals(c.Mesh, d.Mesh) || c.Mesh.ShapeVersion != d.Shape || c.World != d.World) return false;
        }
        return true;
    }

    private void RememberStill(int stillCount)
    {
        if (_stillDrawn.Length < stillCount) Array.Resize(ref _stillDrawn, _casters.Length);
        int k = 0;
        for (int i = 0; i < _casterCount; i++)
            if (_casters[i].Still) _stillDrawn[k++] = (_casters[i].Mesh, _casters[i].Mesh.ShapeVersion, _casters[i].World);
        for (int i = stillCount; i < _stillDrawnCount; i++) _stillDrawn[i] = default;
        _stillDrawnCount = stillCount;
        _stillLight = _lightViewProj;
    }

    /// <summary>Draws the casters into the map unless it already holds them. Leaves the map's target bound;
    /// the camera binds its own next.</summary>
    public void Render(IRenderDevice dev)
    {
        if (!Active) return;
        if (_stillOwner == _camera) _stillOwnerFrame = Time.FrameCount;
        if (MatchesDrawn()) { ReleaseCasters(); _camera = null; return; }
        RememberDrawn();
        Redraws++;
        DrawProfile.Begin();
        int stillCount = 0;
        for (int i = 0; i < _casterCount; i++) if (_casters[i].Still) stillCount++;
        if (SplitStill && stillCount > 0 && stillCount < _casterCount && OwnsStill() && EnsureStill(dev))
        {
            if (!StillMatches(stillCount))
            {
                RememberStill(stillCount);
                StillRedraws++;
                dev.SetTarget(_still.Framebuffer, _size, _size, 0, 0, _size, _size);
                dev.Clear(null, true, 0, 0, _size, _size);
                DrawCasters(dev, CasterSet.Still);
            }
            if (_movedValid && _movedStillVersion == StillRedraws)
            {
                if (_movedX1 > _movedX0 && _movedY1 > _movedY0)
                    dev.CopyDepth(_still, _map, _movedX0, _movedY0, _movedX1 - _movedX0, _movedY1 - _movedY0);
            }
            else dev.CopyDepth(_still, _map, 0, 0, _size, _size);
            MovingFootprint();
            _movedValid = true;
            _movedStillVersion = StillRedraws;
            dev.SetTarget(_map.Framebuffer, _size, _size, 0, 0, _size, _size);
            DrawCasters(dev, CasterSet.Moving);
        }
        else
        {
            _movedValid = false;
            dev.SetTarget(_map.Framebuffer, _size, _size, 0, 0, _size, _size);
            dev.Clear(null, true, 0, 0, _size, _size);
            DrawCasters(dev, CasterSet.All);
        }
        ReleaseCasters();
        _camera = null;
        DrawProfile.End("shadow map");
    }

    /// <summary>The texels of the map the moving casters cover (their boxes seen from the light, a margin
    /// of two texels), kept for the next frame's copy.</summary>
    private void MovingFootprint()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            if (c.Still) continue;
            var b = c.Mesh.Bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                // The light's projection is orthographic: clip w stays 1.
                var p = Vector4.Transform(new Vector4(corner, 1f), c.World * _lightViewProj);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        }
        const int margin = 2;
        float half = _size * 0.5f;
        _movedX0 = Math.Clamp((int)MathF.Floor((minX + 1f) * half) - margin, 0, _size);
        _movedY0 = Math.Clamp((int)MathF.Floor((minY + 1f) * half) - margin, 0, _size);
        _movedX1 = Math.Clamp((int)MathF.Ceiling((maxX + 1f) * half) + margin, 0, _size);
        _movedY1 = Math.Clamp((int)MathF.Ceiling((maxY + 1f) * half) + margin, 0, _size);
    }

    private enum CasterSet { All, Still, Moving }

    private static bool InSet(bool still, CasterSet set) => set == CasterSet.All || still == (set == CasterSet.Still);

    /// <summary>True when this frame's camera may use the still map: it serves it already, or its camera drew
    /// no shadows last frame.</summary>
    private bool OwnsStill()
    {
        int frame = Time.FrameCount;
        if (_stillOwner != _camera && _stillOwner is { IsDestroyed: false } && _stillOwnerFrame >= frame - 1) return false;
        _stillOwner = _camera;
        _stillOwnerFrame = frame;
        return true;
    }

    private bool EnsureStill(IRenderDevice dev)
    {
        if (_stillUnsupported) return false;
        if (_still.Framebuffer != 0) return true;
        _still = dev.CreateShadowTarget(_size, _size);
        _stillDrawnCount = -1;
        if (_still.Framebuffer == 0) _stillUnsupported = true;
        return !_stillUnsupported;
    }

    /// <summary>Draws one set of casters into the bound target from the light.</summary>
    private void DrawCasters(IRenderDevice dev, CasterSet set)
    {
        dev.Begin3D(Matrix4x4.Identity, _lightViewProj);
        // Both faces: open meshes (cream, the bag's cloth) cast from either side.
        dev.SetRenderState(BlendMode.Opaque, true, true, CullMode.Off);
        dev.SetDepthBias(true);
        _depthShader ??= new Shader("ShadowDepth",
            "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main(){ gl_Position = mvp * vec4(vertexPosition, 1.0); }\n",
            "#version 330\nvoid main(){ }\n");
        bool batches = LinkBatches(set);
        if (_depthShader.Bind(dev))
        {
            for (int i = 0; i < _casterCount; i++)
            {
                ref var c = ref _casters[i];
                if (!InSet(c.Still, set) || (batches && _taken[i])) continue;
                if (batches && _next[i] >= 0 && DrawBatch(dev, i)) { _depthShader.Bind(dev); continue; }
                dev.SetUniform(_depthShader.LocMvp, c.World * _lightViewProj);
                dev.DrawMesh(c.Mesh.Gpu, 0, c.Mesh.Gpu.DrawCount);
                Graphics.Stats.DrawCalls++;
            }
        }
        dev.SetDepthBias(false);
        dev.EndShader();
        dev.End3D();
    }

    // ---- copies of one mesh (sprinkles) go in one instanced call ----------------------------------------------

    private static Shader? _instancedDepthShader;
    private static int _batchStamp;
    private int[] _next = new int[64];
    private bool[] _taken = new bool[64];
    private InstanceData[] _instances = new InstanceData[64];

    /// <summary>Chains each caster of the set to the next one with the same mesh; false when no mesh is cast twice.</summary>
    private bool LinkBatches(CasterSet set)
    {
        if (!Graphics.Instancing || _casterCount < 2) return false;
        if (_next.Length < _casterCount)
        {
            int n = Math.Max(_casterCount, _next.Length * 2);
            _next = new int[n]; _taken = new bool[n]; _instances = new InstanceData[n];
        }
        // Its own stamps: the camera's pass links the same meshes after this one.
        int stamp = --_batchStamp;
        bool any = false;
        for (int i = 0; i < _casterCount; i++)
        {
            _next[i] = -1;
            _taken[i] = false;
            if (!InSet(_casters[i].Still, set)) continue;
            var mesh = _casters[i].Mesh;
            if (mesh.BatchStamp == stamp) { _next[mesh.BatchTail] = i; any = true; }
            mesh.BatchStamp = stamp;
            mesh.BatchTail = i;
        }
        return any;
    }

    /// <summary>Casts caster <paramref name="head"/> and every later caster of its mesh in one instanced call;
    /// false when the instanced program is unavailable. Leaves the instanced program bound.</summary>
    private bool DrawBatch(IRenderDevice dev, int head)
    {
        _instancedDepthShader ??= new Shader("ShadowDepth instanced",
            "#version 330\nin vec3 vertexPosition;\nlayout(location = " + InstanceData.FirstLocation + ") in mat4 instanceWorld;\nuniform mat4 mvp;\n"
            + "void main(){ gl_Position = mvp * (instanceWorld * vec4(vertexPosition, 1.0)); }\n",
            "#version 330\nvoid main(){ }\n");
        if (!_instancedDepthShader.Bind(dev)) return false;
        int n = 0;
        for (int j = head; j >= 0; j = _next[j])
        {
            _taken[j] = true;
            _instances[n++] = new InstanceData { World = _casters[j].World, Color = Vector4.One };
        }
        dev.SetUniform(_instancedDepthShader.LocMvp, _lightViewProj);
        var gpu = _casters[head].Mesh.Gpu;
        dev.DrawMeshInstanced(gpu, 0, gpu.DrawCount, _instances.AsSpan(0, n));
        Graphics.Stats.DrawCalls++;
        Graphics.Stats.InstancedCopies += n;
        return true;
    }

    // Let go of this frame's meshes; the drawn list keeps the map's own until it is redrawn.
    private void ReleaseCasters()
    {
        for (int i = 0; i < _casterCount; i++) _casters[i].Mesh = null!;
    }

    /// <summary>Gives a lit shader the map (or the stand-in with no effect) for this camera.</summary>
    public void Bind(IRenderDevice dev, Shader s, bool active)
    {
        if (s.LocShadowMap < 0 && s.LocShadowParams < 0) return;
        bool on = active && Active;
        uint tex = on ? _map.Depth : _blank.Depth;
        dev.SetUniformTexture(s.LocShadowMap, Unit, tex);
        if (!on) { dev.SetUniform(s.LocShadowParams, Vector4.Zero); return; }
        dev.SetUniform(s.LocShadowMatrix, _shadowMatrix);
        // x: how much of the key light a shadow takes; y: one texel in map units; z: receiver offset along
        // its normal (world units); w: depth bias in map units.
        float depthRange = 5f * Radius - 0.9f * Radius;
        dev.SetUniform(s.LocShadowParams, new Vector4(Graphics.ShadowStrength, 1f / _size, 1.5f * _texelWorld, 0.5f * _texelWorld / depthRange));
    }

    public void Release()
    {
        if (_device != null && _device == Graphics.Device)
        {
            if (_map.Framebuffer != 0) _device.DestroyRenderTarget(_map);
            if (_blank.Framebuffer != 0) _device.DestroyRenderTarget(_blank);
            if (_still.Framebuffer != 0) _device.DestroyRenderTarget(_still);
        }
        _device = null; _map = default; _blank = default; _still = default; _size = 0;
        _camera = _stillOwner = null;
        Array.Clear(_drawn);
        Array.Clear(_stillDrawn);
        _drawnCount = -1;
        _stillDrawnCount = -1;
        _movedValid = false;
    }
}
