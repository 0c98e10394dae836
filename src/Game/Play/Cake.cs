using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>Empty base of the cake layer kinds.</summary>
public class CakeBase : Behaviour { }

/// <summary>A cake layer kind with nothing of its own.</summary>
public class CakeCustom : CakeBase { }

/// <summary>Marks a cake copied for a preview picture.</summary>
public class CakePreview : Component { }

/// <summary>
/// One tier of the level's cake: its meshes, its two looks, its surfaces in play order and the settings the
/// tools read. Runs its surfaces one after another and computes its share of the match.
/// </summary>
public class Cake : CakeBase
{
    public static readonly int CakeTex = Shader.PropertyToId("_CakeTex");
    public static readonly int CakeColor = Shader.PropertyToId("_CakeColor");
    public static readonly int ToppingTex = Shader.PropertyToId("_ToppingTex");
    public static readonly int ToppingColor = Shader.PropertyToId("_ToppingColor");
    public static readonly int Diameter = Shader.PropertyToId("_Diameter");
    public static readonly int Liquid = Shader.PropertyToId("_Liquid");

    // authored
    public CakeSurface[] surfaces = Array.Empty<CakeSurface>();
    public float size = 3f;
    public Mesh? cakeMesh, colliderMesh, edgeMesh, mirrorGlazeMesh;
    public Vector2 cakeTextureScale = Vector2.One, cakeTextureOffset = Vector2.Zero;
    public Vector2 toppingTextureScale = new(6f, 1f), toppingTextureOffset = Vector2.Zero;
    public Texture? cakeTexture;
    public Color cakeColor = Color.White;
    public Texture? toppingTexture;
    public Color toppingColor = new(0.8980392f, 0.8980392f, 0.8980392f, 1f);
    public Texture? normalCakeTexture;
    public Color normalCakeColor = Color.White;
    public Texture? normalToppingTexture;
    public Color normalToppingColor = Color.White;
    public Transform? layerTransform;
    public float diameter = 5f;
    public float initialAngle;
    public bool sprinklePhysics;
    public byte[]? velocityMap;
    public GameObject? accessory;

    // run time
    private int _strokeCount, _sprinkleCount, _fillCount, _stencilCount, _mirrorCount;
    public CakeRenderer? CakeRenderer { get; private set; }
    public float Match { get; private set; }
    public int SurfaceIndex { get; private set; }
    public bool HasKey { get; private set; }
    private bool _started;

    /// <summary>Sprinkle pieces read this when a layer begins (bodies stay kinematic unless the layer simulates them).</summary>
    public static bool SprinklesKinematic { get => _kinematic.Value; set => _kinematic.Value = value; }
    private static PerRuntime<bool> _kinematic;

    public bool Finished => SurfaceIndex >= surfaces.Length;
    public bool Started => _started;
    public CakeSurface? CurrentSurface => SurfaceIndex >= 0 && SurfaceIndex < surfaces.Length ? surfaces[SurfaceIndex] : null;
    public CakeSurface? PrevSurface => surfaces.Length == 0 ? null : surfaces[Math.Clamp(SurfaceIndex - 1, 0, surfaces.Length - 1)];
    public Texture? CakeTexture => cakeTexture;
    public void SetTextureForPreviewSurface(Texture? texture) => cakeTexture = texture;

    public bool Stencil() => FirstSurfaceHolds(Gameplay.PlayType.StencilManual);
    public bool Mirror() => FirstSurfaceHolds(Gameplay.PlayType.MirrorGlaze);
    public bool Glitter() => GetComponentInParent<Level>(true)?.glitterCake ?? false;

    private bool FirstSurfaceHolds(Gameplay.PlayType kind)
    {
        if (surfaces.Length == 0 || surfaces[0] == null) return false;
        foreach (var s in surfaces[0].GameObject.GetComponentsInChildren<DecorationStep>(true))
            if (s.Kind == kind) return true;
        return false;
    }

    // ---- set-up ---------------------------------------------------------------------------------------

    public void Init(bool preview, CakeType type, LevelStyle style)
    {
        foreach (var _ in InitSteps(preview, type, style)) { }
    }

    /// <summary><see cref="Init"/> one step at a time (see <see cref="CakeSurface.InitSteps"/>).</summary>
    public IEnumerable<DecorationStep> InitSteps(bool preview, CakeType type, LevelStyle style)
    {
        UpdateColors(type);
        SurfaceIndex = 0;
        for (int i = 0; i < surfaces.Length; i++)
        {
            var s = surfaces[i];
            bool addKey = i == 0 && !preview && type != CakeType.Vip && style == LevelStyle.Normal;
            foreach (var step in s.InitSteps(preview, addKey)) yield return step;
            s.GameObject.SetActive(preview);
            if (addKey && surfaces[0].HasKey) HasKey = true;
        }
    }

    public void UpdateColors(CakeType cakeType)
    {
        var r = MakeRenderer();
        if (r == null) return;
        if (Stencil())
        {
            PrepareStencil(r);
            return;
        }
        if (Mirror())
        {
            ApplyMirror(r);
            return;
        }
        ApplyLook(r, cakeType, Glitter(), nameof(cakeType));
    }

    /// <summary>Repaints the existing renderer with another layer's look (the surface-select step).</summary>
    public void UpdateColorsOnSurfaceSelect(CakeType cakeType, Cake option)
    {
        var r = CakeRenderer;
        if (r == null || option == null) return;
        if (Mirror())
        {
            if (r.mirrorCollider != null && option.mirrorGlazeMesh != null) r.mirrorCollider.Mesh = CakeMeshes.Collider(option.mirrorGlazeMesh);
            if (r.cake != null) r.cake.Material.MainTexture = option.cakeTexture;
            Kestrova.Plugin.setLiquidVelocityMap(option.velocityMap ?? Array.Empty<byte>());
            return;
        }
        if (Stencil()) return;
        option.ApplyLookTo(r, cakeType, Glitter(), nameof(cakeType));
    }

    /// <summary>Builds a renderer for a preview with the given flags instead of the surfaces' contents.</summary>
    public void MakecakeForPreview(CakeType type, bool mirror, bool stencil, bool glitter)
    {
        var r = MakeRenderer();
        if (r == null) return;
        if (stencil) { PrepareStencil(r); return; }
        if (mirror)
        {
            ApplyMirror(r);
            var tex = new Texture2D(new Image(128, 128), FilterMode.Bilinear, WrapMode.Clamp) { Name = "liquid" };
            Kestrova.Plugin.LiquidBytes.CopyTo(tex.Image.Pixels);
            tex.Apply();
            r.cake?.Material.SetTexture(Liquid, tex);
            return;
        }
        ApplyLook(r, type, glitter, nameof(type));
    }

    private CakeRenderer? MakeRenderer()
    {
        if (CakeRenderer.IsAlive()) GameObject.Destroy(CakeRenderer!.GameObject);
        // The catalogue may hold a renderer object to copy; otherwise the generated template is used.
        var parent = layerTransform ?? Transform;
        var proto = AssetManager.Instance?.CakeRenderer;
        GameObject go;
        if (proto.IsAlive() && proto!.GetComponent<CakeRenderer>() != null) go = GameObject.Instantiate(proto.GameObject, parent);
        else
        {
            var template = Resources.LoadTemplate(global::Pavo.CakeRenderer.TemplatePath);
            if (template == null) return null;
            go = template.Instantiate(parent);
        }
        go.Layer = GameObject.Layer;
        var r = go.GetComponent<CakeRenderer>();
        if (r == null) { Log.Error($"Cake '{Name}': the cake renderer template has no CakeRenderer."); return null; }
        CakeRenderer = r;
        if (r.meshCollider != null && colliderMesh != null) r.meshCollider.Mesh = CakeMeshes.Collider(colliderMesh);
        CakeRenderer.SetMesh(r.cakeMesh, r.cake, cakeMesh);
        CakeRenderer.SetMesh(r.edgeMesh, r.edge, edgeMesh);
        r.edge?.GameObject.SetActive(false);
        foreach (var t in go.GetComponentsInChildren<Renderer>(true)) t.GameObject.Layer = GameObject.Layer;
        return r;
    }

    private void PrepareStencil(CakeRenderer r)
    {
        foreach (var rend in new[] { r.cake, r.mask })
        {
            if (rend?.SharedMaterial == null) continue;
            rend.SharedMaterial = new Material(rend.SharedMaterial);
            rend.SharedMaterial.SetFloat(Diameter, diameter);
        }
        CakeRenderer.SetMesh(r.maskMesh, r.mask, cakeMesh);
    }

    private void ApplyMirror(CakeRenderer r)
    {
        CakeRenderer.SetMesh(r.cakeMesh, r.cake, mirrorGlazeMesh ?? cakeMesh);
        var src = AssetManager.Instance?.MirrorGlazeMaterial ?? Resources.Load<Material>("Materials/MirrorGlaze");
        if (r.cake == null || src == null) return;
        // Each tier owns its material: the play, its preview and the picker's pictures never share a written one.
        var m = new Material(src) { MainTexture = cakeTexture, Color = cakeColor };
        r.cake.SharedMaterial = m;
    }

    private void ApplyLook(CakeRenderer r, CakeType cakeType, bool glitter, string argName) => ApplyLookTo(r, cakeType, glitter, argName);

    private void ApplyLookTo(CakeRenderer r, CakeType cakeType, bool glitter, string argName)
    {
        var (ct, cc, tt, tc) = cakeType switch
        {
            CakeType.Origin or CakeType.Vip => (cakeTexture, cakeColor, toppingTexture, toppingColor),
            CakeType.Normal => (normalCakeTexture, normalCakeColor, normalToppingTexture, normalToppingColor),
            _ => throw new ArgumentOutOfRangeException(argName, cakeType, "Unknown cake type."),
        };
        if (r.cake == null) return;
        var am = AssetManager.Instance;
        var src = (glitter ? am?.CakeGlitterMaterial : am?.CakeMaterial)
                  ?? Resources.Load<Material>(glitter ? "Materials/CakeGlitter" : "Materials/Cake");
        if (src == null) return;
        var m = new Material(src);
        m.SetTexture(CakeTex, ct ?? Texture2D.White);
        m.SetTextureOffset(CakeTex, cakeTextureOffset);
        m.SetTextureScale(CakeTex, cakeTextureScale);
        m.SetColor(CakeColor, cc);
        m.SetTexture(ToppingTex, tt ?? Texture2D.White);
        m.SetTextureOffset(ToppingTex, toppingTextureOffset);
        m.SetTextureScale(ToppingTex, toppingTextureScale);
        m.SetColor(ToppingColor, tc);
        m.SetFloat(Diameter, diameter);
        r.cake.SharedMaterial = m;
    }

    // ---- flow -----------------------------------------------------------------------------------------

    public void Begin()
    {
        _started = true;
        if (SurfaceIndex < surfaces.Length) BeginSurface(SurfaceIndex);
        SprinklesKinematic = !sprinklePhysics;
        Kestrova.Plugin.setLiquidVelocityMap(velocityMap ?? Array.Empty<byte>());
    }

    public void BeginSurface(int index)
    {
        var s = surfaces[index];
        s.GameObject.SetActive(true);
        var gp = Gameplay.Instance;
        s.Begin(gp?.pastryBag, gp?.carafe);
        if (s.cameraTransform != null)
            Switch(s.cameraTransform, s.lightTransform != null ? s.lightTransform.LocalEulerAngles : Vector3.Zero, 1f);
    }

    public void DoFrame()
    {
        if (!_started || SurfaceIndex >= surfaces.Length) return;
        var s = surfaces[SurfaceIndex];
        s.DoFrame();
        if (!s.Finished) return;
        // Surfaces without steps finish as soon as they begin; move over them in the same frame.
        while (SurfaceIndex < surfaces.Length && surfaces[SurfaceIndex].Finished)
        {
            SurfaceIndex++;
            if (SurfaceIndex < surfaces.Length) BeginSurface(SurfaceIndex);
        }
    }

    /// <summary>Camera to the pose and light to the angles (world space). Nothing once the photo has begun.</summary>
    public static void Switch(Transform cameraTransform, Vector3 lightRotation, float duration)
    {
        var gp = Gameplay.Instance;
        if (gp == null || gp.isPhoto) return;
        gp.CameraController?.Move(cameraTransform, duration);
        if (gp.light != null) gp.light.Transform.TweenEuler(lightRotation, 0.5f).SetEase(Ease.InOutCubic);
    }

    // ---- match ----------------------------------------------------------------------------------------

    // The tools the match scores, in the order of the counters.
    private static readonly Gameplay.PlayType[] ScoredKinds =
    {
        Gameplay.PlayType.StrokeManual, Gameplay.PlayType.SprinkleManual, Gameplay.PlayType.FillManual,
        Gameplay.PlayType.StencilManual, Gameplay.PlayType.MirrorGlaze,
    };

    /// <summary>Index 0-4 of a scored tool (manual piping, manual sprinkles, fill, stencil, mirror glaze), else -1.</summary>
    public static int ScoredIndex(DecorationStep step) => step.Kind is { } k ? Array.IndexOf(ScoredKinds, k) : -1;

    /// <summary>Mean, over the scored tools present in the layer, of each tool's mean score. False for a layer
    /// without surfaces, and for one whose steps include no scored tool (it is left out of the level's mean).</summary>
    public bool CalculateMatch()
    {
        if (surfaces.Length == 0) return false;
        Span<int> counts = stackalloc int[ScoredKinds.Length];
        foreach (var s in surfaces)
            foreach (var step in s.Steps)
            {
                int k = ScoredIndex(step);
                if (k >= 0) counts[k]++;
            }
        _strokeCount = counts[0]; _sprinkleCount = counts[1]; _fillCount = counts[2]; _stencilCount = counts[3]; _mirrorCount = counts[4];
        int kinds = 0;
        foreach (int c in counts) if (c > 0) kinds++;
        if (kinds == 0) { Match = 0f; return false; }
        float sum = 0f;
        foreach (var s in surfaces)
            foreach (var step in s.Steps)
            {
                int k = ScoredIndex(step);
                if (k >= 0) sum += step.GetScore() / counts[k];
            }
        Match = Math.Clamp(sum / kinds, 0f, 1f);
        return true;
    }

    /// <summary>How many steps of the step's tool the layer holds (after <see cref="CalculateMatch"/>).</summary>
    public int NumberCount(DecorationStep step) => ScoredIndex(step) switch
    {
        0 => _strokeCount,
        1 => _sprinkleCount,
        2 => _fillCount,
        3 => _stencilCount,
        4 => _mirrorCount,
        _ => 0,
    };
}
