using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// The glaze preview's small glaze surface: a height field over the little cake's top (a round mask), its
/// vertices starting just under the top, rising and spreading under the painter's live blobs through the
/// glaze library. In its node's xz plane, +y up; costs nothing while no blob is out.
/// </summary>
public sealed class FillManualShopPreview : Behaviour
{
    public const float Gravity = 0.08f;
    public const float BaseHeight = -0.1f;
    public const int MaskSize = 1024;

    public EngineImage? drawTexture;
    public MeshRenderer? _filter;
    public RenderCameaShopPreview? renderCamera;
    public float _maxWaterFallingTime;
    public Vector3[] _vertices = Array.Empty<Vector3>();
    public float[] _targetHeights = Array.Empty<float>();
    public int _vetexSize, _textureSize;
    public float _cellSize;
    public float FillSize { get; private set; }
    public readonly List<GlazeElementInfo> _activeElements = new(10);
    private GlazeElementInfo[] _elementArray = new GlazeElementInfo[RenderCameaShopPreview.DrawElementMax];
    private Vector3[] _shown = Array.Empty<Vector3>();
    private Mesh? _mesh;
    /// <summary>Where the grid's corners outside the round mask are drawn: under the table, out of sight.</summary>
    private const float OutsideDepth = -50f;

    public Mesh? Mesh => _mesh;

    /// <summary>A round mask filling most of the square (the little cake's top).</summary>
    public static EngineImage RoundMask(int size, float share)
    {
        var img = new EngineImage(size, size);
        float r = size * 0.5f * share, c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                img.SetPixel(x, y, dx * dx + dy * dy <= r * r ? Color.White : new Color(0, 0, 0, 0));
            }
        return img;
    }

    public void Init()
    {
        drawTexture ??= RoundMask(MaskSize, 0.96f);
        var config = BrushConfig.Instance;
        int vertexSize = Math.Max(2, config.VertexSize);
        _cellSize = FillColorSurface.CakeSize / vertexSize;
        _textureSize = Math.Max(drawTexture.Width, drawTexture.Height);
        _vetexSize = Math.Max(2, vertexSize * _textureSize / FillColorSurface.MAXTextureSize);
        FillSize = _cellSize * (_vetexSize - 1);
        _vertices = new Vector3[_vetexSize * _vetexSize];
        _targetHeights = new float[_vertices.Length];
        _shown = new Vector3[_vertices.Length];
        _mesh = FillColorSurface.CreateGlazeMesh(_vetexSize, _cellSize, drawTexture, _textureSize, _vertices, _targetHeights, BaseHeight);
        _mesh.IsDynamic = true;
        Refresh();
        _maxWaterFallingTime = config.FillHeight * 0.349f / Gravity;
        if (_filter == null)
        {
            var material = Material.Create("Glaze", Color.White);
            material.Name = "shop glaze";
            _filter = MeshRenderer.Create("Glaze", _mesh, material, Transform);
            _filter.CastShadows = false;
            _filter.GameObject.Layer = GameObject.Layer;
        }
        else _filter.Mesh = _mesh;
    }

    /// <summary>The surface wears the painter's picture, its grid's share of it centred.</summary>
    public void Begin(RenderCameaShopPreview painter)
    {
        renderCamera = painter;
        if (_filter == null) return;
        var m = _filter.Material;
        m.MainTexture = painter.Picture;
        float k = FillSize / RenderCamera.AreaSize;
        m.MainTextureScale = new Vector2(k, k);
        m.MainTextureOffset = new Vector2(0.5f - k / 2, 0.5f - k / 2);
    }

    protected override void LateUpdate() => UpdateGlaze();

    public void UpdateGlaze()
    {
        if (renderCamera == null || _mesh == null || renderCamera.ElementActiveNumber == 0) return;
        _activeElements.Clear();
        var elements = renderCamera.elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var blob = elements[i];
            if (!blob.GameObject.ActiveSelf) continue;
            _activeElements.Add(new GlazeElementInfo(blob.Position, blob.Radius, blob.LifeTime));
        }
        if (_activeElements.Count == 0) return;
        if (_elementArray.Length < _activeElements.Count) _elementArray = new GlazeElementInfo[_activeElements.Count * 2];
        _activeElements.CopyTo(_elementArray);
        Plugin.updateGlaze(_vertices, _targetHeights, _vertices.Length, _elementArray, _activeElements.Count, FillSize, _maxWaterFallingTime, Gravity);
        Refresh();
    }

    /// <summary>The painter's blobs stop and the glaze sinks back under the top.</summary>
    public void Clear()
    {
        renderCamera?.Stop();
        if (_mesh == null) return;
        Plugin.resetGlaze(_vertices, _targetHeights, _vertices.Length);
        Refresh();
    }

    /// <summary>The drawn grid: the square's corners outside the cake's round top drop out of sight (under the top
    /// the unfilled glaze waits just below it, hidden in the cake).</summary>
    private void Refresh()
    {
        if (_mesh == null) return;
        for (int k = 0; k < _vertices.Length; k++)
        {
            var v = _vertices[k];
            if (_targetHeights[k] <= 0f) v.Y = OutsideDepth;
            _shown[k] = v;
        }
        _mesh.SetPositions(_shown);
        _mesh.RecalculateNormals();
    }
}
