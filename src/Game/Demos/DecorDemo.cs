/*
 * Builds a static showcase of small decorations, big toppers and their icons; no behaviour is
 * added here, so all the work happens in one Build call. The id arrays of the two model classes
 * drive it: each array is walked once to place the models, then both are joined into one list for
 * the icon grid. The content is ensured first because the models and icons are requested from it
 * afterwards. Positions are computed from the array lengths, so a new id respaces the ring or
 * shelf by itself.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo.Demos;

/// <summary>Every small decoration standing on a ring round the tier's top, the candles and sparkler lit, the
/// toppers on a shelf behind, and a strip of the icons rendered from the models.</summary>
[Demo("decor", "candles, sweets and big toppers built from meshes, with their icons")]
public sealed class DecorDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        DecorContent.Ensure(runtime);
        var root = new GameObject("DecorDemo");
        DemoStage.Camera(root.Transform, new Vector3(0, 6.2f, 8.4f), new Vector3(0, 1.3f, 0), "F7E6EC", 42f);
        DemoStage.Sun(root.Transform, new Vector3(-45f, -30f, 0f), intensity: 0.8f, ambient: new Color(0.5f, 0.46f, 0.5f));
        DemoStage.Wall(root.Transform, 30, 16, back: 5);
        DemoStage.TableAndTier(root.Transform, 2.2f, 1.1f, "FFF1E6");

        // The small pieces on a ring, the candles lit with the four kinds of fire in turn.
        var ids = MiniDecorModels.Ids;
        int lit = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            // Spreads the pieces evenly over a full turn; piece 0 is at +Z, on the camera's side.
            // Odd indices take the 1.25 radius and even ones 1.85, both inside the tier's 2.2, and
            // y = 1.1 is the tier's top.
            float a = i / (float)ids.Length * MathF.Tau;
            bool inner = i % 2 == 1;
            float r = inner ? 1.25f : 1.85f;
            var piece = DecorContent.Mini(ids[i], root.Transform);
            piece.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, 1.1f, MathF.Cos(a) * r);
            piece.Transform.LocalScale = new Vector3(1.3f);
            var fire = piece.Transform.Find(MiniDecorModels.FireNode);
            if (fire == null) continue;
            // The counter advances only for pieces that have a fire node and are not the sparkler,
            // so counts 0 and 1 burn red, 2 light blue, 3 and 4 red again. The loop below then
            // leaves only the matching fire active.
            var want = ids[i] == "sparkler" ? TypeFire.FireworkRed : (lit++ % 3 == 2 ? TypeFire.CandlesLightBlue : TypeFire.CandlesLightRed);
            foreach (var f in fire.GameObject.GetComponentsInChildren<CandlesFireType>(true))
                f.GameObject.SetActive(f.typeFire == want);
        }

        // The toppers on a shelf behind the cake.
        var shelf = MeshRenderer.Create("Shelf", MeshFactory.RoundedBox(new Vector3(12f, 0.2f, 1.6f), 0.08f), Material.Create("Lit", Color.FromHex("F2D7B3")), root.Transform);
        shelf.Transform.LocalPosition = new Vector3(0, 1.7f, -3.2f);
        var big = BigDecorModels.Ids;
        for (int i = 0; i < big.Length; i++)
        {
            var topper = DecorContent.Big(big[i], root.Transform);
            // Centres the row on x = 0: three toppers stand at -1.45, 0 and 1.45. The height of
            // 1.8 is the shelf's centre, 1.7, plus half its 0.2 thickness.
            topper.Transform.LocalPosition = new Vector3((i - (big.Length - 1) / 2f) * 1.45f, 1.8f, -3.2f);
            topper.Transform.LocalScale = new Vector3(0.95f);
        }

        // The icon strip.
        var canvas = UiBuilder.Canvas("DecorIcons", 0, root.Transform);
        var all = new List<(string Folder, string Id)>();
        foreach (var id in ids) all.Add((DecorContent.MiniFolder, id));
        foreach (var id in big) all.Add((DecorContent.BigFolder, id));
        const float cell = 104f;
        int perRow = 10;
        for (int i = 0; i < all.Count; i++)
        {
            var icon = DecorContent.Icon(all[i].Folder, all[i].Id);
            var bg = UiBuilder.Panel(canvas.Transform, all[i].Id + " icon", new Color(1, 1, 1, 0.85f), new Vector2(cell - 8, cell - 8), 22, shadow: false);
            int row = i / perRow, col = i % perRow;
            // Rows fill from the top down, measured from the canvas's bottom edge: row 0 is at
            // 278, row 2 at 70. A fourth row would land at -34, so the strip holds thirty icons.
            bg.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(cell - 8, cell - 8), new Vector2((col - (perRow - 1) / 2f) * cell, 70 + (2 - row) * cell));
            var img = UiBuilder.Image(bg.Transform, "Icon", icon, Color.White, new Vector2(cell - 16, cell - 16));
            img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(cell - 16, cell - 16), Vector2.Zero);
        }
        Log.Info($"decor demo: {ids.Length} small pieces, {big.Length} toppers");
    }
}
