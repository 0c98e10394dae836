using Engine;

namespace Pavo;

/// <summary>A layer: one tier of the cake with its surfaces.</summary>
public static class LayerSchema
{
    public static readonly NodeSchema<Cake> Table = new NodeSchema<Cake>("layer", c => c.Transform)
        .Key("name", LevelValues.Text, (c, v) => c.GameObject.Name = v)
        .Key("position", LevelValues.Vector3, (c, v) => c.Transform.LocalPosition = v)
        .Key("rotation", LevelValues.Vector3, (c, v) => c.Transform.LocalEulerAngles = v)
        .Key("mesh", MeshSchema.Value, SetMesh, required: true)
        .Key("mirrorGlazeMesh", MeshSchema.Value, (c, m) => c.mirrorGlazeMesh = CakeMeshes.BuildMirror(m.Shape, m.Diameter, m.Height, m.Segments))
        .Key("diameter", LevelValues.Number(0.01, 100), (c, v) => c.diameter = v)
        .Key("size", LevelValues.Number(0.01, 100), (c, v) => c.size = v, orElse: _ => 3f)
        .Key("initialAngle", LevelValues.Number(-360, 360), (c, v) => c.initialAngle = v, orElse: _ => 0f)
        .Key("sprinklePhysics", LevelValues.Bool, (c, v) => c.sprinklePhysics = v, orElse: _ => false)
        .Key("cakeTexture", LevelValues.Texture, (c, v) => c.cakeTexture = v, orElse: Plain)
        .Key("cakeColor", LevelValues.Colour, (c, v) => c.cakeColor = v)
        .Key("toppingTexture", LevelValues.Texture, (c, v) => c.toppingTexture = v, orElse: Plain)
        .Key("toppingColor", LevelValues.Colour, (c, v) => c.toppingColor = v)
        .Key("normalCakeTexture", LevelValues.Texture, (c, v) => c.normalCakeTexture = v, orElse: Plain)
        .Key("normalCakeColor", LevelValues.Colour, (c, v) => c.normalCakeColor = v, orElse: c => c.cakeColor)
        .Key("normalToppingTexture", LevelValues.Texture, (c, v) => c.normalToppingTexture = v, orElse: Plain)
        .Key("normalToppingColor", LevelValues.Colour, (c, v) => c.normalToppingColor = v, orElse: c => c.toppingColor)
        .Key("cakeTextureScale", LevelValues.Vector2, (c, v) => c.cakeTextureScale = v)
        .Key("cakeTextureOffset", LevelValues.Vector2, (c, v) => c.cakeTextureOffset = v)
        .Key("toppingTextureScale", LevelValues.Vector2, (c, v) => c.toppingTextureScale = v)
        .Key("toppingTextureOffset", LevelValues.Vector2, (c, v) => c.toppingTextureOffset = v)
        .Key("velocityMap", LevelValues.Base64, (c, v) => c.velocityMap = v)
        .Key("surfaces", new NodeListValue<CakeSurface>(SurfaceSchema.Table, SurfaceSchema.Create, 1, LevelLimits.MaxSurfaces),
            (c, v) => c.surfaces = v, required: true)
        .Key("children", ObjectSchema.Children, (_, _) => { });

    /// <summary>A new layer object, named "Layer N" unless the file names it; its body comes first among its children.</summary>
    public static Cake Create(Transform? parent, int index)
    {
        var go = new GameObject($"Layer {index + 1}", parent);
        var cake = go.AddComponent<Cake>();
        cake.layerTransform = new GameObject("Body", go.Transform).Transform;
        return cake;
    }

    private static Engine.Rendering.Texture2D Plain(Cake _) => CakeTextures.Get("plain");

    // The tier is also its collider and, unless the file gives another, its mirror-glaze body (with the polar uv); its diameter is
    // the stencil's unless the layer sets one.
    private static void SetMesh(Cake c, TierShape tier)
    {
        var m = tier.Build();
        c.cakeMesh = m;
        c.colliderMesh = m;
        c.edgeMesh = null;
        c.mirrorGlazeMesh = CakeMeshes.BuildMirror(tier.Shape, tier.Diameter, tier.Height, tier.Segments);
        c.diameter = tier.Diameter;
        // The shape's baked flow runs the glaze outward and down; a file's own map replaces it.
        c.velocityMap = FlowMap.ForShape(tier.Shape);
    }
}
