using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>What a paint blob needs from the fill step it belongs to.</summary>
public interface IFillBlobOwner : IFillPainterOwner
{
    /// <summary>Larger side of the mask ÷ 1024.</summary>
    float TextureMaxScale { get; }
    FillTuning FillTuning { get; }
}

/// <summary>
/// One paint blob of the fill tool: it grows at <see cref="FillTuning.LoangSpeed"/> from the moment it is poured,
/// keeps growing for <see cref="FillTuning.LoangTime"/> after it stops being fed, then hides. Its quad round the
/// blob paints the option (colour, or a pattern laid out in texture space) into the painter's texture through a
/// soft round mask; the glaze surface raises the glaze under it.
/// </summary>
public sealed class FillBrushElement : PaintStamp
{
    public const float PhotoshopScale = 0.8828125f;
    public const float Acceleration = 0f;
    /// <summary>"_BrushSize" of a preview blob, which covers the whole area.</summary>
    public const float MaxBrushSizeValue = 2f;
    /// <summary>The painted disc reaches a little past the blob's radius, so the glaze never shows bare edges.</summary>
    public const float PaintMargin = 1.3f;

    public Vector2 Position;
    public float LifeTime;
    private float _radius, _startRadius, _stopTime;
    private bool _isPreview, _frozen;
    private IFillBlobOwner? _fillManual;
    private Material? _myMaterial;

    public float Radius => _radius / TransformScale;
    /// <summary>The farthest this blob has painted from its centre since it was poured.</summary>
    public float Reach { get; private set; }
    public float RawRadius => _radius;
    public bool IsPreview => _isPreview;
    public float StopTime => _stopTime;
    private float TransformScale => _fillManual is { TransformScale: > 0 } f ? f.TransformScale : 1f;
    private float TextureMaxScale => _fillManual is { TextureMaxScale: > 0 } f ? f.TextureMaxScale : 1f;
    private float PatternScale => _fillManual is { PatternScale: > 0 } f ? f.PatternScale : 1f;

    public override void Init(IFillPainterOwner? owner, Material material)
    {
        base.Init(owner, material);
        _fillManual = owner as IFillBlobOwner;
        _myMaterial = material;
        _myMaterial.SetFloat("_PatternScale", PatternScale);
        Active = false;
    }

    /// <summary>A fresh blob of the starting radius.</summary>
    public override void ResetStamp()
    {
        stop = false;
        preview = false;
        _isPreview = false;
        _frozen = false;
        LifeTime = _stopTime = 0;
        Reach = 0;
        _radius = _startRadius = BrushConfig.Instance.FillRadius;
        SetSize(_radius);
        Active = true;
    }

    /// <summary>Places the blob at <paramref name="hitPos"/> (the step's plane, x and z as x and y).</summary>
    public override void PlaceAt(Vector3 hitPos) => SetPostion(new Vector2(hitPos.X, hitPos.Y));

    public void SetPostion(Vector2 hitPos)
    {
        Position = hitPos / (TextureMaxScale * RenderCamera.AreaSize * TransformScale);
        _myMaterial?.SetTextureOffset("_BrushTex", new Vector2(-hitPos.X, -hitPos.Y) / (RenderCamera.AreaSize * TextureMaxScale * TransformScale * PatternScale));
        // Seen from the painter's camera, its +x is the texture's left.
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-hitPos.X / TransformScale, hitPos.Y / TransformScale, p.Z);
    }

    public new void SetSize(float radius)
    {
        size = radius;
        _myMaterial?.SetFloat("_BrushSize", radius / (TransformScale * PhotoshopScale * TextureMaxScale) * 1.45f);
        ApplyQuad(PaintReach(radius));
    }

    /// <summary>How far the blob paints: past the glaze it raises, which spreads beyond the blob's radius as it
    /// flows (the library's rule), so the glaze never shows unpainted ground.</summary>
    private float PaintReach(float radius)
    {
        var tuning = _fillManual?.FillTuning ?? BrushConfig.Instance.FillTuningAt(1);
        float gravity = Math.Max(tuning.GravitySpeed, 0);
        float flow = gravity > 0 ? BrushConfig.Instance.FillHeight * (1 - FillColorSurface.FillArvgHeight) / gravity : 0;
        return (radius / TransformScale + gravity * MathF.Min(LifeTime, flow)) * PaintMargin;
    }

    public void MaxBrushSize()
    {
        _myMaterial?.SetFloat("_BrushSize", MaxBrushSizeValue);
        ApplyQuad(RenderCamera.AreaSize * MaxBrushSizeValue);
    }

    protected override void ApplySize() => ApplyQuad(PaintReach(size));

    private void ApplyQuad(float radius)
    {
        if (!_isPreview && radius > Reach) Reach = radius;
        // The stamp's own scale is the pattern scale; the look's scale is the disc's diameter.
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = new Vector3(MathF.Max(2 * radius / PatternScale, 1e-4f));
    }

    public override void SetOption(IFillOption? fillOption)
    {
        option = fillOption;
        if (_myMaterial == null || fillOption == null) return;
        if (fillOption.PaintTexture == null)
        {
            _myMaterial.MainTexture = null;
            _myMaterial.SetColor("_BrushColor", fillOption.BlendColor);
        }
        else
        {
            _myMaterial.MainTexture = fillOption.PaintTexture;
            _myMaterial.SetColor("_BrushColor", Color.White);
        }
    }

    /// <summary>The option changed: this blob paints no more, though the glaze under it settles for its last seconds.</summary>
    public override void StopScale()
    {
        stop = true;
        _frozen = true;
        ApplyQuad(0);
    }

    public override void SetMaxSize()
    {
        MakePreview();
        MaxBrushSize();
    }

    public void MakePreview()
    {
        _isPreview = true;
        preview = true;
    }

    // The growth rule runs after the frame's update, like the glaze that reads it.
    protected override void Update() { }

    protected override void LateUpdate() => Grow(Time.SmoothDeltaTime);

    /// <summary>One frame of growth.</summary>
    public void Grow(float dt)
    {
        if (_isPreview || !Active) return;
        var tuning = _fillManual?.FillTuning ?? BrushConfig.Instance.FillTuningAt(1);
        _radius = _startRadius + tuning.LoangSpeed * LifeTime + 0.5f * Acceleration * LifeTime * LifeTime;
        if (!_frozen) SetSize(_radius);
        LifeTime += dt;
        if (!stop) return;
        _stopTime += dt;
        if (_stopTime > tuning.LoangTime)
        {
            Active = false;
            GameObject.SetActive(false);
        }
    }

    /// <summary>The blob template: a quad carrying the blob material (soft round mask, pattern, colour).</summary>
    public static GameObject CreateTemplate(Transform? parent)
    {
        var go = new GameObject("FillBrushElement", parent);
        go.AddComponent<FillBrushElement>();
        var look = MeshRenderer.Create("Blob", FillArt.BrushQuad(), BlobMaterial(), go.Transform);
        look.CastShadows = false;
        return go;
    }

    public static new Material BlobMaterial()
    {
        var m = Material.Create("FillBrush", Color.White);
        m.Name = "fill blob";
        m.SetTexture("_BrushTex", FillArt.BrushMask());
        m.SetColor("_BrushColor", Color.White);
        m.SetFloat("_PatternTiles", FillArt.PatternTiles);
        m.Cull = CullMode.Off;
        return m;
    }
}
