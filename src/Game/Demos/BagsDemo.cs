/*
 * Sets up its own camera and light, reads the skin catalogue and places one stand per skin in a
 * grid three wide. Each stand loads its skin by name and gets a Turn, which spins it from then on.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>Every pastry-bag skin of the catalogue, standing in four rows and turning slowly.</summary>
[Demo("bags", "the twelve pastry-bag skins of the shop")]
public sealed class BagsDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        PipingContent.Ensure(runtime);
        var root = new GameObject("BagsDemo");
        var camGo = new GameObject("Camera", root.Transform) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0.1f, 10.4f);
        camGo.Transform.LookAt(new Vector3(0, 0.1f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = Color.FromHex("F7E6EC");
        var sun = new GameObject("Light", root.Transform);
        sun.Transform.Rotation = MathX.Euler(-40f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.75f;
        light.Ambient = new Color(0.47f, 0.44f, 0.48f);

        var looks = PastrySkinFactory.ReadCatalogue(runtime);
        for (int i = 0; i < looks.Count; i++)
        {
            // Index 7 gives row 2, column 1: the middle of the third row, at x 0 and y -1.5.
            int row = i / 3, col = i % 3;
            var stand = new GameObject(looks[i].Name, root.Transform);
            // Nozzle down: the bag's -z axis points up.
            stand.Transform.LocalPosition = new Vector3((col - 1f) * 1.3f, 1.7f - row * 1.6f, 0);
            stand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            stand.Transform.LocalScale = new Vector3(0.78f);
            // A skin without a template leaves its stand empty and the rest still appear.
            Resources.LoadTemplate(PastryBag.SkinFolder + looks[i].Name)?.Instantiate(stand.Transform);
            stand.AddComponent<Turn>().Phase = i * 0.5f;
        }
        Log.Info($"bags demo: {looks.Count} skins");
    }

    private sealed class Turn : Behaviour
    {
        public float Phase;
        protected override void Update()
        {
            var t = Time.TimeSinceStart * 0.6f + Phase;
            // The whole rotation is rewritten each frame, so the nozzle-down tilt has to be
            // repeated. The right-hand factor applies first: tilt, then spin about the upright
            // axis, one turn in about 10.5 s.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
    }
}
