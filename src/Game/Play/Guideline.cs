using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>A stretch of the guide shown in one colour; <see cref="Length"/> is in scroll units
/// (the polyline share of <see cref="Guideline"/>'s scroll length).</summary>
public class GuideLineSection
{
    public float Length;
    public List<Color> Colors = new(3);
}

/// <summary>
/// The dashed line that shows where to pipe. The dashes scroll along the path; with sections, the colour steps
/// through each section's colour as they go and holds the last one briefly before the loop restarts.
/// Created inactive; the step shows it when it begins and hides it when it finishes.
/// </summary>
public class Guideline : Behaviour
{
    public const string TemplatePath = "Guideline";
    public const float Lift = 0.003f;

    public MeshRenderer? back;
    public MeshRenderer? front;
    /// <summary>The renderer whose material carries the dash texture and colour.</summary>
    public MeshRenderer? renderer;
    public List<GuideLineSection> Sections { get; } = new();
    public float T;

    private float _length;
    private Mesh? _mesh;
    private Material? _backMaterial;
    private static Texture2D? _dashTexture;

    /// <summary>Scroll length: half the polyline length plus one.</summary>
    public float ScrollLength => _length;
    public Mesh? Mesh => _mesh;

    /// <summary>Builds the guide's mesh along <paramref name="poly"/> (wrapped when <paramref name="surfaceRadius"/> &gt; 0).</summary>
    public void Init(Polyline poly, float surfaceRadius)
    {
        Plugin.Validate();
        var parent = Transform.Parent;
        if (parent != null && parent.LocalScale.Z != 0)
        {
            float v = parent.LocalPosition.Z / parent.LocalScale.Z;
            if (v > 0) Transform.LocalPosition = new Vector3(0, 0, -v);
        }
        Refresh(poly, surfaceRadius);
        _length = poly.Length * 0.5f + 1f;
    }

    /// <summary>Rebuilds the mesh in place (no allocation once the arrays have grown).</summary>
    public void Refresh(Polyline poly, float surfaceRadius)
    {
        int n = Plugin.makeGuidelineMesh(poly.PointSpan, poly.Count, poly.Length, BrushConfig.Instance.GuideLineWidth, surfaceRadius);
        if (n <= 0)
        {
            _mesh?.Clear();
        }
        else
        {
            _mesh ??= new Mesh("guideline") { IsDynamic = true };
            PolylineMesh.GetMesh(n, _mesh);
        }
        if (back != null) back.Mesh = _mesh;
        if (front != null) front.Mesh = _mesh;
    }

    public void SetColor(Color color)
    {
        if (renderer?.SharedMaterial != null) renderer.SharedMaterial.Color = color;
    }

    public Color CurrentColor => renderer?.SharedMaterial?.Color ?? Color.White;

    protected override void Update() => Animate(Time.SmoothDeltaTime);

    /// <summary>One frame of the dash scroll and section colours.</summary>
    public void Animate(float dt)
    {
        T -= dt;
        if (T < -(1 + _length + 0.1f)) T = 0;
        var material = renderer?.SharedMaterial;
        if (material == null) return;
        float sum = 0;
        for (int i = 0; i < Sections.Count; i++)
        {
            var s = Sections[i];
            sum += s.Length;
            if (T > -sum)
            {
                if (s.Colors.Count > 0) material.Color = s.Colors[0];
                break;
            }
        }
        material.MainTextureOffset = new Vector2(T, 0);
        if (_backMaterial != null)
        {
            _backMaterial.Color = material.Color;
            _backMaterial.MainTextureOffset = material.MainTextureOffset;
        }
    }

    /// <summary>Builds a guide object: a front face and a back face sharing one mesh, a scrolling dash texture.</summary>
    public static Guideline Create(Transform? parent, Color? color = null)
    {
        var go = new GameObject("Guideline", parent);
        var guide = go.AddComponent<Guideline>();
        var material = Material.Create("UnlitTransparent", color ?? Color.White, DashTexture);
        material.Name = "guideline";
        material.MainTextureScale = new Vector2(7, 1);
        material.Cull = CullMode.Back;
        var backMaterial = new Material(material) { Cull = CullMode.Front, Name = "guideline back" };

        var frontGo = new GameObject("Front", go.Transform);
        guide.front = frontGo.AddComponent<MeshRenderer>();
        guide.front.SharedMaterial = material;
        guide.front.CastShadows = false;
        var backGo = new GameObject("Back", go.Transform);
        guide.back = backGo.AddComponent<MeshRenderer>();
        guide.back.SharedMaterial = backMaterial;
        guide.back.CastShadows = false;
        // A hair off the cake so the dashes never fight with the cream underneath.
        frontGo.Transform.LocalPosition = new Vector3(0, 0, -Lift);
        backGo.Transform.LocalPosition = new Vector3(0, 0, -Lift);
        guide.renderer = guide.front;
        guide._backMaterial = backMaterial;
        return guide;
    }

    /// <summary>The guide template, for the asset catalogue's <c>guideline</c> slot.</summary>
    public static Template NewTemplate() => new(TemplatePath, parent => Create(parent).GameObject);

    /// <summary>Registers the guide template (the asset catalogue copies it per step).</summary>
    public static void RegisterTemplate(Runtime runtime) =>
        runtime.Resources.RegisterTemplate(TemplatePath, parent => Create(parent).GameObject);

    /// <summary>Half dash, half gap, soft edges; repeats along u.</summary>
    public static Texture2D DashTexture
    {
        get
        {
            if (_dashTexture is { IsDisposed: false }) return _dashTexture;
            const int w = 32, h = 8;
            var px = new Color[w * h];
            for (int y = 0; y < h; y++)
            {
                float edge = 1f - MathF.Abs((y + 0.5f) / h * 2 - 1);
                float va = Math.Clamp(edge * 3f, 0, 1);
                for (int x = 0; x < w; x++)
                {
                    float d = MathF.Abs((x + 0.5f) / w - 0.25f) * 4; // 0 at the dash centre, 1 at its ends
                    float ua = Math.Clamp((1.15f - d) * 5f, 0, 1);
                    px[x + y * w] = new Color(1, 1, 1, 0.9f * ua * va);
                }
            }
            return _dashTexture = Texture2D.FromColors(w, h, px, FilterMode.Bilinear, WrapMode.Repeat);
        }
    }
}
