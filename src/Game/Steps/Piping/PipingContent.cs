using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Pavo.Rewards;

namespace Pavo;

/// <summary>
/// Resources of the piping tools, registered once per runtime: the pastry-bag skins, the stroke template, the
/// glitter stroke material and (unless the level content brings its own) the chest key.
/// </summary>
public static class PipingContent
{
    private sealed class Registered { }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        PastrySkinFactory.Register(runtime);
        var res = runtime.Resources;
        if (!res.Exists(StrokeDisplay.TemplatePath)) res.RegisterTemplate(StrokeDisplay.TemplatePath, StrokeDisplay.BuildTemplate);
        if (!res.Exists(AssetManager.GlitterStrokePath)) res.Register<Material>(AssetManager.GlitterStrokePath, GlitterStroke);
        if (!res.Exists(Key.ResourcePath)) res.RegisterTemplate(Key.ResourcePath, Key.BuildTemplate);
    }

    private static Material GlitterStroke()
    {
        var m = Material.Create("Cream", Color.White);
        m.Name = "glitter cream";
        m.SetFloat(StrokeDisplay.BrightProperty, 0);
        m.SetFloat("_Glitter", 1f);
        m.SetFloat("_Specular", 0.35f);
        return m;
    }

    /// <summary>
    /// The pastry bag: the body that drops and lifts, the spinning skin holder, the cream at the nozzle, a sensor
    /// body on the tool layer that keys react to while the bag pipes, crumbs of cream and the
    /// completion sparkle. Everything on render layer <paramref name="layer"/>.
    /// </summary>
    public static PastryBag BuildBag(Transform? parent, int layer = 8)
    {
        var root = new GameObject("PastryBag", parent) { Layer = layer };
        var bagGo = new GameObject("Bag", root.Transform) { Layer = layer };
        var rotateGo = new GameObject("Rotate", bagGo.Transform) { Layer = layer };

        var tipGo = new GameObject("Tip", root.Transform) { Layer = layer };
        var creamMat = Material.Create("Cream", Color.White);
        creamMat.Name = "nozzle cream";
        var blob = MeshRenderer.Create("Cream", MeshFactory.Sphere(0.06f, 16, 10), creamMat, tipGo.Transform);
        blob.GameObject.Layer = layer;
        blob.Transform.LocalPosition = new Vector3(0, 0, -0.06f);
        blob.Transform.LocalScale = new Vector3(1f, 1f, 1.3f);
        tipGo.SetActive(false);
        // The sensor stays in the physics world for good (keys check that the bag is piping); switching a
        // body's object on and off every press would churn the world.
        var sensorGo = new GameObject("Sensor", root.Transform) { Layer = PastryBag.ToolPhysicsLayer };
        var body = sensorGo.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sensor = sensorGo.AddComponent<SphereCollider>();
        sensor.Radius = 0.25f;

        var fx = ParticlePresets.SugarDust(new Vector3(0, 0, -0.08f), root.Transform);
        fx.GameObject.Layer = layer;
        fx.RateOverTime = 0;
        var complete = ParticlePresets.Sparkles(new Vector3(0, 0, -0.8f), root.Transform);
        complete.GameObject.Layer = layer;
        complete.GameObject.SetActive(false);

        var bag = root.AddComponent<PastryBag>();
        bag.bagTransform = bagGo.Transform;
        bag.rotateTransform = rotateGo.Transform;
        bag.tip = tipGo;
        bag.fx = fx;
        bag.completeFX = complete.GameObject;
        return bag;
    }
}
