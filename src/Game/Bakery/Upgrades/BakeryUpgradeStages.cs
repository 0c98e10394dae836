using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;
using Pavo;
using static Pavo.ModelParts;

namespace Kestrova;

/// <summary>
/// Puts the bakery's upgrade stages into its room: the furniture under the "Items" anchor, the wall finishes under
/// "Walls" and the floors under "Floors" (each anchor at the middle of the room's floor, +z towards the camera),
/// every stage with its "Smoke" and "Sparks" effects, and an <see cref="UpgradeAreaController"/> that knows them.
/// </summary>
public static class BakeryUpgradeStages
{
    /// <summary>Where the furniture stands, relative to the room's floor centre, with its turn about y.</summary>
    public readonly record struct Placement(string Model, Vector3 At, float Yaw);

    /// <summary>The room the stages are made for: its back wall, side walls and ceiling (the bakery room's walls
    /// stand at x = ±5 and z = -4, 8 units high, open towards the camera).</summary>
    public readonly record struct Room(float HalfWidth, float BackZ, float FrontZ, float Height)
    {
        public static Room Bakery => new(5f, -4f, 10f, 8f);
    }

    /// <summary>The chandelier's glass drops hang down to about this height, inside the upgrade view.</summary>
    public const float ChandelierBottom = 6.1f;

    /// <summary>The furniture in purchase order, placed where the upgrade view sees it and clear of the counter
    /// and of the customers' way in along the back of the counter: the oven and the display case by the back
    /// wall, the coffee cart under the window, the plant and the cake stand in the back corners, the chandelier
    /// from the ceiling.</summary>
    public static Placement[] ItemPlacements(Room room) => new Placement[]
    {
        new("Oven", new Vector3(-2.75f, 0, room.BackZ + 0.55f), 0),
        new("DisplayCase", new Vector3(2.6f, 0, room.BackZ + 0.5f), 0),
        new("Plant", new Vector3(-1.45f, 0, room.BackZ + 1.4f), 0),
        new("CoffeeMachine", new Vector3(0f, 0, room.BackZ + 0.45f), 0),
        new("CakeStand", new Vector3(2.55f, 0, room.BackZ + 2.1f), -20),
        new("Chandelier", new Vector3(0, room.Height, -1.8f), 0),
    };

    public static UpgradeAreaController Build(Transform host, Transform itemsAnchor, Transform wallsAnchor, Transform floorsAnchor, int layer,
        Room? roomShape = null, GameObject? defaultWall = null, GameObject? defaultFloor = null)
    {
        var room = roomShape ?? Room.Bakery;
        var area = host.GameObject.GetComponent<UpgradeAreaController>() ?? host.GameObject.AddComponent<UpgradeAreaController>();
        foreach (var place in ItemPlacements(room))
        {
            var stage = Stage<UpgradeItems>(itemsAnchor, "Item" + area.items.Count + "_" + place.Model, layer,
                place.Model == "Chandelier" ? new Vector3(place.At.X, ChandelierBottom + 0.4f, place.At.Z) : place.At + new Vector3(0, 0.8f, 0), 1.2f);
            var model = place.Model == "Chandelier"
                ? BakeryFurniture.Chandelier(stage.Transform, layer, room.Height - ChandelierBottom - BakeryFurniture.ChandelierHeight)
                : BakeryFurniture.Build(place.Model, stage.Transform, layer)!;
            model.Transform.LocalPosition = place.At;
            model.Transform.LocalRotation = MathX.Euler(0, place.Yaw, 0);
            stage.showItem = model;
            area.items.Add(stage);
        }
        for (int i = 0; i < BakeryFinishes.WallNames.Length; i++)
        {
            var stage = Stage<UpgradeWalls>(wallsAnchor, "Wall" + i + "_" + BakeryFinishes.WallNames[i], layer, new Vector3(0, room.Height * 0.45f, room.BackZ + 0.8f), 3f);
            stage.showWall = WallFinish(stage.Transform, i, room, layer);
            if (defaultWall != null) stage.hideWall.Add(defaultWall);
            area.walls.Add(stage);
        }
        for (int i = 0; i < BakeryFinishes.FloorNames.Length; i++)
        {
            var stage = Stage<UpgradeFloors>(floorsAnchor, "Floor" + i + "_" + BakeryFinishes.FloorNames[i], layer, new Vector3(0, 0.3f, 0), 3f);
            stage.showFloor = FloorFinish(stage.Transform, i, room, layer);
            if (defaultFloor != null) stage.hideFloor.Add(defaultFloor);
            area.floors.Add(stage);
        }
        return area;
    }

    /// <summary>A stage object whose first child holds its effects; the shown object is added after it.</summary>
    private static T Stage<T>(Transform anchor, string name, int layer, Vector3 fxAt, float fxSize) where T : UpgradeStage, new()
    {
        var go = new GameObject(name, anchor) { Layer = layer };
        var fx = new GameObject("Fx", go.Transform) { Layer = layer };
        fx.Transform.LocalPosition = fxAt;
        Smoke(fx.Transform, fxSize, layer);
        Sparks(fx.Transform, fxSize, layer);
        return go.AddComponent<T>();
    }

    /// <summary>One soft puff of pale smoke round the new stage.</summary>
    private static void Smoke(Transform fx, float size, int layer)
    {
        var e = ParticlePresets.Smoke(Vector3.Zero, fx);
        e.GameObject.Name = "Smoke";
        e.GameObject.Layer = layer;
        e.MakeOneShot(0.5f, new ParticleBurst(0f, 16, 20));
        e.MaxParticles = 24;
        e.StartLifetime = new MinMaxCurve(0.9f, 1.4f);
        e.StartSpeed = new MinMaxCurve(0.6f * size, 1.2f * size);
        e.StartSize = new MinMaxCurve(0.5f * size, 0.8f * size);
        e.Drag = 2.5f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.5f * size };
        e.GameObject.SetActive(false);
    }

    /// <summary>Golden glints that twinkle over the new stage.</summary>
    private static void Sparks(Transform fx, float size, int layer)
    {
        var e = ParticlePresets.Sparkles(Vector3.Zero, fx);
        e.GameObject.Name = "Sparks";
        e.GameObject.Layer = layer;
        e.MakeOneShot(0.8f, new ParticleBurst(0f, 14, 18), new ParticleBurst(0.35f, 8, 10));
        e.MaxParticles = 32;
        e.StartSize = new MinMaxCurve(0.25f * size, 0.5f * size);
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.9f * size, FromShell = true };
        e.GameObject.SetActive(false);
    }

    public const float WallRepeat = 3f;

    /// <summary>Wallpaper on the back and side walls, a panelled wainscot below and a moulding along the top.</summary>
    public static GameObject WallFinish(Transform parent, int stage, Room room, int layer)
    {
        var root = new GameObject("Walls", parent) { Layer = layer };
        var t = root.Transform;
        float w = room.HalfWidth * 2f, depth = room.FrontZ - room.BackZ, h = room.Height;
        var paper = Material.Create("Lit", Color.White, BakeryFinishes.Wall(stage));
        paper.Name = "wallpaper " + BakeryFinishes.WallNames[stage];
        paper.SetFloat("_Rim", 0f);
        // One pattern repeat per WallRepeat units.
        paper.MainTextureScale = new Vector2(w / WallRepeat, h / WallRepeat);
        var sidePaper = new Material(paper) { MainTextureScale = new Vector2(depth / WallRepeat, h / WallRepeat) };
        var back = Part(t, "Back", BakeryFurniture.M($"wallQuad{w}/{h}", () => MeshFactory.Quad(w, h)), paper, new Vector3(0, h * 0.5f, room.BackZ), layer);
        back.CastShadows = false;
        for (int side = -1; side <= 1; side += 2)
        {
            var s = Part(t, side < 0 ? "Left" : "Right", BakeryFurniture.M($"wallQuad{depth}/{h}", () => MeshFactory.Quad(depth, h)), sidePaper,
                new Vector3(side * room.HalfWidth, h * 0.5f, (room.BackZ + room.FrontZ) * 0.5f), layer);
            s.Transform.LocalRotation = MathX.Euler(0, -side * 90f, 0);
            s.CastShadows = false;
        }
        var trim = BakeryFurniture.Mat(BakeryFinishes.WallTrims[stage], 0.15f);
        var panel = BakeryFurniture.Mat(BakeryFinishes.WallPanels[stage], 0.15f);
        var inset = BakeryFurniture.Mat(BakeryFinishes.WallInsets[stage], 0.15f);
        const float wainscot = 1.3f;
        // Back wall: a wainscot board, its rail and raised panels; the sides get the board and rail.
        Part(t, "Wainscot", BakeryFurniture.M($"wains{w}", () => MeshFactory.RoundedBox(new Vector3(w, wainscot, 0.12f), 0.03f)), panel,
            new Vector3(0, wainscot * 0.5f, room.BackZ + 0.06f), layer);
        Part(t, "Rail", BakeryFurniture.M($"rail{w}", () => MeshFactory.RoundedBox(new Vector3(w, 0.12f, 0.2f), 0.05f)), trim,
            new Vector3(0, wainscot + 0.04f, room.BackZ + 0.1f), layer);
        int panels = (int)(w / 1.4f);
        float pw = w / panels;
        for (int i = 0; i < panels; i++)
            Part(t, "Panel", BakeryFurniture.M($"panel{pw}", () => MeshFactory.RoundedBox(new Vector3(pw * 0.72f, wainscot * 0.6f, 0.06f), 0.05f)), inset,
                new Vector3(-room.HalfWidth + pw * (i + 0.5f), wainscot * 0.48f, room.BackZ + 0.13f), layer);
        Part(t, "Cornice", BakeryFurniture.M($"cornice{w}", () => MeshFactory.RoundedBox(new Vector3(w, 0.22f, 0.25f), 0.08f)), trim,
            new Vector3(0, h - 0.11f, room.BackZ + 0.12f), layer);
        for (int side = -1; side <= 1; side += 2)
        {
            var sw = Part(t, "SideWainscot", BakeryFurniture.M($"wains{depth}", () => MeshFactory.RoundedBox(new Vector3(depth, wainscot, 0.12f), 0.03f)), panel,
                new Vector3(side * (room.HalfWidth - 0.06f), wainscot * 0.5f, (room.BackZ + room.FrontZ) * 0.5f), layer);
            sw.Transform.LocalRotation = MathX.Euler(0, 90, 0);
            var sr = Part(t, "SideRail", BakeryFurniture.M($"rail{depth}", () => MeshFactory.RoundedBox(new Vector3(depth, 0.12f, 0.2f), 0.05f)), trim,
                new Vector3(side * (room.HalfWidth - 0.1f), wainscot + 0.04f, (room.BackZ + room.FrontZ) * 0.5f), layer);
            sr.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        }
        return root;
    }

    /// <summary>The floor covering the room, with a skirting board along the walls in the floor's trim.</summary>
    public static GameObject FloorFinish(Transform parent, int stage, Room room, int layer)
    {
        var root = new GameObject("Floor", parent) { Layer = layer };
        float w = room.HalfWidth * 2f, depth = room.FrontZ - room.BackZ;
        var m = Material.Create("Lit", Color.White, BakeryFinishes.Floor(stage));
        m.Name = "floor " + BakeryFinishes.FloorNames[stage];
        m.SetFloat("_Rim", 0f);
        float tile = stage == 0 ? 3f : 2.2f;
        m.MainTextureScale = new Vector2(w / tile, depth / tile);
        var f = Part(root.Transform, "Surface", BakeryFurniture.M($"floorQuad{w}/{depth}", () => MeshFactory.Quad(w, depth)), m,
            new Vector3(0, 0.005f, (room.BackZ + room.FrontZ) * 0.5f), layer);
        f.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        var skirting = BakeryFurniture.Mat(stage == 0 ? "C79A77" : "FFFFFF", 0.1f);
        Part(root.Transform, "Skirting", BakeryFurniture.M($"skirt{w}", () => MeshFactory.RoundedBox(new Vector3(w, 0.16f, 0.08f), 0.03f)), skirting,
            new Vector3(0, 0.08f, room.BackZ + 0.2f), layer);
        return root;
    }
}
