using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrova;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>What the glaze surface needs from its fill step.</summary>
public interface IFillSurfaceOwner : IFillBlobOwner
{
}

/// <summary>
/// The glaze over a fill area: a square height field, centred on this node in its xz plane with +y up, whose
/// vertices start far below the cake (<see cref="UnfillDepth"/>) and rise and spread under the active paint
/// blobs (the library's glaze routines), so the poured cream swells. It wears the painter's texture. Per frame it
/// costs nothing unless a blob is active; then the library moves the vertices in place and the normals are
/// recomputed, with no allocation.
/// </summary>
public class FillColorSurface : Behaviour
{
    public const int MAXTextureSize = 1024;
    public const float CakeSize = 3.735f;
    public const float FillArvgHeight = 0.651f;
    public const float UnfillDepth = -2000f;

    public MeshRenderer? renderer;
    public BoxCollider? collider;

    private Material? _normalMaterial, _surfaceMaterial;
    private EngineImage? _drawTexture;
    private RenderCamera? _renderCamera;
    private IFillSurfaceOwner? _fillManual;
    private bool _isPreview;
    private int _vetexSize, _textureSize;
    private float _cellSize;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private float[] _targetHeights = Array.Empty<float>();
    private Vector3[] _shown = Array.Empty<Vector3>();
    private float _maxWaterFallingTime;
    private readonly List<GlazeElementInfo> _activeElements = new(RenderCamera.DrawElementMax + 1);
    private GlazeElementInfo[] _elementArray = new GlazeElementInfo[RenderCamera.DrawElementMax + 1];
    private Mesh? _mesh;

    public float FillSize { get; private set; }
    public int VertexSize => _vetexSize;
    public int TextureSize => _textureSize;
    public float CellSize => _cellSize;
    public bool IsPreview => _isPreview;
    public float MaxWaterFallingTime => _maxWaterFallingTime;
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<float> TargetHeights => _targetHeights;
    public Mesh? Mesh => _mesh;
    public int ActiveElementCount => _activeElements.Count;
    public Material? SurfaceMaterial => _surfaceMaterial;

    public void Init(RenderCamera renderCamera, EngineImage drawTexture, bool preview, IFillSurfaceOwner fillManual)
    {
        _renderCamera = renderCamera;
        _drawTexture = drawTexture;
        _fillManual = fillManual;
        _isPreview = false;
        var config = BrushConfig.Instance;
        int vertexSize = Math.Max(2, config.VertexSize);
        _cellSize = CakeSize / vertexSize;
        _textureSize = Math.Max(drawTexture.Width, drawTexture.Height);
        _vetexSize = Math.Max(2, vertexSize * _textureSize / MAXTextureSize);
        FillSize = _cellSize * (_vetexSize - 1);
        _vertices = new Vector3[_vetexSize * _vetexSize];
        _targetHeights = new float[_vetexSize * _vetexSize];
        _shown = new Vector3[_vetexSize * _vetexSize];
        _mesh = CreateGlazeMesh(_vetexSize, _cellSize, drawTexture, _textureSize, _vertices, _targetHeights, UnfillDepth);
        _mesh.IsDynamic = true;
        float gravity = fillManual.FillTuning.GravitySpeed;
        _maxWaterFallingTime = gravity > 0 ? config.FillHeight * (1 - FillArvgHeight) / gravity : 0;
        if (renderer != null)
        {
            renderer.Mesh = _mesh;
            _normalMaterial = renderer.Material;
            _normalMaterial.MainTexture = renderCamera.RenderTexture;
            // The painter spans CakeSize; the grid spans FillSize of it, centred.
            float k = FillSize / CakeSize;
            _normalMaterial.MainTextureScale = new Vector2(k, k);
            _normalMaterial.MainTextureOffset = new Vector2(0.5f - k / 2, 0.5f - k / 2);
        }
        if (collider != null)
        {
            // Wide enough that a finger anywhere over the cake finds the plane the jug moves in.
            float reach = 2 * MathF.Max(Statistics.PaintRangeX, Statistics.PaintRangeZ) + 2;
            collider.Size = new Vector3(reach, 0.02f, reach);
            collider.Center = Vector3.Zero;
            collider.Enabled = true;
        }
        _surfaceMaterial = null;
    }

    /// <summary>The glaze grid: n × n vertices from the mask, every one starting at <paramref name="unfillDepth"/>.</summary>
    public static Mesh CreateGlazeMesh(int resolution, float cellSize, EngineImage drawTexture, int textureSize, Vector3[] vertices,
        float[] targetHeights, float unfillDepth)
    {
        Plugin.Validate();
        int n = resolution;
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        Plugin.initGlazeVertices(n, n, cellSize, vertices, normals, uvs, FillArt.Pixels(drawTexture), drawTexture.Width, drawTexture.Height,
            textureSize, unfillDepth, targetHeights);
        var indices = new int[(n - 1) * (n - 1) * 6];
        Plugin.initGlazeIndices(n, n, indices);
        return Mesh.Create(vertices, indices, normals, uvs, name: "glaze");
    }

    /// <summary>The material to use once pouring starts: always the normal one.</summary>
    public void SetSufaceMaterial(bool special) => _surfaceMaterial = _normalMaterial;

    /// <summary>Pouring starts: the chosen surface material goes on, showing the paint.</summary>
    public void UpdateSurfaceMaterial()
    {
        if (_surfaceMaterial == null || renderer == null) return;
        renderer.SharedMaterial = _surfaceMaterial;
        _surfaceMaterial.MainTexture = _renderCamera?.RenderTexture;
    }

    /// <summary>The target picture: every vertex at its filled height, and one full blob of the correct option.</summary>
    public void ShowPreview()
    {
        _isPreview = true;
        Plugin.previewGlaze(_vertices, _targetHeights, _vertices.Length);
        RefreshMesh(normals: true);
        _renderCamera?.MakePreview();
    }

    /// <summary>Back to unfilled (the normals keep their last shape; nothing shows until glaze rises again).</summary>
    public void Undo()
    {
        Plugin.resetGlaze(_vertices, _targetHeights, _vertices.Length);
        RefreshMesh(normals: false);
    }

    /// <summary>The grid index under <paramref name="p"/> (grid units, centred), or -1 outside the grid.</summary>
    public int GetIndex(Vector2 p)
    {
        float half = FillSize / 2;
        if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half || _vetexSize <= 0) return -1;
        float step = FillSize / _vetexSize;
        int i = Math.Clamp((int)((p.X + half) / step), 0, _vetexSize - 1);
        int j = Math.Clamp((int)((p.Y + half) / step), 0, _vetexSize - 1);
        return i + j * _vetexSize;
    }

    /// <summary>Whether <paramref name="position"/> (the step's plane) lies inside the fill shape.</summary>
    public bool InSizeShape(Vector2 position)
    {
        float scale = _fillManual is { TransformScale: > 0 } f ? f.TransformScale : 1f;
        int index = GetIndex(position / scale);
        return index != -1 && _targetHeights[index] > 0;
    }

    protected override void LateUpdate() => UpdateGlaze();

    /// <summary>One frame of glaze: only while a blob is active.</summary>
    public void UpdateGlaze()
    {
        if (_isPreview || _renderCamera == null || _mesh == null) return;
        if (_renderCamera.ElementActiveNumber == 0) return;
        float scale = _fillManual is { TransformScale: > 0 } f ? f.TransformScale : 1f;
        _activeElements.Clear();
        var elements = _renderCamera.elements;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not FillBrushElement blob || !blob.GameObject.ActiveSelf) continue;
            _activeElements.Add(new GlazeElementInfo(blob.Position, blob.RawRadius / scale, blob.LifeTime));
        }
        if (_activeElements.Count == 0) return;
        if (_elementArray.Length < _activeElements.Count) _elementArray = new GlazeElementInfo[_activeElements.Count * 2];
        _activeElements.CopyTo(_elementArray);
        Plugin.updateGlaze(_vertices, _targetHeights, _vertices.Length, _elementArray, _activeElements.Count, FillSize, _maxWaterFallingTime,
            _fillManual?.FillTuning.GravitySpeed ?? 0);
        RefreshMesh(normals: true);
    }

    private void RefreshMesh(bool normals)
    {
        if (_mesh == null) return;
        ShapeEdge(_vertices, _shown, _vetexSize, UnfillDepth, EdgeDepth);
        _mesh.SetPositions(_shown);
        if (normals) _mesh.RecalculateNormals();
    }

    /// <summary>
    /// For a finished cake shown away from the table: stops the pour and tucks the unpoured ground, which waits
    /// far below the cake while pouring, just under the cake's top, so nothing hangs below the cake.
    /// </summary>
    public void TuckUnpoured()
    {
        Enabled = false;
        if (_mesh == null || _shown.Length == 0) return;
        float limit = UnfillDepth * 0.5f;
        for (int k = 0; k < _shown.Length; k++)
            if (_shown[k].Y <= limit) _shown[k].Y = EdgeDepth;
        _mesh.SetPositions(_shown);
        _mesh.RecalculateBounds();
    }

    /// <summary>How far below the cake the glaze's edge ends.</summary>
    public const float EdgeDepth = -0.06f;

    /// <summary>
    /// The drawn grid: an unfilled vertex next to raised glaze is lifted to just below the cake, so the edge
    /// triangles slope into the cake and cut it along a smooth line instead of dropping straight down in grid steps.
    /// </summary>
    public static void ShapeEdge(ReadOnlySpan<Vector3> vertices, Span<Vector3> shown, int n, float unfilled, float edge)
    {
        float limit = unfilled * 0.5f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int k = i + j * n;
                var v = vertices[k];
                if (v.Y <= limit &&
                    ((i > 0 && vertices[k - 1].Y > limit) || (i < n - 1 && vertices[k + 1].Y > limit) ||
                     (j > 0 && vertices[k - n].Y > limit) || (j < n - 1 && vertices[k + n].Y > limit)))
                    v.Y = edge;
                shown[k] = v;
            }
    }

    /// <summary>The glaze surface object: its renderer wears the glossy glaze material, and a thin box lets the
    /// finger's ray find the fill area.</summary>
    public static FillColorSurface Create(Transform parent)
    {
        var go = new GameObject("FillColorSurface", parent);
        var surface = go.AddComponent<FillColorSurface>();
        var material = Material.Create("Glaze", Color.White);
        material.Name = "glaze";
        surface.renderer = go.AddComponent<MeshRenderer>();
        surface.renderer.SharedMaterial = material;
        surface.renderer.CastShadows = false;
        surface.collider = go.AddComponent<BoxCollider>();
        return surface;
    }
}
