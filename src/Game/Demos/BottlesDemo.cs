/*
 * Builds the shelves, then gives each catalogue entry a spot, a skin and a filling, stands it on
 * its shelf and labels it on a canvas. Fill sets up a temporary Sprinkles option that loads the
 * bottle, after which the bottle is put back under its spot. Order matters per shaker: fill, reset
 * the pose, measure, lift.
 */
using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Engine.UI;

namespace Pavo.Demos;

/// <summary>The twelve sprinkle shakers of the shop on three shelves, each filled with a different kind of
/// sprinkles, turning slowly; every few seconds one gives a little shake.</summary>
[Demo("bottles", "the twelve sprinkle shakers of the shop, filled")]
public sealed class BottlesDemo : IDemo
{
    /// <summary>
    /// One set per shaker, reused after the eighth: shaker 8 takes set 0 again.
    /// </summary>
    private static readonly string[][] Colours =
    {
        new[] { "FF6FA8", "FFD54F", "4FC3F7", "81C784", "BA68C8" }, new[] { "FFFFFF", "F8BBD0", "B3E5FC" },
        new[] { "FFF8E1", "FFE0B2", "F8BBD0" }, new[] { "FFD54F", "FF8A65", "F06292" }, new[] { "EF5350", "F8BBD0" },
        new[] { "80DEEA", "CE93D8", "FFF59D", "A5D6A7" }, new[] { "FFFFFF", "E1F5FE" }, new[] { "5D4037", "8D6E63" },
    };

    public void Build(Runtime runtime)
    {
        SprinkleContent.Ensure(runtime);
        var root = new GameObject("BottlesDemo");
        var cam = DemoStage.Camera(root.Transform, new Vector3(0, -0.2f, 15.2f), new Vector3(0, -0.45f, 0), "F7E6EC", 40f);
        DemoStage.Sun(root.Transform, new Vector3(-40f, -28f, 0f), intensity: 0.8f, ambient: new Color(0.52f, 0.48f, 0.52f));
        DemoStage.Wall(root.Transform, 30, 26, back: 4);

        var catalogue = BottleSkinFactory.Catalogue();
        var canvas = UiBuilder.Canvas("BottleLabels", 0, root.Transform);
        DemoStage.Title(canvas, Localization.Get("SHOP_SHELF_SHAKERS"), 680);

        var wood = Material.Create("Lit", Color.FromHex("F2D7B3"));
        const int perRow = 3;
        // Rounds up, so a part-filled row still gets a shelf: 10 shakers need 4.
        int rows = (catalogue.Count + perRow - 1) / perRow;
        for (int row = 0; row < rows; row++)
        {
            var shelf = MeshRenderer.Create("Shelf" + row, MeshFactory.RoundedBox(new Vector3(5.8f, 0.16f, 1.6f), 0.06f), wood, root.Transform);
            // The extra 0.08 is half the board's thickness, which puts its top face at the height
            // of the spots. Each lower row stands 0.3 further back.
            shelf.Transform.LocalPosition = new Vector3(0, 2.1f - row * 2.1f - 0.08f, -row * 0.3f);
        }
        for (int i = 0; i < catalogue.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            var spot = new GameObject(catalogue[i].id + " spot", root.Transform);
            spot.Transform.LocalPosition = new Vector3((col - 1f) * 1.85f, 2.1f - row * 2.1f, -row * 0.3f);
            spot.Transform.LocalScale = new Vector3(1.1f);
            var skin = Resources.LoadTemplate(BottleSkinFactory.SkinFolder + catalogue[i].id)?.Instantiate(spot.Transform);
            var bottle = skin?.GetComponent<Bottle>();
            // Without a skin or its Bottle there is nothing to fill, so the spot stays empty and
            // unlabelled.
            if (skin == null || bottle == null) continue;
            Fill(spot.Transform, bottle, i);
            // The skin hangs from its cap; stand it on the shelf by its lowest point.
            skin.Transform.LocalPosition = Vector3.Zero;
            skin.Transform.LocalRotation = Quaternion.Identity;
            // Finds the lowest point over all renderers, in world space and after the pose reset,
            // since filling may have moved the skin. With no renderer it stays infinite and the
            // lift is skipped. A bottom at 1.4 over a spot at 2.1 lifts the skin by 0.7.
            float bottom = float.PositiveInfinity;
            foreach (var r in skin.GetComponentsInChildren<Renderer>()) bottom = MathF.Min(bottom, r.WorldBounds.Min.Y);
            if (float.IsFinite(bottom)) skin.Transform.Position += new Vector3(0, spot.Transform.Position.Y - bottom, 0);
            spot.AddComponent<Turn>().Phase = i * 0.7f;
            Label(canvas, cam, spot.Transform, catalogue[i]);
        }
        Log.Info($"bottles demo: {catalogue.Count} shakers");
    }

    // Each shaker holds a different kind, in its own colours.
    private static void Fill(Transform spot, Bottle bottle, int i)
    {
        var kinds = SprinklePieceMeshes.Kinds;
        var holder = new GameObject("Option", spot);
        var option = holder.AddComponent<Sprinkles>();
        // Kinds and colours wrap separately, each by the length of its own list.
        option.objects = new SprinkleObject?[] { SprinkleContent.Template(kinds[i % kinds.Length]) };
        var c = Colours[i % Colours.Length];
        option.color = SprinkleOption.Palette(Array.ConvertAll(c, Color.FromHex));
        float size = kinds[i % kinds.Length] is "stars" or "hearts" or "confetti" ? 0.075f : 0.06f;
        // Sizes run from 85 to 115 percent of the base: 0.06 gives 0.051 to 0.069.
        option.objectSizeX = option.objectSizeY = option.objectSizeZ = AnimationCurve.Linear(0, size * 0.85f, 1, size * 1.15f);
        // Objects, colours and sizes are all set before Init, and ShowBottle comes after it.
        option.Init();
        option.ShowBottle(bottle, 0);
        // Back from the rig onto the shelf spot.
        bottle.Transform.SetParent(spot, false);
        // The bottle now hangs from the spot beside the holder, so hiding the holder does not hide
        // the bottle.
        holder.SetActive(false);
    }

    /// <summary>
    /// An empty name falls back to the id.
    /// </summary>
    private static void Label(Canvas canvas, Camera cam, Transform spot, StorageSkin s) =>
        DemoStage.SpotLabel(canvas, cam, spot, s.id, Words(s.name.Length > 0 ? s.name : s.id), new Vector2(250, 50), 28f, new Vector3(0, -0.24f, 0.8f), 28);

    // "TallShaker" reads "Tall Shaker".
    private static string Words(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // Only a capital straight after a lower-case letter gets a space, so a run of capitals
            // stays together.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    private sealed class Turn : Behaviour
    {
        public float Phase;
        /// <summary>
        /// Sways between -0.15 and 0.85 radians, so the shaker never turns its back.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(Time.TimeSinceStart * 0.5f + Phase) * 0.5f + 0.35f);
    }
}
