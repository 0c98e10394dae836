using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// One paint blob of the shop's glaze preview: a soft disc in the glaze colour that grows by one unit of radius
/// a second from the brush's fill radius, and goes out 1.5 s after it is told to stop.
/// </summary>
public sealed class FillElementShopPreview : Behaviour
{
    public const float SpreadTime = 1.5f, SpreadSpeed = 1f;
    /// <summary>The blob picture is solid to 3/4 of its half-width, then fades: sized so the fade's middle is the radius.</summary>
    private const float Edge = 1.15f;

    public bool _stop;
    public float LifeTime, _stopTime, _startRadius, Radius;
    /// <summary>Where the blob paints, as a share of the glaze grid's side (the glaze library's units).</summary>
    public Vector2 Position;
    public bool Active;
    public Material? _myMaterial;
    public FillManualShopPreview? _fillManual;
    public MeshRenderer? look;

    public void ResetBlob()
    {
        _stop = false;
        LifeTime = _stopTime = 0f;
        _startRadius = Radius = BrushConfig.Instance.FillRadius;
        _myMaterial?.SetFloat("_BrushSize", 10f);
        Active = true;
        ApplySize();
    }

    /// <summary>Places the blob at <paramref name="p"/>, a point of the glaze surface in its own units.</summary>
    public void PlaceAt(Vector2 p)
    {
        float fill = _fillManual?.FillSize ?? 1f;
        Position = fill > 0f ? p / fill : Vector2.Zero;
        // The painter looks at the surface from below its plane's far side: x comes out mirrored.
        var at = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-p.X, p.Y, at.Z);
    }

    public void SetColor(Color color)
    {
        if (_myMaterial == null) return;
        _myMaterial.MainTexture = PaintStamp.BlobMaterial().MainTexture;
        _myMaterial.Color = color;
        _myMaterial.SetColor("_BrushColor", color);
    }

    public void Stop() => _stop = true;

    // After the others: the glaze reads this frame's radius.
    protected override void LateUpdate()
    {
        if (!Active) return;
        Radius = _startRadius + LifeTime * SpreadSpeed;
        ApplySize();
        float dt = Time.SmoothDeltaTime;
        LifeTime += dt;
        if (!_stop) return;
        _stopTime += dt;
        if (_stopTime <= SpreadTime) return;
        Active = false;
        GameObject.SetActive(false);
    }

    private void ApplySize()
    {
        if (look != null) look.Transform.LocalScale = new Vector3(MathF.Max(2f * Radius * Edge, 1e-4f));
    }

    public static FillElementShopPreview Create(Transform parent, int layer)
    {
        var go = new GameObject("Blob", parent) { Layer = layer };
        var blob = go.AddComponent<FillElementShopPreview>();
        blob._myMaterial = PaintStamp.BlobMaterial();
        blob.look = MeshRenderer.Create("Look", MeshFactory.Quad(1, 1), blob._myMaterial, go.Transform);
        blob.look.GameObject.Layer = layer;
        blob.look.CastShadows = false;
        return blob;
    }
}
