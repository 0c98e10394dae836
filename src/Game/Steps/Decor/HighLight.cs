using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The glowing ring shown where a mini decoration belongs. It pulses until a piece snaps onto it, then turns
/// mint (<see cref="_hightlightTrue"/>). Its tall trigger, tagged <see cref="Tag"/>, catches the drag preview
/// hovering above it.
/// </summary>
public sealed class HighLight : Behaviour
{
    public const string Tag = "HighLightCandles";
    public const float Radius = 0.17f;

    public GameObject? _hightlightTrue;
    public GameObject? _spriteRenderer;
    /// <summary>The angles its target stands at (the piece snapped here turns to them).</summary>
    public Vector3 localAngle;
    public bool snapped;
    private float _phase;

    public void ShowTrue()
    {
        snapped = true;
        _spriteRenderer?.SetActive(false);
        _hightlightTrue?.SetActive(true);
    }

    protected override void Update()
    {
        if (snapped || _spriteRenderer == null) return;
        _phase += Time.DeltaTime;
        float s = 1 + 0.08f * MathF.Sin(_phase * 4.5f);
        _spriteRenderer.Transform.LocalScale = new Vector3(s, 1, s);
    }

    /// <summary>The marker template: a soft pink ring with a faint disc, the mint ring, and the trigger.</summary>
    public static GameObject Build(Transform? parent, int layer)
    {
        var root = new GameObject("CandleTargetMarker", parent) { Layer = layer, Tag = Tag };
        var h = root.AddComponent<HighLight>();
        h._spriteRenderer = Ring(root.Transform, "Ring", "FF8FB8", "FFD1E3", layer);
        h._hightlightTrue = Ring(root.Transform, "True", "7ED9B5", "C8F2E1", layer);
        h._hightlightTrue.SetActive(false);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(Radius * 2, 1.2f, Radius * 2);
        trigger.Center = new Vector3(0, 0.55f, 0);
        return root;
    }

    private static GameObject Ring(Transform parent, string name, string ring, string disc, int layer)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        var r = MeshRenderer.Create("Band", MeshFactory.Torus(Radius, 0.022f, 40, 8), DecorArt.Glow(Color.FromHex(ring)), go.Transform);
        r.CastShadows = false;
        r.GameObject.Layer = layer;
        r.Transform.LocalScale = new Vector3(1, 0.3f, 1);
        var dMat = Material.Create("UnlitTransparent", Color.FromHex(disc).WithAlpha(0.45f));
        dMat.Name = "marker disc";
        var d = MeshRenderer.Create("Disc", MeshFactory.Disk(Radius, 40), dMat, go.Transform);
        d.CastShadows = false;
        d.GameObject.Layer = layer;
        d.Transform.LocalPosition = new Vector3(0, 0.002f, 0);
        return go;
    }
}
