using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The glaze preview's painter: an orthographic camera that keeps what a ring of 15 paint blobs draws into a
/// 1024 × 1024 picture (it clears depth only), which the little glaze surface wears. It renders only while a
/// blob is alive.
/// </summary>
public sealed class RenderCameaShopPreview : Behaviour
{
    public const int DrawElementMax = 15;
    public const int PaintLayer = 18;

    public Func<Transform, int, FillElementShopPreview>? fillElementPrefab;
    public Camera? renderCamera;
    public readonly List<FillElementShopPreview> elements = new(DrawElementMax);
    public int _drawCount;
    public Color _color;
    private bool _clear;

    public RenderTexture? Picture => renderCamera?.TargetTexture;
    public int DrawCount => _drawCount;

    public int ElementActiveNumber
    {
        get
        {
            int n = 0;
            for (int i = 0; i < elements.Count; i++) if (elements[i].Active) n++;
            return n;
        }
    }

    public void Init(FillManualShopPreview surface, Color color)
    {
        renderCamera ??= RenderCamera.CreateCamera(Transform);
        renderCamera.GameObject.Layer = PaintLayer;
        renderCamera.CullingMask = 1 << PaintLayer;
        renderCamera.Depth = -30;
        renderCamera.TargetTexture = new RenderTexture(RenderCamera.TextureSize, RenderCamera.TextureSize, TextureFormat.Rgba8, depth: false,
            FilterMode.Bilinear, WrapMode.Repeat) { Name = "shop paint" };
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child != renderCamera.GameObject) GameObject.DestroyImmediate(child);
        }
        elements.Clear();
        var make = fillElementPrefab ?? FillElementShopPreview.Create;
        for (int i = 0; i < DrawElementMax; i++)
        {
            var blob = make(Transform, PaintLayer);
            blob.Transform.LocalPosition = Vector3.Zero;
            blob.Transform.LocalRotation = Quaternion.Identity;
            blob.Transform.LocalScale = Vector3.One;
            blob._fillManual = surface;
            blob.Active = false;
            blob.GameObject.SetActive(false);
            elements.Add(blob);
        }
        _color = color;
        _drawCount = 0;
        _clear = true;
    }

    /// <summary>A new blob at <paramref name="p"/> (glaze-surface units); the one before stops growing. The ring's
    /// sixteenth blob is its first again, and the newest always draws in front.</summary>
    public void CreateDrawElement(Vector2 p)
    {
        if (elements.Count == 0) return;
        if (_drawCount > 0) elements[(_drawCount - 1) % DrawElementMax].Stop();
        var blob = elements[_drawCount % DrawElementMax];
        blob.GameObject.SetActive(false);
        blob.ResetBlob();
        blob.PlaceAt(p);
        RenderCamera.StackRing(elements, _drawCount);
        blob.SetColor(_color);
        blob.GameObject.SetActive(true);
        _drawCount++;
    }

    /// <summary>Every blob stops at once.</summary>
    public void Stop()
    {
        foreach (var e in elements) e.Stop();
    }

    /// <summary>Blank paint and a fresh ring.</summary>
    public void Clear()
    {
        foreach (var e in elements)
        {
            e.Active = false;
            e.GameObject.SetActive(false);
        }
        _drawCount = 0;
        _clear = true;
    }

    protected override void LateUpdate()
    {
        if (renderCamera == null) return;
        if (_clear)
        {
            _clear = false;
            renderCamera.BackgroundColor = new Color(_color.R, _color.G, _color.B, 1f);
            renderCamera.ClearMode = CameraClear.Color;
            renderCamera.Enabled = true;
            return;
        }
        renderCamera.ClearMode = CameraClear.DepthOnly;
        // Nothing changes the picture while no blob is out.
        renderCamera.Enabled = ElementActiveNumber > 0;
    }
}
