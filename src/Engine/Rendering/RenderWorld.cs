using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The 3D scene of one runtime: its cameras, renderers and light, and the Draw-phase system (order 100)
/// that renders enabled cameras in depth order. Per camera: clear, cull (layer mask, view frustum), sort
/// (queues below 2500 front to back, from 2500 up back to front, each queue before the next), draw the
/// key light's shadow map when shadows are on, then opaque, then (without a shadow map) planar shadows,
/// then the rest. Headless it does no work at all. The per-frame path keeps
/// its lists and allocates nothing.
/// </summary>
internal sealed class RenderWorld : IFrameSystem, IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameraOrder = new();
    private DrawItem[] _items = new DrawItem[256];
    private int _itemCount;
    private readonly Vector4[] _planes = new Vector4[6];
    private static int _frameStamp; // global: shaders may outlive a runtime (the fallback)
    private readonly ShadowMapPass _shadowMap = new();
    private readonly EdgeSmoothingPass _edges = new();
    private bool _mappedShadows;

    private RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Draw, 100, this);
    }

    public static RenderWorld Of(Runtime runtime) => runtime.GetOrAddService(rt => new RenderWorld(rt));

    internal ShadowMapPass ShadowMap => _shadowMap;

    public void Dispose()
    {
        _shadowMap.Release();
        _edges.Release();
    }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    public void Add(Renderer r)
    {
        if (r.World == this) return;
        r.World = this;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
        // A pass lists each renderer at most once: room for all of them is made as they join (pooled pieces join
        // while a level loads), not when they first come into view.
        if (_items.Length < _renderers.Count) Array.Resize(ref _items, Math.Max(_items.Length * 2, _renderers.Count));
    }

    public void Remove(Renderer r)
    {
        if (r.World != this) return;
        int i = r.WorldIndex, last = _renderers.Count - 1;
        if (i >= 0 && i <= last && _renderers[i] == r)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].WorldIndex = i;
            _renderers.RemoveAt(last);
        }
        else _renderers.Remove(r);
        r.World = null;
        r.WorldIndex = -1;
    }

    public void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); c.World = this; }
    public void RemoveCamera(Camera c) { _cameras.Remove(c); }
    public void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    public void RemoveLight(Light l) => _lights.Remove(l);

    public Light? MainLight
    {
        get { for (int i = 0; i < _lights.Count; i++) if (_lights[i].IsActiveAndEnabled) return _lights[i]; return null; }
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------

    public void Tick(Runtime runtime)
    {
        var dev = Graphics.Device;
        if (dev == null) return;
        _cameraOrder.Clear();
        for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].IsActiveAndEnabled) _cameraOrder.Add(_cameras[i]);
        // Insertion sort: stable by depth, no allocation.
        for (int i = 1; i < _cameraOrder.Count; i++)
        {
            var c = _cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && _cameraOrder[j].Depth > c.Depth) { _cameraOrder[j + 1] = _cameraOrder[j]; j--; }
            _cameraOrder[j + 1] = c;
        }
        bool smooth = Graphics.EdgeSmoothing && Graphics.InFrame && StartEdgeSmoothing(dev);
        for (int i = 0; i < _cameraOrder.Count; i++) RenderCamera(_cameraOrder[i]);
        if (smooth) _edges.End(dev, _runtime.Platform.Viewport);
    }

    /// <summary>Game-view cameras draw into the smoothing buffer this frame, when there are any.</summary>
    private bool StartEdgeSmoothing(IRenderDevice dev)
    {
        Camera? first = null;
        for (int i = 0; i < _cameraOrder.Count && first == null; i++) if (_cameraOrder[i].TargetTexture == null) first = _cameraOrder[i];
        var v = _runtime.Platform.Viewport;
        if (first == null || !_edges.Begin(dev, v.Width, v.Height)) return false;
        if (first.ClearMode != CameraClear.Color)
        {
            // Nothing clears the buffer before the first camera draws over it: start from an empty view.
            dev.SetTarget(_edges.Framebuffer, v.Width, v.Height, 0, 0, v.Width, v.Height);
            dev.Clear(Color.Black, true, 0, 0, v.Width, v.Height);
            dev.RestoreScreen2D();
        }
        return true;
    }

    public void RenderCamera(Camera cam)
    {
        var dev = Graphics.Device;
        if (dev == null || cam.IsDestroyed) return;
        var rt = cam.TargetTexture;
        if (rt != null && rt.IsDisposed) return;
        if (rt == null && !Graphics.InFrame) return; // the game view only exists while a frame is drawn
        var v = _runtime.Platform.Viewport;
        if (rt == null && (v.Width <= 0 || v.Height <= 0)) return;
        if (DrawProfile.Enabled) { dev.Flush2D(); DrawProfile.Begin(); }

        // Cull, sort and upload first: uploads and render-texture filtering change GPU state.
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var viewProj = view * proj;
        DrawProfile.Begin();
        Collect(cam, viewProj, view, proj, rt != null ? rt.DrawHeight : v.Height);
        SortItems();
        bool batches = LinkBatches();
        DrawProfile.End("collect+upload");

        var light = MainLight;
        bool wantShadows = Graphics.ShadowsEnabled && cam.DrawShadows && light != null;
        dev.Flush2D();
        _shadowMap.EnsureStandIn(dev);
        _mappedShadows = wantShadows && _shadowMap.Prepare(dev, _renderers, cam, light!, Graphics.ShadowMapSize);
        if (_mappedShadows) _shadowMap.Render(dev);

        if (rt != null)
        {
            var gpu = rt.GetGpuTarget(dev);
            if (gpu.Framebuffer == 0) { ReleaseItems(); return; }
            int w = rt.DrawWidth, h = rt.DrawHeight;
            dev.SetTarget(gpu.Framebuffer, w, h, 0, 0, w, h);
            ClearFor(dev, cam, 0, 0, w, h);
            (_viewX, _viewY, _viewW, _viewH) = (0, 0, w, h);
        }
        else if (_edges.Capturing)
        {
            int w = _edges.Width, h = _edges.Height;
            dev.SetTarget(_edges.Framebuffer, w, h, 0, 0, w, h);
            ClearFor(dev, cam, 0, 0, w, h);
            (_viewX, _viewY, _viewW, _viewH) = (0, 0, w, h);
        }
        else
        {
            dev.SetTarget(0, dev.ScreenWidth, dev.ScreenHeight, v.X, v.Y, v.Width, v.Height);
            ClearFor(dev, cam, v.X, v.Y, v.Width, v.Height);
            (_viewX, _viewY, _viewW, _viewH) = (v.X, v.Y, v.Width, v.Height);
        }
        dev.Begin3D(view, proj);
        _frameStamp++;
        Graphics.Stats.CamerasRendered++;

        var lightDir = light != null ? -Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, 1f, 0.4f));
        var lightColor = light != null ? (light.Color * light.Intensity).ToVector4() : Vector4.Zero;
        var ambient = (light != null ? light.Ambient : Graphics.DefaultAmbient).ToVector4();
        var frame = new FrameUniforms(view, proj, viewProj, lightDir, lightColor, ambient, cam.Transform.Position, Time.TimeSinceStart, _frameStamp);

        bool shadowsDone = !wantShadows || _mappedShadows;
        Shader? lastShader = null; Material? lastMaterial = null;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!shadowsDone && it.Queue >= RenderQueues.TransparentStart)
            {
                DrawShadows(dev, cam, frame, light!);
                shadowsDone = true; lastShader = null; lastMaterial = null;
            }
            if (batches && _batchTaken[i]) continue; // drawn with an earlier copy of its mesh
            if (DrawProfile.Detail) DrawProfile.Begin();
            if (!batches || _batchNext[i] < 0 || !DrawBatch(dev, i, frame, ref lastShader, ref lastMaterial))
                DrawOne(dev, ref it, frame, ref lastShader, ref lastMaterial);
            if (DrawProfile.Detail) DrawProfile.End(it.Renderer.GameObject.Name);
        }
        if (!shadowsDone) DrawShadows(dev, cam, frame, light!);
        dev.EndShader();
        dev.End3D();
        dev.RestoreScreen2D();
        Draw2D.SyncTarget();
        ReleaseItems();
        if (DrawProfile.Enabled) { dev.Flush2D(); DrawProfile.End(cam.GameObject.Name); }
    }

    // Drop references so destroyed objects are not kept alive by the list.
    private void ReleaseItems()
    {
        for (int i = 0; i < _itemCount; i++) { _items[i].Renderer = null!; _items[i].Material = null!; _items[i].Mesh = null!; }
        _itemCount = 0;
    }

    private static void ClearFor(IRenderDevice dev, Camera cam, int x, int y, int w, int h)
    {
        switch (cam.ClearMode)
        {
            case CameraClear.Color: dev.Clear(cam.BackgroundColor, true, x, y, w, h); break;
            case CameraClear.DepthOnly: dev.Clear(null, true, x, y, w, h); break;
        }
    }

    private IRenderDevice? _uploadDevice;

    /// <summary>About how many pixels across a box looks on a target <paramref name="targetHeight"/> pixels high:
    /// its longest side at its view depth (<paramref name="viewZ"/>, negative in front).</summary>
    internal static float PixelsAcross(in Bounds worldBounds, float viewZ, in Matrix4x4 proj, int targetHeight)
    {
        var size = worldBounds.Size;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // Clip w: the distance in front for a perspective camera, 1 for an orthographic one.
        float w = viewZ * proj.M34 + proj.M44;
        // A box around or behind the eye covers the view.
        if (w <= 1e-4f) return float.MaxValue;
        return longest * MathF.Abs(proj.M22) / w * (targetHeight * 0.5f);
    }

    private void Collect(Camera cam, in Matrix4x4 viewProj, in Matrix4x4 view, in Matrix4x4 proj, int targetHeight)
    {
        _uploadDevice = Graphics.Device;
        ExtractPlanes(viewProj);
        int mask = cam.CullingMask;
        _itemCount = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (!r.GetDraw(cam, out var mesh, out var world)) continue;
            // Uploads happen here, before any shader is bound: they may flush raylib's batch.
            if (_uploadDevice != null && !mesh.EnsureUploaded(_uploadDevice)) continue;
            var wb = mesh.Bounds.Transformed(world);
            if (!InFrustum(wb)) { Graphics.Stats.RenderersCulled++; continue; }
            var c = Vector3.Transform(wb.Center, view);
            if (mesh.LowDetail != null)
            {
                var low = mesh.ForScreenSize(PixelsAcross(wb, c.Z, proj, targetHeight));
                if (low != mesh && (_uploadDevice == null || low.EnsureUploaded(_uploadDevice))) mesh = low;
            }
            var mat = r.SharedMaterial ?? DefaultMaterial;
            if (_uploadDevice != null) PrepareTextures(_uploadDevice, mat);
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount++] = new DrawItem { Renderer = r, Mesh = mesh, Material = mat, World = world, Queue = mat.RenderQueue, Depth = -c.Z, Order = r.SortingOrder };
        }
    }

    private Material? _defaultMaterial;
    private Material DefaultMaterial => _defaultMaterial ??= Material.Create("Lit");

    internal void SortItems() => Sort(_items.AsSpan(0, _itemCount));

    // Span.Sort with a comparer boxes it and makes a delegate on every call; this one allocates nothing.
    private static void Sort(Span<DrawItem> a)
    {
        while (a.Length > 16)
        {
            int mid = a.Length / 2, last = a.Length - 1;
            if (Compare(a[mid], a[0]) < 0) Swap(a, mid, 0);
            if (Compare(a[last], a[0]) < 0) Swap(a, last, 0);
            if (Compare(a[last], a[mid]) < 0) Swap(a, last, mid);
            var pivot = a[mid];
            int i = 0, j = last;
            while (i <= j)
            {
                while (Compare(a[i], pivot) < 0) i++;
                while (Compare(a[j], pivot) > 0) j--;
                if (i <= j) { Swap(a, i, j); i++; j--; }
            }
            // Recurse into the smaller part, loop on the larger: bounded stack depth.
            if (j + 1 < a.Length - i) { Sort(a[..(j + 1)]); a = a[i..]; }
            else { Sort(a[i..]); a = a[..(j + 1)]; }
        }
        for (int i = 1; i < a.Length; i++)
        {
            var x = a[i];
            int j = i - 1;
            while (j >= 0 && Compare(a[j], x) > 0) { a[j + 1] = a[j]; j--; }
            a[j + 1] = x;
        }
    }

    private static void Swap(Span<DrawItem> a, int i, int j) => (a[i], a[j]) = (a[j], a[i]);

    private static int Compare(in DrawItem a, in DrawItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Queue >= RenderQueues.TransparentStart) return b.Depth.CompareTo(a.Depth); // far first
        // Opaque: near first, so the depth test rejects hidden pixels before they are shaded; on a software
        // rasteriser that beats saving program switches. Equal depths group by shader.
        int d = a.Depth.CompareTo(b.Depth);
        return d != 0 ? d : a.Material.Shader.GetHashCode().CompareTo(b.Material.Shader.GetHashCode());
    }

    private void DrawOne(IRenderDevice dev, ref DrawItem it, in FrameUniforms f, ref Shader? lastShader, ref Material? lastMaterial)
    {
        var mat = it.Material;
        var shader = mat.Shader;
        bool newMaterial = mat != lastMaterial || it.Renderer.HasColorOverride;
        // Render state first: raylib flushes its batch on a blend change, which unbinds the shader.
        if (newMaterial) dev.SetRenderState(mat.Blend, mat.ZTest, mat.ZWrite, mat.Cull);
        if (!shader.Bind(dev)) { shader = Shader.Fallback; if (!shader.Bind(dev)) return; }
        if (shader.FrameStamp != f.Stamp) { SetFrameUniforms(dev, shader, f); shader.FrameStamp = f.Stamp; }
        if (shader != lastShader) { lastShader = shader; newMaterial = true; }
        if (newMaterial)
        {
            SetMaterialUniforms(dev, shader, mat);
            lastMaterial = it.Renderer.HasColorOverride ? null : mat;
        }
        if (it.Renderer.HasColorOverride)
        {
            foreach (var u in shader.MaterialUniforms)
                if (u.PropertyId == Material.ColorId) dev.SetUniform(u.Location, it.Renderer.ColorOverride.ToVector4());
        }
        SetObjectUniforms(dev, shader, it.World, f);
        dev.DrawMesh(it.Mesh.Gpu, 0, it.Mesh.Gpu.DrawCount);
        Graphics.Stats.DrawCalls++;
    }

    // ---- instancing -------------------------------------------------------------------------------------

    private int[] _batchNext = new int[256];
    private bool[] _batchTaken = new bool[256];
    private int[] _batchMembers = new int[256];
    private InstanceData[] _instances = new InstanceData[256];
    private static int _batchStamp; // global: meshes are shared between runtimes

    /// <summary>Chains each opaque draw to the next one of the same mesh whose shader has an instanced form;
    /// false when there is no pair to draw together.</summary>
    private bool LinkBatches()
    {
        if (!Graphics.Instancing || _itemCount < 2) return false;
        if (_batchNext.Length < _itemCount)
        {
            int n = Math.Max(_itemCount, _batchNext.Length * 2);
            _batchNext = new int[n]; _batchTaken = new bool[n]; _batchMembers = new int[n]; _instances = new InstanceData[n];
        }
        int stamp = ++_batchStamp;
        bool any = false;
        for (int i = 0; i < _itemCount; i++)
        {
            _batchNext[i] = -1;
            _batchTaken[i] = false;
            ref var it = ref _items[i];
            var m = it.Material;
            // Depth-tested opaque draws may go in any order; blended or untested ones keep theirs.
            if (it.Queue >= RenderQueues.TransparentStart || !m.Shader.SupportsInstancing || !m.ZTest || m.Blend != BlendMode.Opaque) continue;
            var mesh = it.Mesh;
            if (mesh.BatchStamp == stamp) { _batchNext[mesh.BatchTail] = i; any = true; }
            mesh.BatchStamp = stamp;
            mesh.BatchTail = i;
        }
        return any;
    }

    /// <summary>Draws item <paramref name="head"/> together with the later copies of its mesh whose materials
    /// differ from its own only in colour, in one instanced call, and marks them drawn. False (nothing drawn)
    /// when no copy qualifies or the instanced shader is unavailable.</summary>
    private bool DrawBatch(IRenderDevice dev, int head, in FrameUniforms f, ref Shader? lastShader, ref Material? lastMaterial)
    {
        int n = GatherBatch(head);
        if (n < 2) return false;
        ref var first = ref _items[head];
        var mat = first.Material;
        var shader = mat.Shader.Instanced;
        if (shader == null) return false;
        dev.SetRenderState(mat.Blend, mat.ZTest, mat.ZWrite, mat.Cull);
        if (!shader.Bind(dev)) return false;
        if (shader.FrameStamp != f.Stamp) { SetFrameUniforms(dev, shader, f); shader.FrameStamp = f.Stamp; }
        SetMaterialUniforms(dev, shader, mat);
        // Each copy's colour rides with it.
        foreach (var u in shader.MaterialUniforms)
            if (u.PropertyId == Material.ColorId) dev.SetUniform(u.Location, Vector4.One);
        lastShader = shader;
        lastMaterial = null;
        FillInstances(n);
        dev.DrawMeshInstanced(first.Mesh.Gpu, 0, first.Mesh.Gpu.DrawCount, _instances.AsSpan(0, n));
        Graphics.Stats.DrawCalls++;
        Graphics.Stats.InstancedCopies += n;
        return true;
    }

    /// <summary>Lists <paramref name="head"/> and its later copies that can join it in <see cref="_batchMembers"/>; returns how many.</summary>
    private int GatherBatch(int head)
    {
        ref var first = ref _items[head];
        var mat = first.Material;
        int n = 0;
        _batchMembers[n++] = head;
        for (int j = _batchNext[head]; j >= 0; j = _batchNext[j])
        {
            if (_batchTaken[j]) continue;
            ref var o = ref _items[j];
            if (o.Queue == first.Queue && o.Order == first.Order && Material.SameBesidesColor(mat, o.Material)) _batchMembers[n++] = j;
        }
        return n;
    }

    /// <summary>Each listed copy's matrix and colour, and marks it drawn.</summary>
    private void FillInstances(int n)
    {
        for (int k = 0; k < n; k++)
        {
            int m = _batchMembers[k];
            ref var it = ref _items[m];
            _batchTaken[m] = true;
            var r = it.Renderer;
            _instances[k] = new InstanceData { World = it.World, Color = r.HasColorOverride ? r.ColorOverride.ToVector4() : it.Material.ColorVector };
        }
    }

    /// <summary>Uploads a material's textures before any shader is bound (uploads may flush raylib's batch).</summary>
    private static void PrepareTextures(IRenderDevice dev, Material m)
    {
        Texture2D.White.GetGpuTexture(dev);
        for (int i = 0; i < m.PropertyCount; i++)
        {
            ref var p = ref m.PropAt(i);
            if (p.Texture is { IsDisposed: false } t) t.GetGpuTexture(dev);
        }
    }

    private void SetFrameUniforms(IRenderDevice dev, Shader s, in FrameUniforms f)
    {
        dev.SetUniform(s.LocView, f.View);
        dev.SetUniform(s.LocProj, f.Projection);
        dev.SetUniform(s.LocLightDir, f.LightDir);
        dev.SetUniform(s.LocLightColor, f.LightColor);
        dev.SetUniform(s.LocAmbient, f.Ambient);
        dev.SetUniform(s.LocCameraPos, f.CameraPos);
        dev.SetUniform(s.LocTime, f.Time);
        _shadowMap.Bind(dev, s, _mappedShadows);
    }

    private static void SetObjectUniforms(IRenderDevice dev, Shader s, in Matrix4x4 world, in FrameUniforms f)
    {
        dev.SetUniform(s.LocMvp, world * f.ViewProjection);
        dev.SetUniform(s.LocModel, world);
        if (s.LocNormal >= 0)
        {
            // Normals need the inverse transpose (non-uniform scale); in row-vector form that is the inverse's transpose too.
            // A flattened object (zero scale on an axis) has no inverse; its rotation part still lights it sensibly.
            if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Transpose(world);
            dev.SetUniform(s.LocNormal, Matrix4x4.Transpose(inv));
        }
    }

    private static void SetMaterialUniforms(IRenderDevice dev, Shader s, Material m)
    {
        int unit = 0;
        var us = s.MaterialUniforms;
        for (int i = 0; i < us.Length; i++)
        {
            var u = us[i];
            if (u.Location < 0 && u.StLocation < 0) continue;
            int idx = m.IndexOf(u.PropertyId);
            switch (u.Type)
            {
                case UniformType.Sampler2D:
                {
                    Texture? tex = idx >= 0 ? m.PropAt(idx).Texture : null;
                    if (tex == null || tex.IsDisposed) tex = Texture2D.White;
                    dev.SetUniformTexture(u.Location, unit++, tex.GetGpuTexture(dev));
                    dev.SetUniform(u.StLocation, idx >= 0 ? m.PropAt(idx).Value : new Vector4(1, 1, 0, 0));
                    break;
                }
                case UniformType.Float:
                    dev.SetUniform(u.Location, idx >= 0 ? m.PropAt(idx).Value.X : u.Default.X);
                    break;
                case UniformType.Vec3:
                {
                    var v = idx >= 0 ? m.PropAt(idx).Value : u.Default;
                    dev.SetUniform(u.Location, new Vector3(v.X, v.Y, v.Z));
                    break;
                }
                case UniformType.Vec4:
                    dev.SetUniform(u.Location, idx >= 0 ? m.PropAt(idx).Value : u.Default);
                    break;
                case UniformType.Vec2:
                {
                    var v = idx >= 0 ? m.PropAt(idx).Value : u.Default;
                    dev.SetUniform(u.Location, new Vector2(v.X, v.Y));
                    break;
                }
            }
        }
    }

    // ---- shadows ---------------------------------------------------------------------------------------

    private Material? _shadowMaterial;

    /// <summary>Planar shadows: each caster flattened along the light onto the shadow plane, in one soft colour.
    /// A stencil lets each pixel darken once, so overlapping shadows (and a caster's own folded triangles)
    /// do not darken twice.</summary>
    private void DrawShadows(IRenderDevice dev, Camera cam, in FrameUniforms f, Light light)
    {
        var L = Vector3.Normalize(light.Direction);
        if (L.Y > -0.05f) return; // light from below or grazing: no ground shadow
        if (cam.Transform.Position.Y <= Graphics.ShadowPlaneHeight) return;
        _shadowMaterial ??= Material.Create("Shadow");
        DrawProfile.Begin();
        var shader = _shadowMaterial.Shader;
        dev.SetRenderState(BlendMode.Alpha, true, false, CullMode.Off);
        dev.BeginSingleCover(_viewX, _viewY, _viewW, _viewH);
        if (!shader.Bind(dev)) { dev.EndSingleCover(); DrawProfile.End("shadows"); return; }
        SetFrameUniforms(dev, shader, f);
        shader.FrameStamp = f.Stamp;
        dev.SetUniform(shader.LocShadowColor, Graphics.ShadowColor.ToVector4());
        float maxDist2 = Graphics.ShadowDistance * Graphics.ShadowDistance;
        var camPos = cam.Transform.Position;
        float plane = Graphics.ShadowPlaneHeight;
        float h = plane + 0.002f;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!it.Renderer.CastShadows || it.Queue >= RenderQueues.TransparentStart) continue;
            if (Vector3.DistanceSquared(it.World.Translation, camPos) > maxDist2) continue;
            if (it.World.Translation.Y < plane) continue; // below the plane: nothing to cast on it
            var flatten = new Matrix4x4(
                1, 0, 0, 0,
                -L.X / L.Y, 0, -L.Z / L.Y, 0,
                0, 0, 1, 0,
                L.X / L.Y * h, h, L.Z / L.Y * h, 1);
            SetObjectUniforms(dev, shader, it.World * flatten, f);
            dev.DrawMesh(it.Mesh.Gpu, 0, it.Mesh.Gpu.DrawCount);
            Graphics.Stats.DrawCalls++;
        }
        dev.EndShader();
        dev.EndSingleCover();
        DrawProfile.End("shadows");
    }

    private int _viewX, _viewY, _viewW, _viewH;

    // ---- culling -----------------------------------------------------------------------------------------

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Row-vector clip = p * M: clip.x uses column 1 (M11, M21, M31, M41), etc.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
    }

    internal bool InFrustum(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            // The box corner furthest along the plane normal.
            float x = p.X >= 0 ? b.Max.X : b.Min.X, y = p.Y >= 0 ? b.Max.Y : b.Min.Y, z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }

    /// <summary>CPU side of one camera's frame without a GPU: cull and sort, optionally listing the draw
    /// order; for benchmarks and tests.</summary>
    internal int CullAndSort(Camera cam, List<Renderer>? order = null, List<Mesh>? meshes = null)
    {
        CollectFor(cam);
        SortItems();
        int n = _itemCount;
        for (int i = 0; i < _itemCount; i++)
        {
            order?.Add(_items[i].Renderer);
            meshes?.Add(_items[i].Mesh);
            _items[i].Renderer = null!; _items[i].Material = null!; _items[i].Mesh = null!;
        }
        _itemCount = 0;
        return n;
    }

    /// <summary>As <see cref="CullAndSort"/>, then the copies of one mesh grouped as they would be drawn;
    /// returns the draw calls the view would make.</summary>
    internal int CullSortAndBatch(Camera cam)
    {
        CollectFor(cam);
        SortItems();
        bool batches = LinkBatches();
        int draws = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            if (batches && _batchTaken[i]) continue;
            if (batches && _batchNext[i] >= 0) { int n = GatherBatch(i); if (n >= 2) FillInstances(n); }
            draws++;
        }
        ReleaseItems();
        return draws;
    }

    private void CollectFor(Camera cam)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        Collect(cam, view * proj, view, proj, cam.TargetTexture?.DrawHeight ?? (int)cam.PixelSize.Y);
    }

    internal struct DrawItem
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public int Queue;
        public int Order;
        public float Depth;
    }

    internal readonly struct FrameUniforms
    {
        public readonly Matrix4x4 View, Projection, ViewProjection;
        public readonly Vector3 LightDir, CameraPos;
        public readonly Vector4 LightColor, Ambient;
        public readonly float Time;
        public readonly int Stamp;

        public FrameUniforms(in Matrix4x4 view, in Matrix4x4 proj, in Matrix4x4 viewProj, Vector3 lightDir, Vector4 lightColor, Vector4 ambient, Vector3 cameraPos, float time, int stamp)
        {
            View = view; Projection = proj; ViewProjection = viewProj; LightDir = lightDir; LightColor = lightColor;
            Ambient = ambient; CameraPos = cameraPos; Time = time; Stamp = stamp;
        }
    }
}
