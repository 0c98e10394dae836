using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace Pavo;

/// <summary>Resources of the pouring tools, registered once per runtime (the jug skins), and the jug rig itself.</summary>
public static class FillContent
{
    private sealed class Registered { }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        CarafeSkinFactory.Register(runtime);
    }

    /// <summary>
    /// The jug: every catalogue skin under the moving node (one shown at a time), the stream falling from the lip
    /// with its landing marker, and the completion sparkle. Everything on render layer <paramref name="layer"/>.
    /// </summary>
    public static Carafe BuildCarafe(Transform? parent, int layer = 8)
    {
        Ensure(Runtime.Current);
        var root = new GameObject("Carafe", parent);
        var moveGo = new GameObject("Move", root.Transform);
        var skinsGo = new GameObject("Skins", moveGo.Transform);
        skinsGo.Transform.LocalPosition = new Vector3(0, CarafeSkinFactory.SpoutHeight, 0);
        var catalogue = CarafeSkinFactory.Catalogue();
        GameObject? MakeSkin(string id)
        {
            if (!catalogue.Exists(g => g.id == id)) return null;
            var skin = Resources.LoadTemplate(CarafeSkinFactory.SkinFolder + id)?.Instantiate(skinsGo.Transform);
            if (skin == null) return null;
            skin.Name = id;
            skin.SetLayerRecursively(layer);
            skin.SetActive(false);
            return skin;
        }

        var streamGo = new GameObject("Stream", root.Transform);
        streamGo.Transform.LocalPosition = new Vector3(0, CarafeSkinFactory.SpoutHeight, 0);
        var stream = streamGo.AddComponent<CarafeStream>();
        stream.thickness = 0.06f;
        var tubeMat = Material.Create("Cream", Color.White, StreamTexture());
        tubeMat.Name = "stream";
        tubeMat.SetFloat("_Specular", 0.55f);
        tubeMat.SetFloat("_Gloss", 30f);
        tubeMat.Cull = CullMode.Off;
        var tube = MeshRenderer.Create("Tube", new Mesh("stream"), tubeMat, streamGo.Transform);
        tube.CastShadows = false;
        tube.Enabled = false;
        stream.renderer = tube;
        var markerGo = new GameObject("Marker", streamGo.Transform);
        var marker = Pointer.Create(markerGo.Transform);
        // The marker lies on the cake, its plane horizontal.
        marker.Transform.LocalPosition = new Vector3(0, -CarafeSkinFactory.SpoutHeight + 0.04f, 0);
        marker.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        marker.GameObject.SetActive(false);
        stream.pointer = markerGo.Transform;

        var fx = ParticlePresets.Sparkles(new Vector3(0, CarafeSkinFactory.SpoutHeight - 0.4f, 0), moveGo.Transform);
        fx.GameObject.SetActive(false);

        var carafe = root.AddComponent<Carafe>();
        carafe.move = moveGo.Transform;
        carafe.stream = stream;
        carafe.pointer = marker;
        carafe.completeFX = fx.GameObject;
        // The first catalogue jug is the fallback; the others are made when first chosen.
        carafe.skins = MakeSkin(catalogue[0].id) is { } first ? new[] { first } : Array.Empty<GameObject>();
        carafe.skinSource = MakeSkin;
        // Every skin pivots about its lip, which is the holder's origin whatever the tilt.
        stream.move = skinsGo.Transform;
        root.SetLayerRecursively(layer);
        carafe.Init("");
        return carafe;
    }

    /// <summary>Soft bands along the stream; scrolling them makes the liquid look as if it flows.</summary>
    public static Texture2D StreamTexture()
    {
        const int w = 16, h = 64;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h, u = x / (float)w;
                float band = 0.93f + 0.05f * MathF.Sin(v * MathF.Tau * 2) + 0.02f * MathF.Sin((v * 5 + u) * MathF.Tau);
                px[x + y * w] = new Color(band, band, band, 1);
            }
        return Texture2D.FromColors(w, h, px, FilterMode.Bilinear, WrapMode.Repeat);
    }
}
