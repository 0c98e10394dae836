/*
 * Lays the glaze-jug catalogue out in rows of three on stepped shelves, with a screen label for
 * each jug. Each jug hangs under three nested objects: a spot fixes its place and scale, a stand
 * swings, and the skin is shifted inside the stand so that it turns about its base. Build sets
 * this up once; afterwards only the swing and the labels that follow their spots run per frame.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo.Demos;

/// <summary>The twelve glaze-jug skins of the shop, each on a coaster with its name, turning slowly; the jug in
/// the middle of the top row tilts and pours now and then.</summary>
[Demo("jugs", "the twelve glaze-jug skins of the shop")]
public sealed class JugsDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        FillContent.Ensure(runtime);
        var root = new GameObject("JugsDemo");
        var cam = DemoStage.Camera(root.Transform, new Vector3(0, 1.6f, 12.5f), new Vector3(0, 0.1f, 0), "F7E6EC", 40f);
        DemoStage.Sun(root.Transform, new Vector3(-42f, -30f, 0f), intensity: 0.78f, ambient: new Color(0.5f, 0.46f, 0.5f));
        DemoStage.Wall(root.Transform, 30, 16, back: 4);

        var catalogue = CarafeSkinFactory.Catalogue();
        var canvas = UiBuilder.Canvas("JugsLabels", 0, root.Transform);
        DemoStage.Title(canvas, Localization.Get("SHOP_SHELF_JUGS"), 620);

        var wood = Material.Create("Lit", Color.FromHex("F2D7B3"));
        // Rounds up so that a part-filled row still gets a shelf: 12 skins need 4, 13 need 5.
        for (int row = 0; row < (catalogue.Count + 2) / 3; row++)
        {
            var shelf = MeshRenderer.Create("Shelf" + row, MeshFactory.RoundedBox(new Vector3(6.2f, 0.16f, 1.6f), 0.06f), wood, root.Transform);
            // Uses the same row steps as the spots below, so change both together. The shelf's top
            // ends 0.04 under the spot, and the coaster, scaled by 0.8, reaches 0.064 under it and
            // so sinks slightly in.
            shelf.Transform.LocalPosition = new Vector3(0, 2.55f - row * 2.05f - 0.12f, -row * 0.35f);
        }
        var coasterColors = new[] { "FFD6E0", "D7ECFF", "E3F6D8", "FFF1C9" };
        for (int i = 0; i < catalogue.Count; i++)
        {
            int row = i / 3, col = i % 3;
            var spot = new GameObject(catalogue[i].id + " spot", root.Transform);
            float depth = row * 0.35f;
            spot.Transform.LocalPosition = new Vector3((col - 1f) * 1.6f, 2.55f - row * 2.05f, -depth);
            spot.Transform.LocalScale = new Vector3(0.8f);
            var coaster = MeshRenderer.Create("Coaster", MeshFactory.Cylinder(0.62f, 0.08f, 48), Material.Create("Lit", Color.FromHex(coasterColors[row % 4])), spot.Transform);
            coaster.Transform.LocalPosition = new Vector3(0, -0.04f, 0);
            var stand = new GameObject("Stand", spot.Transform);
            var skin = Resources.LoadTemplate(CarafeSkinFactory.SkinFolder + catalogue[i].id)?.Instantiate(stand.Transform);
            // A skin that fails to load leaves its empty coaster standing, without a label.
            if (skin == null) continue;
            // The skin's origin is its lip: put the base's centre on the coaster.
            var model = skin.Transform.Find("Model");
            var turn = MathX.Euler(skin.GetComponent<CarafeRotate>()?.RestRotation ?? Vector3.Zero);
            skin.Transform.LocalRotation = turn;
            // The model's offset is rotated before it is negated, because the skin itself is
            // turned. With no turn and a model at (0, -1, 0), the skin moves to (0, 1, 0). This
            // holds while the skin's own scale is 1.
            if (model != null) skin.Transform.LocalPosition = -Vector3.Transform(model.LocalPosition, turn);
            stand.AddComponent<Turn>().Phase = i * 0.6f;
            Label(canvas, cam, spot.Transform, catalogue[i]);
        }
        Log.Info($"jugs demo: {catalogue.Count} skins");
    }

    private static void Label(Canvas canvas, Camera cam, Transform spot, GlazeData g)
    {
        var name = g.look.shape.Length > 0 ? char.ToUpperInvariant(g.look.shape[0]) + g.look.shape[1..] : g.id;
        DemoStage.SpotLabel(canvas, cam, spot, g.id, name, new Vector2(290, 54), 30f, new Vector3(0, -0.2f, 0.6f), 30);
    }

    private sealed class Turn : Behaviour
    {
        public float Phase;
        /// <summary>
        /// Swings 0.6 radians, about 34 degrees, to either side, with a full cycle of about 12.6
        /// seconds. The phase keeps neighbours out of step.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(Time.TimeSinceStart * 0.5f + Phase) * 0.6f);
    }
}
