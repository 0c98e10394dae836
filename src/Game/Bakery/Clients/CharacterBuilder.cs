/*
 * Builds a customer from primitive meshes as a tree of nodes, and can then reduce what the figure
 * costs to draw. Build makes a Kit of materials, then legs, torso, head and arms, and adds the
 * extras last because they hang on nodes made before. MergeParts joins the small opaque parts
 * under each node into one mesh per material. AddLowDetail expects a figure that is already
 * merged: it builds and merges a coarse twin, pairs the two part by part in order, and hands the
 * coarse meshes over.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// Builds a chibi person from a <see cref="ClientLook"/>: a big round head with a painted face over a small body,
/// hair, clothes and extras in the look's colours. The figure is modelled facing +z about
/// <see cref="ModelHeight"/> units tall, and stands under a "Figure" node turned to face the root's forward
/// (-z) and scaled by <see cref="FigureScale"/>. The parts the clips move are "Figure/Rig", ".../Head",
/// ".../ArmL", ".../ArmR", ".../LegL" and ".../LegR".
/// </summary>
public static class CharacterBuilder
{
    public const float FigureScale = 3.2f, ModelHeight = 1.75f;
    /// <summary>
    /// Heights are in model units above the ground, before FigureScale. The leg, arm and head nodes
    /// sit at these joints, so turning a node swings its part about the hip, shoulder or neck.
    /// </summary>
    public const float HeadRadius = 0.36f, HeadHeight = 1.3f, HipHeight = 0.52f, ShoulderHeight = 0.93f;
    public const string RigPath = "Figure/Rig";
    private const int Layer = 0;

    /// <summary>The built figure: its root, the rig, the parts the behaviours need.</summary>
    public sealed class Figure
    {
        public GameObject Root = null!;
        /// <summary>
        /// Only the right hand is kept here; the left one is found by its name "Hand" under ArmL.
        /// </summary>
        public Transform Rig = null!, Head = null!, ArmL = null!, ArmR = null!, HandR = null!;
        /// <summary>
        /// This reference outlives MergeParts only because the face is not opaque; a part that gets
        /// joined is destroyed along with its renderer.
        /// </summary>
        public MeshRenderer Face = null!;
        /// <summary>
        /// Height above the root's origin with the figure's scale applied. Hair and hats are not
        /// counted.
        /// </summary>
        public float TopOfHead;
    }

    /// <summary>Builds the figure; <paramref name="detail"/> under 1 divides its curved parts more coarsely.</summary>
    public static Figure Build(ClientLook look, Transform? parent, float detail = 1f)
    {
        var f = new Figure { Root = new GameObject(look.Name, parent) };
        // One kit serves the whole figure, so parts of the same colour share a material and can be
        // joined later.
        var k = new Kit(look, detail);
        var figure = new GameObject("Figure", f.Root.Transform).Transform;
        // The half turn also swaps sides: ArmL, at −x in the model, ends up on the root's +x side.
        figure.LocalRotation = MathX.Euler(0, 180f, 0);
        // Width stretches x only, while Height scales the three axes. Height 1.1 and Width 1.2
        // give 3.2 × 1.1 × 1.2 = 4.224 across, and 3.52 for both height and depth.
        figure.LocalScale = new Vector3(FigureScale * look.Height * look.Width, FigureScale * look.Height, FigureScale * look.Height);
        var rig = f.Rig = new GameObject("Rig", figure).Transform;

        Legs(k, rig, look);
        Torso(k, rig, look);
        f.Head = Head(k, rig, look, out f.Face);
        (f.ArmL, f.ArmR, f.HandR) = Arms(k, rig, look);
        // Must come after the head, torso and arms: it looks up "Skull", "Torso" and the hands,
        // and a missing node would end in a null reference.
        Extras(k, f, look);
        // At Height 1 this is (1.3 + 0.36) × 3.2 = 5.312.
        f.TopOfHead = (HeadHeight + HeadRadius) * FigureScale * look.Height;
        return f;
    }

    /// <summary>A joined part under this many pixels across on screen draws from the coarse build: a customer at
    /// the counter keeps every curve, the same customer across the room or in a crowd costs half the triangles.</summary>
    public const float CoarseBelowPixels = 120f;
    /// <summary>
    /// Halves the segment counts, but does not push them under six: 40 become 20, 10 become 6
    /// rather than 5, and a count of 4 stays 4. Rounded boxes go from 4 edge steps to 2.
    /// </summary>
    public const float CoarseDetail = 0.5f;

    /// <summary>
    /// Gives every joined part under <paramref name="figure"/> (a figure of <paramref name="look"/> after
    /// <see cref="MergeParts"/>) the same part of a coarse build of the figure as its low-detail mesh. False, with
    /// a log line, when the two builds do not match part for part (the figure then always draws in full).
    /// </summary>
    public static bool AddLowDetail(Transform figure, ClientLook look)
    {
        // Detail changes only how finely the meshes are divided, not which parts are made, so the
        // same look should give the same tree. The twin has no parent and is removed at the end.
        var coarse = Build(look, null, CoarseDetail);
        var coarseFigure = coarse.Root.Transform.Find("Figure")!;
        // The twin has to be merged just as the figure was, or the two lists would differ in
        // length and names.
        MergeParts(coarseFigure);
        // The two lists are paired by index, which relies on both trees being walked in the same
        // order.
        var fine = figure.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        var low = coarseFigure.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        // With unequal lengths the loop below does not run at all, so low is not indexed past its
        // end. It also stops at the first pair that differs in name or lacks a mesh.
        bool matches = fine.Length == low.Length;
        for (int i = 0; matches && i < fine.Length; i++)
            matches = fine[i].GameObject.Name == low[i].GameObject.Name && fine[i].Mesh != null && low[i].Mesh != null;
        if (matches)
        {
            // Attaching starts only after the whole comparison has passed, so a mismatch leaves no
            // figure with some parts reduced and others not. A coarse mesh that saves no triangles
            // is not attached.
            for (int i = 0; i < fine.Length; i++)
                if (low[i].Mesh!.TriangleCount < fine[i].Mesh!.TriangleCount) fine[i].Mesh!.SetLowDetail(low[i].Mesh, CoarseBelowPixels);
        }
        else Log.Warning($"Customer '{look.Name}': the coarse build does not match the figure part for part; it draws in full detail.");
        // The twin's objects were needed only for the comparison and the hand-over, so they go
        // whether or not the parts matched.
        GameObject.DestroyImmediate(coarse.Root);
        return matches;
    }

    /// <summary>
    /// Joins the figure's little parts that move together: the leaf parts under each node that share a
    /// material become one mesh, so a person draws in a few dozen calls rather than a hundred. Transparent
    /// parts (the face, a veil) stay apart, drawn after the rest.
    /// </summary>
    public static int MergeParts(Transform node)
    {
        // Counts the renderers saved, not the meshes made: four parts joined into one add 3.
        int merged = 0;
        // Children are merged first, each within itself. Parts are not joined across nodes, so an
        // arm can still turn without dragging the torso's mesh along.
        for (int i = 0; i < node.ChildCount; i++) merged += MergeParts(node.GetChild(i));
        // Shadow casting is part of the key because the joined renderer has a single setting for
        // it; mixing the two would change the shadow of some parts.
        var groups = new Dictionary<(Material, bool), List<MeshRenderer>>();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            // This also keeps the named nodes such as "Skull", "Torso" and "Hand" in place, since
            // they have children.
            if (child.ChildCount > 0 || child.GameObject.ComponentCount != 2) continue; // a renderer and its mesh, nothing else
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (r?.SharedMaterial is not { } m || r.Mesh == null || m.Blend != BlendMode.Opaque) continue;
            var key = (m, r.CastShadows);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        // Joining waits until the groups are complete, because it adds and removes children of the
        // node that the loop above walks by index.
        foreach (var ((material, shadows), list) in groups)
        {
            // A part alone in its group gains nothing from joining and stays as it is.
            if (list.Count < 2) continue;
            var parts = new (Mesh, Matrix4x4)[list.Count];
            // The local matrix bakes each part's place, turn and scale into the vertices relative
            // to this node, which is why the joined part can sit at zero.
            for (int i = 0; i < list.Count; i++) parts[i] = (list[i].Mesh!, list[i].Transform.LocalMatrix);
            // The joined part takes the name of the first in its group, so the other parts can no
            // longer be found by name. AddLowDetail compares these names.
            var joined = ModelParts.Part(node, list[0].GameObject.Name, MeshCombiner.Combine(parts, node.GameObject.Name + " parts"), material, Vector3.Zero, Layer);
            joined.CastShadows = shadows;
            foreach (var r in list) GameObject.DestroyImmediate(r.GameObject);
            merged += list.Count - 1;
        }
        return merged;
    }

    // ---- body ----------------------------------------------------------------------------------------------

    private static void Legs(Kit k, Transform rig, ClientLook look)
    {
        foreach (var (name, s) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = new GameObject(name, rig).Transform;
            // The node is the hip joint and the parts hang below it. The sole comes to 0.52 − 0.47
            // − 0.09 × 0.62, just about ground level.
            leg.LocalPosition = new Vector3(0.105f * s, HipHeight, 0);
            // Under a dress or gown the legs are bare; with other outfits they take the colour of
            // the lower garment.
            k.Part(leg, "Leg", MeshFactory.Capsule(0.075f, 0.5f, k.S(14), k.S(4)), look.Outfit is Outfit.Dress or Outfit.Gown ? k.Skin : k.Bottom,
                new Vector3(0, -0.24f, 0));
            k.Part(leg, "Shoe", MeshFactory.Sphere(0.09f, k.S(16), k.S(10)), k.Shoes, new Vector3(0, -0.47f, 0.04f), new Vector3(1f, 0.62f, 1.45f));
        }
    }

    private static void Torso(Kit k, Transform rig, ClientLook look)
    {
        var torso = new GameObject("Torso", rig).Transform;
        torso.LocalPosition = new Vector3(0, HipHeight, 0);
        // Each point is a radius and a height from the hip, listed from the bottom up and ending
        // on the axis, which closes the top. Dress and gown begin at a wide radius, so their hem
        // stays open; the gown's, at −0.5, hangs 0.02 above the ground.
        Vector2[] profile = look.Outfit switch
        {
            Outfit.Dress => new Vector2[] { new(0.3f, -0.2f), new(0.31f, -0.17f), new(0.27f, 0f), new(0.2f, 0.2f), new(0.21f, 0.34f), new(0.17f, 0.44f), new(0.08f, 0.5f), new(0f, 0.51f) },
            Outfit.Gown => new Vector2[] { new(0.38f, -0.5f), new(0.39f, -0.46f), new(0.32f, -0.2f), new(0.23f, 0.05f), new(0.19f, 0.22f), new(0.21f, 0.36f), new(0.16f, 0.45f), new(0.07f, 0.5f), new(0f, 0.51f) },
            _ => new Vector2[] { new(0f, -0.06f), new(0.17f, -0.05f), new(0.22f, 0.02f), new(0.235f, 0.2f), new(0.22f, 0.38f), new(0.17f, 0.46f), new(0.08f, 0.5f), new(0f, 0.51f) },
        };
        k.Part(torso, "Body", MeshFactory.Revolve(profile, k.S(32)), k.Top, Vector3.Zero);
        if (look.Outfit is Outfit.Shirt or Outfit.Suit or Outfit.Cardigan)
            k.Part(torso, "Hips", MeshFactory.Revolve(new Vector2[] { new(0f, -0.1f), new(0.16f, -0.09f), new(0.21f, -0.02f), new(0.225f, 0.08f), new(0f, 0.09f) }, k.S(32)), k.Bottom, Vector3.Zero);
        if (look.Outfit == Outfit.Cardigan)
        {
            // A long skirt under an open cardigan.
            k.Part(torso, "Skirt", MeshFactory.Revolve(new Vector2[] { new(0.29f, -0.3f), new(0.3f, -0.27f), new(0.24f, 0f), new(0f, 0.02f) }, k.S(32)), k.Bottom, Vector3.Zero);
            // Here s counts up the front rather than left and right: −1 puts a button at 0.1 and 1
            // puts one at 0.3.
            foreach (var s in new[] { -1f, 1f })
                k.Part(torso, "Button", MeshFactory.Sphere(0.022f, k.S(10), k.S(6)), k.AccentMat, new Vector3(0, 0.1f + 0.1f * (s + 1), 0.225f));
        }
        if (look.Outfit == Outfit.Suit)
        {
            // Shirt front and lapels over the jacket.
            k.Part(torso, "ShirtFront", MeshFactory.Sphere(0.1f, k.S(16), k.S(10)), k.White, new Vector3(0, 0.36f, 0.17f), new Vector3(0.8f, 1.2f, 0.45f));
            foreach (var s in new[] { -1f, 1f })
                k.Part(torso, "Lapel", MeshFactory.RoundedBox(new Vector3(0.07f, 0.2f, 0.03f), 0.012f, k.R(4)), k.TopDark, new Vector3(0.075f * s, 0.33f, 0.2f), null, MathX.Euler(-12f, 0, 16f * s));
        }
        if (look.Outfit == Outfit.Gown)
            k.Part(torso, "Sash", MeshFactory.Torus(0.205f, 0.022f, k.S(32), k.S(8)), k.AccentMat, new Vector3(0, 0.12f, 0), new Vector3(1f, 1f, 1f));
        if (look.Outfit == Outfit.Dress)
            k.Part(torso, "Collar", MeshFactory.Torus(0.12f, 0.03f, k.S(24), k.S(8)), k.White, new Vector3(0, 0.47f, 0.01f), new Vector3(1f, 1f, 1f), MathX.Euler(-8f, 0, 0));
        k.Part(torso, "Neck", MeshFactory.Cylinder(0.07f, 0.14f, k.S(16)), k.Skin, new Vector3(0, 0.55f, 0));
    }

    private static Transform Head(Kit k, Transform rig, ClientLook look, out MeshRenderer face)
    {
        var head = new GameObject("Head", rig).Transform;
        head.LocalPosition = new Vector3(0, HeadHeight, 0);
        var skull = new GameObject("Skull", head).Transform;
        // The stretch sits on this inner node, not on Head, so it shapes the skull with its hair
        // and hats while Head itself stays unscaled.
        skull.LocalScale = new Vector3(1.06f, 0.96f, 1f);
        k.Part(skull, "HeadMesh", MeshFactory.Sphere(HeadRadius, k.S(40), k.S(20)), k.Skin, Vector3.Zero);
        // The patch is 1.2% larger than the head, so the painted face lies just over the skin
        // instead of sharing its surface. It starts with the first face of PetFaces, and its
        // renderer goes out to Figure.Face.
        face = MeshRenderer.Create("Face", ModelParts.FacePatch(HeadRadius * 1.012f, name: "client face"),
            ModelParts.FaceMaterial(PetFaces.All[0], "client face"), skull);
        face.CastShadows = false;
        // The face does not go through Kit.Part, which would have set the layer.
        face.GameObject.Layer = Layer;
        foreach (var s in new[] { -1f, 1f })
            k.Part(skull, "Ear", MeshFactory.Sphere(0.07f, k.S(12), k.S(8)), k.Skin, new Vector3(0.35f * s, -0.03f, -0.01f), new Vector3(0.6f, 1f, 0.8f));
        k.Part(skull, "Nose", MeshFactory.Sphere(0.035f, k.S(12), k.S(8)), k.SkinDark, ModelParts.SurfacePoint(HeadRadius, 0, -8f, 1.0f), new Vector3(1.2f, 0.9f, 0.8f));
        Hair(k, skull, look);
        // This is the Head node, the one to turn, and not the scaled skull.
        return skull.Parent!;
    }

    private static (Transform, Transform, Transform) Arms(Kit k, Transform rig, ClientLook look)
    {
        Transform l = null!, r = null!, hand = null!;
        // Dresses and gowns have bare arms with a short puff in the garment's colour added at the
        // shoulder.
        var sleeve = look.Outfit is Outfit.Dress or Outfit.Gown ? k.Skin : k.Top;
        foreach (var (name, s) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = new GameObject(name, rig).Transform;
            arm.LocalPosition = new Vector3(0.235f * s, ShoulderHeight, 0);
            arm.LocalRotation = Quaternion.Identity;
            k.Part(arm, "Sleeve", MeshFactory.Capsule(0.065f, 0.4f, k.S(14), k.S(4)), sleeve, new Vector3(0.025f * s, -0.17f, 0), null, MathX.Euler(0, 0, 8f * s));
            if (look.Outfit is Outfit.Dress or Outfit.Gown)
                k.Part(arm, "PuffSleeve", MeshFactory.Sphere(0.085f, k.S(14), k.S(8)), k.Top, new Vector3(0.01f * s, -0.03f, 0));
            var h = new GameObject("Hand", arm).Transform;
            h.LocalPosition = new Vector3(0.05f * s, -0.37f, 0);
            // The veil also brings white gloves. The enum is written with its namespace because
            // the Extras method of this class hides its name.
            k.Part(h, "Palm", MeshFactory.Sphere(0.075f, k.S(14), k.S(8)), look.Extras.HasFlag(Kestrova.Extras.Veil) ? k.White : k.Skin, Vector3.Zero);
            // Both arms get a hand node, but only the right one is handed back.
            if (s < 0) l = arm; else { r = arm; hand = h; }
        }
        return (l, r, hand);
    }

    // ---- hair ----------------------------------------------------------------------------------------------

    private static void Hair(Kit k, Transform skull, ClientLook look)
    {
        const float r = HeadRadius;
        var hair = k.Hair;
        // Most styles start from a cap over the top and back of the head, leaving the face free.
        void Cap(float size = 1.06f, float drop = 0f) =>
            k.Part(skull, "HairCap", MeshFactory.Sphere(r * size, k.S(36), k.S(18)), hair, new Vector3(0, 0.05f - drop, -0.05f), new Vector3(1.02f, 0.96f, 0.98f));
        // A flattened ball set high on the front of the head; tilt rolls it sideways so that the
        // hairline falls to one side.
        void Fringe(float tilt) =>
            k.Part(skull, "Fringe", MeshFactory.Sphere(r * 0.72f, k.S(28), k.S(14)), hair, ModelParts.SurfacePoint(r, 0, 48f, 0.72f), new Vector3(1.25f, 0.42f, 0.8f), MathX.Euler(-20f, 0, tilt));
        // Each style builds its own parts, and there is no default: a style without a case leaves
        // the head bare.
        switch (look.HairStyle)
        {
            case HairStyle.Ponytail:
                Cap(); Fringe(8f);
                k.Part(skull, "Band", MeshFactory.Torus(0.06f, 0.022f, k.S(16), k.S(6)), k.AccentMat, new Vector3(0, 0.26f, -0.33f), null, MathX.Euler(60f, 0, 0));
                k.Part(skull, "Tail", MeshFactory.Sphere(0.13f, k.S(20), k.S(12)), hair, new Vector3(0, 0.12f, -0.46f), new Vector3(0.85f, 1.7f, 0.8f), MathX.Euler(-20f, 0, 0));
                break;
            case HairStyle.Messy:
                Cap(); Fringe(-6f);
                for (int i = 0; i < 7; i++)
                {
                    // Seven tufts spread from −70° to 68°. The half turn added below moves that
                    // fan to the back of the head, and the remainders of i vary height and lean so
                    // that they look uneven.
                    float yaw = -70f + i * 23f;
                    k.Part(skull, "Tuft", MeshFactory.Cone(0.07f, 0.16f, k.S(10)), hair, ModelParts.SurfacePoint(r, yaw + 180f, 40f + (i % 2) * 12f, 1.0f), null,
                        MathX.Euler(-50f - (i % 3) * 10f, yaw + 180f, 0));
                }
                break;
            // No cap is made here, which leaves the crown bare above the side and back hair.
            case HairStyle.BaldSides:
                foreach (var s in new[] { -1f, 1f })
                    k.Part(skull, "SideHair", MeshFactory.Sphere(0.16f, k.S(16), k.S(10)), hair, new Vector3(0.3f * s, 0.02f, -0.1f), new Vector3(0.5f, 0.9f, 1.2f));
                k.Part(skull, "BackHair", MeshFactory.Sphere(0.22f, k.S(20), k.S(12)), hair, new Vector3(0, 0f, -0.28f), new Vector3(1.3f, 0.8f, 0.5f));
                break;
            case HairStyle.Combed:
                Cap(1.05f);
                k.Part(skull, "Quiff", MeshFactory.Sphere(r * 0.6f, k.S(24), k.S(12)), hair, ModelParts.SurfacePoint(r, 20f, 52f, 0.82f), new Vector3(1.4f, 0.5f, 0.9f), MathX.Euler(-15f, 0, -18f));
                break;
            case HairStyle.Pigtails:
                Cap(); Fringe(0f);
                foreach (var s in new[] { -1f, 1f })
                {
                    k.Part(skull, "Pigtail", MeshFactory.Sphere(0.12f, k.S(18), k.S(10)), hair, new Vector3(0.4f * s, 0.02f, -0.12f), new Vector3(0.9f, 1.45f, 0.9f), MathX.Euler(0, 0, 28f * s));
                    k.Part(skull, "Ribbon", MeshFactory.Sphere(0.06f, k.S(12), k.S(8)), k.AccentMat, new Vector3(0.34f * s, 0.14f, -0.12f), new Vector3(1.4f, 0.8f, 0.7f));
                }
                break;
            case HairStyle.Bun:
                Cap(1.05f); Fringe(10f);
                k.Part(skull, "Bun", MeshFactory.Sphere(0.15f, k.S(20), k.S(12)), hair, new Vector3(0, 0.37f, -0.14f));
                break;
            case HairStyle.Slick:
                Cap(1.04f);
                // A widow's peak over the forehead.
                k.Part(skull, "Peak", MeshFactory.Cone(0.08f, 0.12f, k.S(12)), hair, ModelParts.SurfacePoint(r, 0, 42f, 1.0f), new Vector3(1.3f, 1f, 0.5f), MathX.Euler(-138f, 0, 0));
                k.Part(skull, "Sweep", MeshFactory.Sphere(r * 0.7f, k.S(24), k.S(12)), hair, ModelParts.SurfacePoint(r, 0, 56f, 0.7f), new Vector3(1.35f, 0.4f, 0.9f), MathX.Euler(-25f, 0, 0));
                break;
            case HairStyle.Bob:
                Cap(1.08f, 0.03f); Fringe(0f);
                foreach (var s in new[] { -1f, 1f })
                    k.Part(skull, "Side", MeshFactory.Sphere(0.17f, k.S(18), k.S(10)), hair, new Vector3(0.3f * s, -0.12f, -0.05f), new Vector3(0.6f, 1.2f, 1.1f));
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 14; i++)
                {
                    float yaw = i * (360f / 14f), pitch = 18f + (i % 3) * 22f;
                    // Yaw 0 is the front. Of the 14 curls, numbers 0, 1, 2, 12 and 13 fall in this
                    // range and are lifted to 55° or 65°; the others sit at 18°, 40° or 62°.
                    if (yaw > 300f || yaw < 60f) pitch = 55f + (i % 2) * 10f; // keep the face clear
                    k.Part(skull, "Curl", MeshFactory.Sphere(0.1f, k.S(14), k.S(8)), hair, ModelParts.SurfacePoint(r, yaw, pitch, 0.98f));
                }
                k.Part(skull, "Crown", MeshFactory.Sphere(r * 0.9f, k.S(28), k.S(14)), hair, new Vector3(0, 0.1f, -0.06f), new Vector3(1.05f, 0.8f, 1f));
                break;
            case HairStyle.Long:
                Cap(1.07f); Fringe(12f);
                k.Part(skull, "Back", MeshFactory.Capsule(0.3f, 0.9f, k.S(24), k.S(8)), hair, new Vector3(0, -0.25f, -0.16f), new Vector3(1.1f, 1f, 0.55f));
                break;
        }
    }

    // ---- extras --------------------------------------------------------------------------------------------

    private static void Extras(Kit k, Figure f, ClientLook look)
    {
        var skull = f.Head.Find("Skull")!;
        var torso = f.Rig.Find("Torso")!;
        const float r = HeadRadius;
        // The extras are flags tested one by one, so a look can carry several at once. Parts on
        // the skull take its stretch and follow the head; parts on the torso do not.
        var x = look.Extras;
        if (x.HasFlag(Kestrova.Extras.Beret))
        {
            k.Part(skull, "Beret", MeshFactory.Sphere(0.3f, k.S(28), k.S(12)), k.AccentMat, new Vector3(0.06f, 0.33f, -0.02f), new Vector3(1.2f, 0.32f, 1.2f), MathX.Euler(0, 0, -12f));
            k.Part(skull, "Stalk", MeshFactory.Cylinder(0.018f, 0.05f, k.S(8)), k.AccentMat, new Vector3(0.05f, 0.43f, -0.02f));
        }
        if (x.HasFlag(Kestrova.Extras.Cap))
        {
            // Just large enough to cover the hair: its top is at 0.12 + 0.396 × 0.78 ≈ 0.43,
            // against about 0.42 for the highest hair cap.
            k.Part(skull, "Cap", MeshFactory.Sphere(r * 1.1f, k.S(32), k.S(16)), k.AccentMat, new Vector3(0, 0.12f, -0.03f), new Vector3(1.02f, 0.78f, 1.02f));
            k.Part(skull, "Peak", MeshFactory.Cylinder(0.2f, 0.03f, k.S(24)), k.AccentMat, new Vector3(0, 0.2f, 0.3f), new Vector3(1f, 1f, 0.9f), MathX.Euler(-12f, 0, 0));
        }
        if (x.HasFlag(Kestrova.Extras.Beard))
        {
            k.Part(skull, "Beard", MeshFactory.Sphere(0.2f, k.S(24), k.S(12)), k.Hair, ModelParts.SurfacePoint(r, 0, -38f, 0.86f), new Vector3(1.3f, 0.8f, 0.55f));
            k.Part(skull, "Moustache", MeshFactory.Capsule(0.035f, 0.2f, k.S(10), k.S(4)), k.Hair, ModelParts.SurfacePoint(r, 0, -18f, 1.0f), null, MathX.Euler(0, 0, 90f));
        }
        // A torus lies flat, so it is stood up by 90° and then turned by its own yaw to follow the
        // curve of the head.
        if (x.HasFlag(Kestrova.Extras.Glasses))
            foreach (var s in new[] { -1f, 1f })
                k.Part(skull, "Lens", MeshFactory.Torus(0.068f, 0.012f, k.S(24), k.S(6)), k.Dark, ModelParts.SurfacePoint(r, 16f * s, 8f, 1.04f), null, MathX.Euler(90f, 16f * s, 0));
        if (x.HasFlag(Kestrova.Extras.Monocle))
        {
            k.Part(skull, "Monocle", MeshFactory.Torus(0.075f, 0.013f, k.S(24), k.S(6)), k.Gold, ModelParts.SurfacePoint(r, 16f, 8f, 1.05f), null, MathX.Euler(90f, 16f, 0));
            k.Part(skull, "Chain", MeshFactory.Capsule(0.006f, 0.3f, k.S(6), k.S(2)), k.Gold, ModelParts.SurfacePoint(r, 30f, -20f, 1.04f), null, MathX.Euler(0, 0, 12f));
        }
        if (x.HasFlag(Kestrova.Extras.BowTie))
            foreach (var s in new[] { -1f, 1f })
                k.Part(torso, "Bow", MeshFactory.Cone(0.05f, 0.09f, k.S(12)), k.AccentMat, new Vector3(0.04f * s, 0.5f, 0.15f), null, MathX.Euler(0, 0, -90f * s));
        if (x.HasFlag(Kestrova.Extras.Pearls))
            for (int i = 0; i < 9; i++)
            {
                // Nine pearls run from −60° to 60° in steps of 15°. The string hangs lowest in
                // front: the middle one is at height 0.44, the outer ones at 0.47.
                float a = (-60f + i * 15f) * MathF.PI / 180f;
                k.Part(torso, "Pearl", MeshFactory.Sphere(0.022f, k.S(10), k.S(6)), k.White, new Vector3(MathF.Sin(a) * 0.15f, 0.47f - MathF.Cos(a) * 0.06f + 0.03f, MathF.Cos(a) * 0.13f + 0.02f));
            }
        if (x.HasFlag(Kestrova.Extras.Scarf))
        {
            k.Part(torso, "Scarf", MeshFactory.Torus(0.12f, 0.045f, k.S(24), k.S(8)), k.AccentMat, new Vector3(0, 0.5f, 0));
            k.Part(torso, "ScarfEnd", MeshFactory.RoundedBox(new Vector3(0.07f, 0.16f, 0.03f), 0.015f, k.R(4)), k.AccentMat, new Vector3(0.08f, 0.4f, 0.17f), null, MathX.Euler(-10f, 0, 10f));
        }
        if (x.HasFlag(Kestrova.Extras.Apron))
            k.Part(torso, "Apron", MeshFactory.RoundedBox(new Vector3(0.3f, 0.42f, 0.03f), 0.03f, k.R(4)), k.AccentMat, new Vector3(0, 0.18f, 0.22f), null, MathX.Euler(-4f, 0, 0));
        if (x.HasFlag(Kestrova.Extras.TopHat))
        {
            k.Part(skull, "Brim", MeshFactory.Cylinder(0.3f, 0.025f, k.S(32)), k.Dark, new Vector3(0, 0.3f, -0.02f), null, MathX.Euler(-6f, 0, 0));
            k.Part(skull, "Crown", MeshFactory.Cylinder(0.2f, 0.34f, k.S(32)), k.Dark, new Vector3(0, 0.47f, -0.03f), null, MathX.Euler(-6f, 0, 0));
            // The band is only 0.003 wider than the crown, enough to show over it. Each part tilts
            // about its own centre, so the z offsets step back with height to keep the hat in
            // line.
            k.Part(skull, "HatBand", MeshFactory.Cylinder(0.203f, 0.06f, k.S(32)), k.AccentMat, new Vector3(0, 0.35f, -0.025f), null, MathX.Euler(-6f, 0, 0));
        }
        if (x.HasFlag(Kestrova.Extras.SunHat))
        {
            k.Part(skull, "Brim", MeshFactory.Cylinder(0.55f, 0.02f, k.S(40)), k.AccentMat, new Vector3(0, 0.28f, 0), null, MathX.Euler(16f, 0, 6f));
            k.Part(skull, "Crown", MeshFactory.Sphere(0.26f, k.S(28), k.S(14)), k.AccentMat, new Vector3(0, 0.31f, -0.01f), new Vector3(1f, 0.6f, 1f));
            k.Part(skull, "Flower", MeshFactory.Sphere(0.07f, k.S(14), k.S(8)), k.Top, new Vector3(0.2f, 0.37f, 0.1f));
        }
        if (x.HasFlag(Kestrova.Extras.Cape))
        {
            // Black outside, red inside, hanging from the shoulders behind the arms, the collar standing up round the head.
            var cape = new GameObject("Cape", f.Rig).Transform;
            cape.LocalPosition = new Vector3(0, ShoulderHeight + 0.04f, -0.2f);
            cape.LocalRotation = MathX.Euler(10f, 0, 0);
            foreach (var (name, yaw, xAt) in new[] { ("Back", 0f, 0f), ("SideL", 38f, -0.27f), ("SideR", -38f, 0.27f) })
            {
                // Width and depth are chosen by the panel's name, so renaming "Back" would also
                // change its size and place.
                float w = name == "Back" ? 0.56f : 0.3f;
                var rot = MathX.Euler(0, yaw, 0);
                k.Part(cape, "Outer" + name, MeshFactory.RoundedBox(new Vector3(w, 0.98f, 0.035f), 0.015f, k.R(4)), k.Dark, new Vector3(xAt, -0.47f, name == "Back" ? -0.02f : 0.06f), null, rot);
                // The lining is slightly smaller and 0.025 further forward, so it covers the inner
                // side and leaves a dark rim. Its colour is the look's accent, which makes it red
                // only for a look whose accent is red.
                k.Part(cape, "Lining" + name, MeshFactory.RoundedBox(new Vector3(w - 0.03f, 0.95f, 0.02f), 0.01f, k.R(4)), k.AccentMat,
                    new Vector3(xAt * 0.97f, -0.47f, (name == "Back" ? -0.02f : 0.06f) + 0.025f), null, rot);
            }
            foreach (var s in new[] { -1f, 1f })
                k.Part(cape, "Collar", MeshFactory.RoundedBox(new Vector3(0.24f, 0.34f, 0.025f), 0.02f, k.R(4)), k.AccentMat, new Vector3(0.2f * s, 0.16f, 0.1f), null, MathX.Euler(12f, -40f * s, 14f * s));
        }
        if (x.HasFlag(Kestrova.Extras.Fangs))
            foreach (var s in new[] { -1f, 1f })
                k.Part(skull, "Fang", MeshFactory.Cone(0.016f, 0.05f, k.S(8)), k.White, ModelParts.SurfacePoint(r, 7f * s, -24f, 1.0f), null, MathX.Euler(180f, 0, 0));
        if (x.HasFlag(Kestrova.Extras.Veil))
        {
            // A copy, because changing White itself would also make the gloves and other white
            // parts transparent. Alpha blending keeps MergeParts away from it, and without depth
            // writes it does not hide what is drawn behind it later.
            var veil = new Material(k.White) { Name = "veil", Blend = BlendMode.Alpha, ZWrite = false, RenderQueue = RenderQueues.TransparentStart + 2 };
            veil.Color = new Color(1f, 1f, 1f, 0.55f);
            k.Part(skull, "Veil", MeshFactory.Revolve(new Vector2[] { new(0.44f, -1.0f), new(0.4f, -0.6f), new(0.32f, -0.2f), new(0.2f, 0f), new(0f, 0.02f) }, k.S(32)), veil,
                new Vector3(0, 0.3f, -0.3f), new Vector3(1f, 1f, 0.45f), MathX.Euler(-10f, 0, 0)).CastShadows = false;
        }
        if (x.HasFlag(Kestrova.Extras.Tiara))
            for (int i = 0; i < 5; i++)
            {
                float yaw = -30f + i * 15f;
                // The middle jewel of the five is taller, 0.11 against 0.07.
                k.Part(skull, "Jewel", MeshFactory.Cone(0.03f, 0.07f + (i == 2 ? 0.04f : 0f), k.S(8)), k.Gold, ModelParts.SurfacePoint(r, yaw, 58f, 1.02f), null, MathX.Euler(-30f, yaw, 0));
            }
        if (x.HasFlag(Kestrova.Extras.Bouquet))
        {
            // Built under the right hand so that it moves with the arm.
            var b = new GameObject("Bouquet", f.HandR).Transform;
            b.LocalPosition = new Vector3(0, 0.04f, 0.08f);
            k.Part(b, "Stems", MeshFactory.Cone(0.05f, 0.16f, k.S(12)), k.Green, new Vector3(0, -0.05f, 0), null, MathX.Euler(180f, 0, 0));
            for (int i = 0; i < 7; i++)
            {
                // The first six roses form a ring at 60° steps; the seventh sits raised in the
                // middle.
                float a = i * MathF.Tau / 6f;
                var at = i == 6 ? new Vector3(0, 0.1f, 0) : new Vector3(MathF.Cos(a) * 0.07f, 0.07f, MathF.Sin(a) * 0.07f);
                k.Part(b, "Rose", MeshFactory.Sphere(0.045f, k.S(12), k.S(8)), i % 2 == 0 ? k.AccentMat : k.White, at);
            }
        }
        if (x.HasFlag(Kestrova.Extras.PartyHat))
        {
            var hat = new GameObject("PartyHat", skull).Transform;
            hat.LocalPosition = new Vector3(0.08f, 0.6f, 0);
            hat.LocalRotation = MathX.Euler(0, 0, -14f);
            k.Part(hat, "Cone", MeshFactory.Cone(0.21f, 0.5f, k.S(24)), k.Top, Vector3.Zero);
            // The rings shrink with the cone: at heights −0.13, 0 and 0.13 its radius is about
            // 0.160, 0.105 and 0.050, and the rings are about 0.005 wider.
            for (int i = 0; i < 3; i++)
                k.Part(hat, "Stripe", MeshFactory.Torus(0.165f - i * 0.055f, 0.018f, k.S(20), k.S(6)), k.AccentMat, new Vector3(0, -0.13f + i * 0.13f, 0));
            k.Part(hat, "PomPom", MeshFactory.Sphere(0.07f, k.S(12), k.S(8)), k.AccentMat, new Vector3(0, 0.26f, 0));
        }
        if (x.HasFlag(Kestrova.Extras.Balloon))
        {
            // The balloon goes in the left hand, so a look can hold it and the bouquet together.
            var holder = new GameObject("Balloon", f.ArmL.Find("Hand")!).Transform;
            // The lean of 6° takes the string from the hand to about x = −0.12 at its top, where
            // the knot and ball are placed.
            k.Part(holder, "String", MeshFactory.Cylinder(0.005f, 1.2f, k.S(6)), k.White, new Vector3(-0.06f, 0.6f, 0), null, MathX.Euler(0, 0, 6f));
            k.Part(holder, "Ball", MeshFactory.Sphere(0.2f, k.S(24), k.S(14)), k.Balloon, new Vector3(-0.13f, 1.32f, 0), new Vector3(1f, 1.15f, 1f));
            k.Part(holder, "Knot", MeshFactory.Cone(0.03f, 0.05f, k.S(8)), k.Balloon, new Vector3(-0.125f, 1.1f, 0));
        }
    }

    /// <summary>The materials of one character and the way its parts go in place.</summary>
    private sealed class Kit
    {
        /// <summary>
        /// Parts drawn with the same field can be joined by MergeParts. Giving a part its own new
        /// material would cost an extra draw call.
        /// </summary>
        public readonly Material Skin, SkinDark, Hair, Top, TopDark, Bottom, Shoes, AccentMat, White, Dark, Gold, Green, Balloon;

        public Kit(ClientLook look, float detail)
        {
            Detail = detail;
            var skin = Color.FromHex(look.Skin);
            Skin = Lit(skin);
            // Shaded tones are mixed 35% of the way towards a darker colour, so they follow
            // whatever skin or top colour the look has.
            SkinDark = Lit(Color.Lerp(skin, Color.FromHex("D9826B"), 0.35f));
            Hair = Lit(Color.FromHex(look.Hair));
            Top = Lit(Color.FromHex(look.Top));
            TopDark = Lit(Color.Lerp(Color.FromHex(look.Top), Color.FromHex("1A1420"), 0.35f));
            Bottom = Lit(Color.FromHex(look.Bottom));
            Shoes = Lit(Color.FromHex(look.Shoes));
            AccentMat = Lit(Color.FromHex(look.Accent));
            White = Lit(Color.FromHex("FFFDF8"));
            Dark = Lit(Color.FromHex("2A2230"));
            Gold = Lit(Color.FromHex("F6C445"));
            Green = Lit(Color.FromHex("7CB342"));
            Balloon = Lit(Color.FromHex("FF6F91"));
        }

        private static Material Lit(Color c) => ModelParts.SoftLit(c, name: "client");

        /// <summary>How finely curved parts are divided: 1 for the figure seen close, less for a coarse copy.</summary>
        public readonly float Detail;

        /// <summary>A part's segment count at this detail; a coarse copy keeps at least six round a part.</summary>
        public int S(int segments) => Detail >= 1f ? segments : Math.Max(Math.Min(segments, 6), (int)MathF.Round(segments * Detail));

        /// <summary>A rounded box's steps round each edge at this detail.</summary>
        public int R(int roundSegments) => Detail >= 1f ? roundSegments : Math.Max(1, roundSegments / 2);

        /// <summary>
        /// Puts the part on the figure's layer; an omitted scale or rotation is passed on as null.
        /// </summary>
        public MeshRenderer Part(Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3? scale = null, Quaternion? rotation = null) =>
            ModelParts.Part(parent, name, mesh, m, at, Layer, scale, rotation);
    }
}
