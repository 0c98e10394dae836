using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>How one pastry bag looks: read from the "look" of its catalogue entry.</summary>
public sealed class BagLook
{
    public string Name = PastryBag.DefaultSkin;
    public Color Body = Color.FromHex("F4EDE4");
    public Color Accent = Color.FromHex("FF8900");
    public Color Cream = Color.FromHex("FF8900");
    public string Pattern = "plain";
    public bool StarNozzle = true;
}

/// <summary>
/// Builds the pastry-bag skins from generated meshes: a metal nozzle (star or round), a coupler ring, a clear
/// lower bag showing the cream, a patterned cone body with a cuff band and a gathered, tied top. One template
/// per catalogue entry under "PastrySkins/" + its name; the three skin kinds take turns along the catalogue.
/// The bag's axis runs along -z (away from the cake), the nozzle's end a little above the origin.
/// </summary>
public static class PastrySkinFactory
{
    public const string CatalogueFile = CatalogueLoader.Folder + ShopData.PastryBagsFile;
    public const float NozzleEnd = 0.08f;
    private const int Sides = 40;

    private sealed class Registered { }

    /// <summary>Registers a template per catalogue bag (and "Default" in any case). Safe to call again.</summary>
    public static void Register(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        var looks = ReadCatalogue(runtime);
        if (!looks.Exists(l => l.Name == PastryBag.DefaultSkin)) looks.Insert(0, new BagLook());
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            int kind = i % 3;
            var path = PastryBag.SkinFolder + look.Name;
            if (!runtime.Resources.Exists(path))
                runtime.Resources.RegisterTemplate(path, parent => Build(look, kind, parent));
        }
    }

    /// <summary>The looks of the catalogue's bags, in order; an unreadable catalogue gives none (logged).</summary>
    public static List<BagLook> ReadCatalogue(Runtime runtime)
    {
        var list = new List<BagLook>();
        var asset = runtime.Resources.Exists(CatalogueFile) ? runtime.Resources.Load<TextAsset>(CatalogueFile) : null;
        if (asset == null) return list;
        try
        {
            using var doc = JsonDocument.Parse(asset.Text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var look = new BagLook();
                if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name) look.Name = name;
                else continue;
                look.Cream = HexOr(e, "color", look.Cream);
                if (e.TryGetProperty("look", out var l) && l.ValueKind == JsonValueKind.Object)
                {
                    look.Body = HexOr(l, "body", look.Body);
                    look.Accent = HexOr(l, "accent", look.Accent);
                    if (l.TryGetProperty("pattern", out var p) && p.ValueKind == JsonValueKind.String) look.Pattern = p.GetString() ?? "plain";
                    if (l.TryGetProperty("nozzle", out var z) && z.ValueKind == JsonValueKind.String) look.StarNozzle = z.GetString() != "round";
                }
                list.Add(look);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            Log.Error($"Pastry bag looks: '{CatalogueFile}' is not valid ({ex.Message}); only the default bag is made");
            list.Clear();
        }
        return list;
    }

    private static Color HexOr(JsonElement e, string key, Color fallback)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return fallback;
        var s = v.GetString() ?? "";
        if (s.Length != 6 && s.Length != 8) return fallback;
        foreach (char c in s) if (!Uri.IsHexDigit(c)) return fallback;
        return Color.FromHex(s);
    }

    /// <summary>A skin object: kind 0 plain, 1 soft (cloth on a root bone), 2 hard (a body in the hand).</summary>
    public static GameObject Build(BagLook look, int kind, Transform? parent)
    {
        var root = new GameObject("PastrySkin " + look.Name, parent);
        PastrySkin skin;
        Transform modelParent;
        switch (kind)
        {
            case 1:
            {
                var soft = root.AddComponent<PastrySoft>();
                var bone = new GameObject("RootBone", root.Transform);
                bone.Transform.LocalPosition = PastrySoft.RootBonePosition;
                bone.Transform.LocalEulerAngles = PastrySoft.RootBoneEuler;
                var unbend = new GameObject("Cloth", bone.Transform);
                unbend.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
                soft.rootBone = bone.Transform;
                skin = soft;
                modelParent = unbend.Transform;
                break;
            }
            case 2:
            {
                var hard = root.AddComponent<PastryHard>();
                var bodyGo = new GameObject("Body", root.Transform);
                var body = bodyGo.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                hard.body = body;
                // Rests a touch off the axis, as if gripped; Begin brings it to the held pose.
                bodyGo.Transform.LocalPosition = Vector3.Zero;
                skin = hard;
                modelParent = bodyGo.Transform;
                break;
            }
            default:
                skin = root.AddComponent<PastrySkin>();
                modelParent = root.Transform;
                break;
        }
        skin.restRotation = new Vector3(0, 0, 0);
        skin.renderers = BuildModel(look, modelParent);
        return root;
    }

    /// <summary>Builds the bag's meshes under <paramref name="parent"/>; returns the cream renderers.</summary>
    public static Renderer[] BuildModel(BagLook look, Transform parent)
    {
        var metal = Material.Create("Lit", Color.FromHex("D9DEE4"));
        metal.Name = "bag nozzle";
        metal.SetFloat("_Rim", 0.45f);
        metal.SetFloat("_Wrap", 0.2f);
        metal.Cull = CullMode.Off;
        var accent = Material.Create("Lit", look.Accent);
        accent.Name = "bag accent";
        var body = Material.Create("Lit", Color.White, PatternTexture(look.Pattern, look.Body, look.Accent));
        body.Name = "bag body";
        body.SetFloat("_Rim", 0.18f);
        body.Cull = CullMode.Off;
        var cream = Material.Create("Lit", PastryBag.Tinted(look.Cream, 1.1f));
        cream.Name = "bag cream";
        cream.SetFloat("_Rim", 0.3f);
        cream.Cull = CullMode.Off;

        float z0 = -NozzleEnd;
        // Nozzle: narrow open end at the cake, widening to the coupler.
        var nozzleProfile = new[] { new Vector2(0.028f, z0), new Vector2(0.036f, z0 - 0.02f), new Vector2(0.06f, z0 - 0.12f), new Vector2(0.088f, z0 - 0.22f), new Vector2(0.092f, z0 - 0.235f) };
        Add(parent, "Nozzle", Lathe(nozzleProfile, look.StarNozzle ? 8 : 0, 0.28f, 1, 1), metal);
        var ring = Add(parent, "Coupler", MeshFactory.Torus(0.095f, 0.026f, 32, 10), accent);
        ring.Transform.LocalPosition = new Vector3(0, 0, z0 - 0.245f);
        ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // The clear lower bag, full of cream.
        float c0 = z0 - 0.25f;
        var creamProfile = new[] { new Vector2(0.09f, c0), new Vector2(0.14f, c0 - 0.12f), new Vector2(0.2f, c0 - 0.3f), new Vector2(0.235f, c0 - 0.4f) };
        var creamRenderer = Add(parent, "Cream", Lathe(creamProfile, 0, 0, 1, 1), cream);

        // Patterned body: a cone that swells a little where the cream fills it.
        float b0 = c0 - 0.39f;
        var bodyProfile = new[]
        {
            new Vector2(0.232f, b0), new Vector2(0.28f, b0 - 0.18f), new Vector2(0.33f, b0 - 0.38f), new Vector2(0.37f, b0 - 0.58f),
            new Vector2(0.385f, b0 - 0.7f), new Vector2(0.37f, b0 - 0.8f), new Vector2(0.3f, b0 - 0.9f), new Vector2(0.17f, b0 - 0.99f),
            new Vector2(0.075f, b0 - 1.05f),
        };
        Add(parent, "Body", Lathe(bodyProfile, 12, 0.05f, 3, 2, rippleFrom: 0.62f), body);
        var band = Add(parent, "Cuff", MeshFactory.Torus(0.245f, 0.03f, 48, 10), accent);
        band.Transform.LocalPosition = new Vector3(0, 0, b0 + 0.005f);
        band.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // Gathered top tied with a ribbon, a little cream peeking out.
        var tie = Add(parent, "Tie", MeshFactory.Torus(0.085f, 0.03f, 32, 10), accent);
        tie.Transform.LocalPosition = new Vector3(0, 0, b0 - 1.05f);
        tie.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var tuft = Add(parent, "Tuft", Lathe(new[] { new Vector2(0.07f, b0 - 1.06f), new Vector2(0.12f, b0 - 1.14f), new Vector2(0.1f, b0 - 1.2f), new Vector2(0.0f, b0 - 1.22f) }, 10, 0.3f, 1, 1), body);
        tuft.CastShadows = false;
        var bow = Add(parent, "Bow", MeshFactory.Sphere(0.05f, 16, 8), accent);
        bow.Transform.LocalPosition = new Vector3(0.1f, 0, b0 - 1.04f);
        bow.Transform.LocalScale = new Vector3(1.4f, 0.8f, 0.8f);
        return new Renderer[] { creamRenderer };
    }

    private static MeshRenderer Add(Transform parent, string name, Mesh mesh, Material material)
    {
        var r = MeshRenderer.Create(name, mesh, material, parent);
        r.GameObject.Layer = parent.GameObject.Layer;
        return r;
    }

    /// <summary>
    /// A surface of revolution about the z axis through the profile's (radius, z) points. With
    /// <paramref name="ridges"/> the radius dips between that many crests (a star nozzle, or cloth folds from
    /// the profile share <paramref name="rippleFrom"/> on). u runs <paramref name="uRepeat"/> times round,
    /// v <paramref name="vRepeat"/> times along.
    /// </summary>
    public static Mesh Lathe(Vector2[] profile, int ridges, float depth, float uRepeat, float vRepeat, float rippleFrom = 0f)
    {
        int rings = profile.Length;
        int cols = Sides + 1;
        var pos = new Vector3[rings * cols];
        var nrm = new Vector3[rings * cols];
        var uv = new Vector2[rings * cols];
        float total = 0;
        var along = new float[rings];
        for (int i = 1; i < rings; i++) along[i] = total += Vector2.Distance(profile[i], profile[i - 1]);
        if (total <= 0) total = 1;
        for (int i = 0; i < rings; i++)
        {
            // Profile tangent (dr, dz) gives the meridian normal (dz, -dr) pointing outward.
            Vector2 prev = profile[Math.Max(0, i - 1)], next = profile[Math.Min(rings - 1, i + 1)];
            Vector2 t = next - prev;
            var meridian = t.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-t.Y, t.X)) : new Vector2(1, 0);
            if (meridian.X < 0) meridian = -meridian;
            float share = along[i] / total;
            float rippleWeight = rippleFrom <= 0 ? 1 : Math.Clamp((share - rippleFrom) / (1 - rippleFrom), 0, 1);
            for (int j = 0; j < cols; j++)
            {
                float a = j / (float)Sides * MathF.Tau;
                (float s, float c) = MathF.SinCos(a);
                float r = profile[i].X;
                float nTilt = 0;
                if (ridges > 0 && rippleWeight > 0)
                {
                    float wave = 0.5f + 0.5f * MathF.Cos(a * ridges);
                    float k = 1 - depth * rippleWeight * (1 - MathF.Pow(wave, 1.5f));
                    r *= k;
                    nTilt = -depth * rippleWeight * MathF.Sin(a * ridges) * ridges * 0.25f;
                }
                int idx = i * cols + j;
                pos[idx] = new Vector3(r * c, r * s, profile[i].Y);
                var radial = new Vector3(c, s, 0);
                var tangential = new Vector3(-s, c, 0);
                var n = radial * meridian.X + tangential * nTilt + new Vector3(0, 0, meridian.Y);
                nrm[idx] = Vector3.Normalize(n);
                uv[idx] = new Vector2(j / (float)Sides * uRepeat, share * vRepeat);
            }
        }
        var idxs = new int[(rings - 1) * Sides * 6];
        int w = 0;
        for (int i = 0; i < rings - 1; i++)
            for (int j = 0; j < Sides; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                idxs[w++] = a; idxs[w++] = c; idxs[w++] = b;
                idxs[w++] = b; idxs[w++] = c; idxs[w++] = d;
            }
        return Mesh.Create(pos, idxs, nrm, uv, name: "lathe");
    }

    /// <summary>A 128 × 128 repeating pattern of the accent colour on the body colour.</summary>
    public static Texture2D PatternTexture(string pattern, Color body, Color accent)
    {
        const int n = 128;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float k = Math.Clamp(Coverage(pattern, u, v), 0, 1);
                // A soft weave shading keeps the fabric from looking flat.
                float weave = 0.97f + 0.03f * MathF.Sin((x + y) * 1.3f) * MathF.Sin((x - y) * 1.1f);
                var c = Color.Lerp(body, accent, k);
                px[x + y * n] = new Color(c.R * weave, c.G * weave, c.B * weave, 1);
            }
        return Texture2D.FromColors(n, n, px, FilterMode.Bilinear, WrapMode.Repeat);
    }

    /// <summary>How much accent covers the point (u, v) of one tile, 0 to 1, with soft edges.</summary>
    public static float Coverage(string pattern, float u, float v)
    {
        switch (pattern)
        {
            case "dots":
            {
                // Two offset rows of dots per tile.
                float best = 10;
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                    {
                        float cx = (c + (r % 2) * 0.5f) / 3f, cy = r / 2f;
                        float dx = Wrap(u - cx), dy = Wrap(v - cy);
                        best = MathF.Min(best, MathF.Sqrt(dx * dx + dy * dy));
                    }
                return Smooth(0.085f - best);
            }
            case "stripes":
            {
                float s = Fract((u + v) * 3f);
                return Smooth(0.17f - MathF.Abs(s - 0.5f) * 0.5f);
            }
            case "zigzag":
            {
                float tri = MathF.Abs(Fract(u * 4f) - 0.5f) * 2f;
                float s = Fract(v * 3f + tri * 0.25f);
                return Smooth(0.07f - MathF.Abs(s - 0.5f) * 0.5f);
            }
            case "checks":
            {
                float a = Fract(u * 4f) < 0.5f ? 1 : 0, b = Fract(v * 4f) < 0.5f ? 1 : 0;
                return 0.2f + 0.4f * (a + b);
            }
            case "hearts": return Motifs(u, v, 0.11f, Heart);
            case "stars": return Motifs(u, v, 0.1f, Star);
            case "swirl":
            {
                float s = Fract(u * 2f + v * 1.2f + 0.12f * MathF.Sin(v * MathF.Tau * 2f));
                return Smooth(0.12f - MathF.Abs(s - 0.5f) * 0.4f);
            }
            default:
                // Plain: a band round the cuff end.
                return v > 0.86f && v < 0.97f ? 1 : 0;
        }
    }

    /// <summary>Two offset rows of three motifs per tile, each <paramref name="size"/> of the tile across; the
    /// strongest cover of any of them.</summary>
    private static float Motifs(float u, float v, float size, Func<float, float, float> motif)
    {
        float best = 0;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
            {
                float cx = (c + r * 0.5f) / 3f + 1f / 6f, cy = r * 0.5f + 0.25f;
                best = MathF.Max(best, motif(Wrap(u - cx) / size, Wrap(v - cy) / size));
            }
        return best;
    }

    private static float Heart(float x, float y)
    {
        // Implicit heart (x² + y² - 1)³ - x² y³ ≤ 0, point down.
        y = -y * 1.1f + 0.15f;
        float a = x * x + y * y - 1;
        float f = a * a * a - x * x * y * y * y;
        return Smooth(-f * 0.6f);
    }

    private static float Star(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x) + MathF.PI / 2;
        float edge = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        return Smooth((edge - r) * 0.35f);
    }

    private static float Wrap(float d) => d - MathF.Round(d);
    private static float Fract(float x) => x - MathF.Floor(x);
    private static float Smooth(float d) => Math.Clamp(d * 90f + 0.5f, 0, 1);
}
