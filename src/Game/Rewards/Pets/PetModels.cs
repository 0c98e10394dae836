/*
 * Assembles a pet's object tree from simple meshes and wires it for animation. Build makes the
 * root, the rig and the body, head, limbs and tail nodes, then Species hangs the animal's own
 * features on them, and last come the clips, the controller and the face, body and effect arrays
 * it works with. Species needs the limbs and tail in place, since it looks some up by name. A Kit
 * made for the look supplies the materials and places the parts, while body textures are cached by
 * colour and shared between pets.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Builds a pet from its catalogue look: one round chibi body shared by every animal (a big head over a small
/// body, stubby paws and feet), with the ears, tails, muzzles and markings of its species in the look's
/// colours. The pet stands on its origin facing +z, about 1.2 units tall. The parts the clips move are
/// "Rig", "Rig/Head", "Rig/ArmL", "Rig/ArmR", "Rig/LegL", "Rig/LegR" and "Rig/Tail".
/// </summary>
public static class PetModels
{
    /// <summary>
    /// HeadHeight is the centre of the head, not its top: the skull reaches 0.74 + 0.36 × 0.94,
    /// about 1.08, and ears rise above that. The body tops out near 0.65 while the head starts near
    /// 0.40, so the two overlap and no neck is needed.
    /// </summary>
    public const float HeadRadius = 0.36f, HeadHeight = 0.74f, BodyRadius = 0.34f;
    /// <summary>
    /// Parts are built on this layer; the shop preview moves its own copy to another one after
    /// instantiating it.
    /// </summary>
    private const int Layer = 0;

    /// <summary>
    /// Keyed by the two colours alone, because the four patterns of a colour pair are made
    /// together. Pets with equal colours get the same array, so its entries must not be altered for
    /// one pet.
    /// </summary>
    private static readonly Dictionary<string, Texture2D[]> BodyTextures = new();

    /// <summary>The four body textures of a look: plain, dots, stripes, hearts (the pattern in a mix of the
    /// two colours on the body colour).</summary>
    public static Texture2D[] BodyTexturesOf(SkinLook look)
    {
        var key = look.body.ToHex() + look.accent.ToHex();
        if (BodyTextures.TryGetValue(key, out var t)) return t;
        var ink = Color.Lerp(look.body, look.accent, 0.55f);
        // The order is a contract with PatternIndex: plain at 0, then dots, stripes and hearts at
        // 1, 2 and 3. A new pattern has to be added in both places at the same position.
        t = new[] { Texture2D.Solid(look.body) }.Concat(new[] { "dots", "stripes", "hearts" }.Select(p => PastrySkinFactory.PatternTexture(p, look.body, ink))).ToArray();
        BodyTextures[key] = t;
        return t;
    }

    /// <summary>
    /// A pattern that is not listed, or null, falls to 0 and leaves the body plain.
    /// </summary>
    public static int PatternIndex(string pattern) => pattern switch { "dots" or "spots" => 1, "stripes" => 2, "hearts" => 3, _ => 0 };

    /// <summary>
    /// Returns the finished root, with its controller already holding the renderers and textures.
    /// The object takes the pet's name, or its id when the name is empty.
    /// </summary>
    public static GameObject Build(PetData pet, Transform? parent)
    {
        var look = pet.look;
        var root = new GameObject(pet.name.Length > 0 ? pet.name : pet.id, parent);
        var k = new Kit(look);
        // The clips address the moving parts by path, so renaming or reparenting a node from here
        // down breaks their motion.
        var rig = new GameObject("Rig", root.Transform).Transform;

        // Body and belly.
        var bodyTex = BodyTexturesOf(look);
        // The tint is white because the texture already carries the body colour; tinting with the
        // colour again would darken it. This material is apart from k.Body, so the pattern stays
        // off the head and limbs.
        var bodyMat = ModelParts.SoftLit(Color.White, bodyTex[PatternIndex(look.pattern)], "pet");
        bodyMat.MainTextureScale = new Vector2(3f, 2f);
        var body = k.Part(rig, "Body", MeshFactory.Sphere(BodyRadius, 32, 16), bodyMat, new Vector3(0, 0.33f, 0), new Vector3(1f, 0.95f, 0.92f));
        var head = new GameObject("Head", rig).Transform;
        head.LocalPosition = new Vector3(0, HeadHeight, 0.02f);
        // The squash sits on this child rather than on Head, so the node the clips move keeps a
        // scale of 1. Face, ears and muzzle hang under Skull and are squashed with it, which keeps
        // them on its surface.
        var skull = new GameObject("Skull", head).Transform;
        skull.LocalScale = new Vector3(1.1f, 0.94f, 0.96f);
        k.Part(skull, "HeadMesh", MeshFactory.Sphere(HeadRadius, 40, 20), k.Body, Vector3.Zero);
        // The patch is 1.2% larger than the skull, about 0.004 units clear of it, so the two
        // surfaces do not flicker through each other.
        var face = MeshRenderer.Create("Face", ModelParts.FacePatch(HeadRadius * 1.012f, name: "pet face"), ModelParts.FaceMaterial(PetFaces.All[0], "pet face"), skull);
        face.CastShadows = false;

        var limbs = look.shape == "panda" ? k.Accent : k.Body;
        var arms = new[] { ("ArmL", -1f), ("ArmR", 1f) };
        // The node is the shoulder and the paw hangs 0.1 below it, so turning the node swings the
        // paw instead of spinning it in place. The sign s mirrors the sides.
        foreach (var (name, s) in arms)
        {
            var arm = new GameObject(name, rig).Transform;
            arm.LocalPosition = new Vector3(0.26f * s, 0.46f, 0.08f);
            k.Part(arm, "Paw", MeshFactory.Sphere(0.1f, 16, 10), limbs, new Vector3(0.04f * s, -0.1f, 0.04f), new Vector3(0.9f, 1.3f, 0.9f));
        }
        foreach (var (name, s) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = new GameObject(name, rig).Transform;
            // These numbers put the sole on the ground: 0.14 - 0.06 - 0.11 × 0.75 is about 0.
            // Changing the foot's size or drop means changing this height too.
            leg.LocalPosition = new Vector3(0.15f * s, 0.14f, 0.05f);
            k.Part(leg, "Foot", MeshFactory.Sphere(0.11f, 16, 10), limbs, new Vector3(0, -0.06f, 0.05f), new Vector3(1f, 0.75f, 1.3f));
        }
        // Made for every species, even those that add nothing to it, so the path "Rig/Tail" exists
        // for the clips.
        var tail = new GameObject("Tail", rig).Transform;
        tail.LocalPosition = new Vector3(0, 0.22f, -0.3f);

        // Has to follow the limbs: the penguin finds its legs and arms by name, and a missing one
        // is skipped without any error.
        Species(k, look.shape, rig, skull, tail);

        // Clips first, so the controller sets their speed as it wakes.
        var player = root.AddComponent<AnimationPlayer>();
        foreach (var clip in PetClips.All) player.AddClip(clip);
        player.DefaultClip = PetClips.All[0];
        var ctl = root.AddComponent<PetController>();
        ctl.ani = player;
        ctl.faceMesh = face;
        ctl.bodyMesh = body;
        // Both arrays are read by position: faces follow PetFaces.Expression, bodies follow
        // PatternIndex.
        ctl.faceTextureArray = PetFaces.All;
        ctl.bodyTextureArray = bodyTex;
        ctl.effPrefabArray = PetEffects.Templates();
        // Runs after the clips are added, since a clip added later would miss this speed.
        foreach (var s in player.States) s.Speed = PetController.ClipSpeed;
        face.Material.MainTexture = PetFaces.All[0];
        return root;
    }

    /// <summary>
    /// Adds only what sets a species apart. Head features go under skull and are placed on the
    /// unsquashed sphere of radius r, whose scale then carries them along; bellies and the scarf go
    /// under rig, so they stay put when the head moves. Loops over s build mirrored pairs.
    /// </summary>
    private static void Species(Kit k, string shape, Transform rig, Transform skull, Transform tail)
    {
        const float r = HeadRadius;
        switch (shape)
        {
            case "bunny":
                foreach (var s in new[] { -1f, 1f })
                {
                    var ear = new GameObject("Ear", skull).Transform;
                    ear.LocalPosition = new Vector3(0.13f * s, r * 0.82f, -0.02f);
                    ear.LocalRotation = MathX.Euler(-8f, 0, -12f * s);
                    k.Part(ear, "Outer", MeshFactory.Capsule(0.085f, 0.5f, 16, 6), k.Body, new Vector3(0, 0.22f, 0), new Vector3(1f, 1f, 0.55f));
                    // The inner ear must poke out in front of the outer one to be seen: 0.035 +
                    // 0.05 × 0.3 = 0.050 against 0.085 × 0.55, about 0.047.
                    k.Part(ear, "Inner", MeshFactory.Capsule(0.05f, 0.38f, 12, 4), k.Accent, new Vector3(0, 0.22f, 0.035f), new Vector3(1f, 1f, 0.3f));
                }
                // A bow between the ears.
                foreach (var s in new[] { -1f, 1f })
                    k.Part(skull, "Bow", MeshFactory.Sphere(0.07f, 14, 8), k.Accent, new Vector3(0.07f * s + 0.02f, r * 0.9f, 0.1f), new Vector3(1.3f, 0.8f, 0.6f));
                // The bow's loops sit at x = 0.09 and -0.05, so their middle is 0.02, where the
                // knot goes.
                k.Part(skull, "Knot", MeshFactory.Sphere(0.035f, 10, 6), k.AccentDark, new Vector3(0.02f, r * 0.9f, 0.13f));
                Nose(k, skull, k.Accent, 0.03f);
                k.Part(tail, "Puff", MeshFactory.Sphere(0.1f, 16, 10), k.White, Vector3.Zero);
                break;
            case "kitten":
                PointyEars(k, skull, k.Body, k.Accent, 0.13f, 0.27f, 22f);
                Muzzle(k, skull, k.Accent);
                Nose(k, skull, k.Pink, 0.025f);
                Belly(k, rig, k.Accent);
                CurlyTail(k, tail, k.Body, 0.045f, 5);
                break;
            case "puppy":
                foreach (var s in new[] { -1f, 1f })
                {
                    // The pivot is at the top of the ear and the flap hangs 0.12 below it, so the
                    // tilt swings the flap about its root.
                    var ear = new GameObject("Ear", skull).Transform;
                    ear.LocalPosition = new Vector3(0.3f * s, r * 0.45f, 0f);
                    ear.LocalRotation = MathX.Euler(0, 0, 20f * s);
                    k.Part(ear, "Flap", MeshFactory.Sphere(0.12f, 16, 10), k.Accent, new Vector3(0.03f * s, -0.12f, 0), new Vector3(0.55f, 1.35f, 0.9f));
                }
                Muzzle(k, skull, k.Cream);
                Nose(k, skull, k.Dark, 0.035f);
                // Outside the loop and not mirrored, so the patch marks one side of the face only.
                k.Part(skull, "Patch", MeshFactory.Sphere(0.12f, 16, 10), k.Accent, ModelParts.SurfacePoint(r, 22f, 10f, 0.88f), new Vector3(1f, 1f, 0.35f));
                k.Part(tail, "Stub", MeshFactory.Capsule(0.045f, 0.2f, 10, 4), k.Body, new Vector3(0, 0.06f, -0.04f), null, MathX.Euler(-40f, 0, 0));
                break;
            case "panda":
                foreach (var s in new[] { -1f, 1f })
                {
                    k.Part(skull, "Ear", MeshFactory.Sphere(0.11f, 16, 10), k.Accent, new Vector3(0.25f * s, r * 0.78f, -0.03f), new Vector3(1f, 1f, 0.7f));
                    k.Part(skull, "EyePatch", MeshFactory.Sphere(0.085f, 16, 10), k.Accent, ModelParts.SurfacePoint(r, 19f * s, 4f, 0.9f), new Vector3(0.85f, 1.15f, 0.4f),
                        rotation: MathX.Euler(0, 0, -25f * s));
                }
                Muzzle(k, skull, k.White);
                Nose(k, skull, k.Accent, 0.03f);
                k.Part(tail, "Puff", MeshFactory.Sphere(0.07f, 12, 8), k.White, Vector3.Zero);
                break;
            case "fox":
                PointyEars(k, skull, k.Body, k.Dark, 0.14f, 0.32f, 16f);
                Muzzle(k, skull, k.Accent, wide: true);
                Nose(k, skull, k.Dark, 0.03f);
                Belly(k, rig, k.Accent);
                // The tilt goes on a node of its own, leaving Tail unrotated at rest for the
                // clips.
                var brush = new GameObject("Brush", tail).Transform;
                brush.LocalRotation = MathX.Euler(-55f, 0, 0);
                k.Part(brush, "Fur", MeshFactory.Sphere(0.14f, 20, 12), k.Body, new Vector3(0, 0.16f, 0), new Vector3(1f, 1.9f, 1f));
                // The fur ends at 0.16 + 0.14 × 1.9, about 0.43, and the tip at 0.49, so the tip
                // overlaps the fur and shows only at its end.
                k.Part(brush, "Tip", MeshFactory.Sphere(0.1f, 16, 10), k.Accent, new Vector3(0, 0.38f, 0), new Vector3(1f, 1.1f, 1f));
                break;
            case "penguin":
                Belly(k, rig, k.Accent, big: true);
                k.Part(skull, "FaceMask", MeshFactory.Sphere(r * 0.9f, 32, 16), k.Accent, new Vector3(0, -0.03f, 0.09f), new Vector3(1.05f, 0.88f, 0.8f));
                // A cone points up, as the pointed ears show; a quarter turn about x aims it
                // forward.
                k.Part(skull, "Beak", MeshFactory.Cone(0.05f, 0.09f, 16), k.Orange, ModelParts.SurfacePoint(r, 0, -10f, 1.0f), null, MathX.Euler(90f, 0, 0));
                // The scarf round the neck, its tail hanging at one side.
                k.Part(rig, "Scarf", MeshFactory.Torus(0.24f, 0.06f, 32, 10), k.Red, new Vector3(0, 0.52f, 0.02f), new Vector3(1f, 1f, 1f));
                k.Part(rig, "ScarfEnd", MeshFactory.RoundedBox(new Vector3(0.1f, 0.2f, 0.04f), 0.02f), k.Red, new Vector3(0.16f, 0.42f, 0.22f), null, MathX.Euler(0, 0, 12f));
                foreach (var foot in new[] { "LegL", "LegR" }) Recolour(rig.Find(foot), k.Orange);
                foreach (var arm in new[] { "ArmL", "ArmR" })
                {
                    // Reshapes the paw Build has already made into a flipper, thinner across and
                    // longer, instead of adding a second part.
                    var paw = rig.Find(arm)?.Find("Paw");
                    if (paw != null) paw.LocalScale = new Vector3(0.55f, 1.7f, 1.1f);
                }
                k.Part(tail, "Tip", MeshFactory.Cone(0.08f, 0.12f, 12), k.Body, new Vector3(0, -0.08f, 0), null, MathX.Euler(-120f, 0, 0));
                break;
            case "hamster":
                foreach (var s in new[] { -1f, 1f })
                {
                    k.Part(skull, "Ear", MeshFactory.Sphere(0.075f, 14, 8), k.Accent, new Vector3(0.22f * s, r * 0.82f, 0f), new Vector3(1f, 1f, 0.55f));
                    k.Part(skull, "Cheek", MeshFactory.Sphere(0.12f, 16, 10), k.Accent, new Vector3(0.22f * s, -0.12f, 0.16f), new Vector3(1f, 0.85f, 0.9f));
                }
                Muzzle(k, skull, k.White);
                Nose(k, skull, k.Pink, 0.025f);
                Belly(k, rig, k.White);
                k.Part(skull, "Stripe", MeshFactory.Sphere(0.08f, 14, 8), k.Accent, new Vector3(0, r * 0.9f, 0.08f), new Vector3(0.8f, 0.5f, 1.5f));
                break;
            case "koala":
                foreach (var s in new[] { -1f, 1f })
                {
                    k.Part(skull, "Ear", MeshFactory.Sphere(0.16f, 20, 12), k.Body, new Vector3(0.34f * s, r * 0.62f, -0.04f), new Vector3(1f, 1f, 0.55f));
                    k.Part(skull, "EarFluff", MeshFactory.Sphere(0.11f, 16, 10), k.Accent, new Vector3(0.35f * s, r * 0.6f, 0.02f), new Vector3(1f, 1f, 0.4f));
                }
                // Does not use Nose, whose shape is wider than tall; this one is taller than wide.
                k.Part(skull, "Nose", MeshFactory.Sphere(0.055f, 16, 10), k.Dark, ModelParts.SurfacePoint(r, 0, -3f, 1.0f), new Vector3(1f, 1.15f, 0.7f));
                Belly(k, rig, k.Accent);
                break;
            // A shape not listed still gets a complete pet, with small pointed ears and a nose but
            // no muzzle, belly or tail parts.
            default:
                PointyEars(k, skull, k.Body, k.Accent, 0.11f, 0.18f, 20f);
                Nose(k, skull, k.Accent, 0.03f);
                break;
        }
    }

    // ---- shared parts ------------------------------------------------------------------------------------

    private static void PointyEars(Kit k, Transform skull, Material outer, Material inner, float radius, float height, float tilt)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            var ear = new GameObject("Ear", skull).Transform;
            ear.LocalPosition = new Vector3(0.19f * s, HeadRadius * 0.8f, -0.01f);
            // The z angle takes the opposite sign to the side, so both ears lean outwards by tilt
            // degrees.
            ear.LocalRotation = MathX.Euler(-6f, 0, -tilt * s);
            k.Part(ear, "Outer", MeshFactory.Cone(radius, height, 20), outer, Vector3.Zero, new Vector3(1f, 1f, 0.6f));
            k.Part(ear, "Inner", MeshFactory.Cone(radius * 0.6f, height * 0.7f, 16), inner, new Vector3(0, 0.01f, 0.035f), new Vector3(1f, 1f, 0.4f));
        }
    }

    private static void Muzzle(Kit k, Transform skull, Material m, bool wide = false) =>
        k.Part(skull, "Muzzle", MeshFactory.Sphere(0.13f, 20, 12), m, ModelParts.SurfacePoint(HeadRadius, 0, -16f, 0.74f),
            wide ? new Vector3(1.5f, 0.75f, 0.62f) : new Vector3(1.25f, 0.78f, 0.62f));

    private static void Nose(Kit k, Transform skull, Material m, float size) =>
        k.Part(skull, "Nose", MeshFactory.Sphere(size, 12, 8), m, ModelParts.SurfacePoint(HeadRadius, 0, -6f, 1.03f), new Vector3(1.3f, 0.9f, 0.8f));

    /// <summary>
    /// The belly is a flattened ball sunk in the body, showing only where it passes the body's
    /// front at 0.34 × 0.92, about 0.313. The normal size reaches 0.17 + 0.22 × 0.7 = 0.324 and the
    /// big one 0.319, so small changes to depth or radius can hide it.
    /// </summary>
    private static void Belly(Kit k, Transform rig, Material m, bool big = false) =>
        k.Part(rig, "Belly", MeshFactory.Sphere(big ? 0.27f : 0.22f, 24, 12), m, new Vector3(0, big ? 0.3f : 0.28f, big ? 0.13f : 0.17f),
            new Vector3(1f, big ? 1.05f : 1f, 0.7f));

    private static void CurlyTail(Kit k, Transform tail, Material m, float thickness, int pieces)
    {
        var node = tail;
        for (int i = 0; i < pieces; i++)
        {
            // Each segment is a child of the one before, so the bends add up: five pieces turn -60
            // - 4 × 14 = -116 degrees at the end, which makes the curl.
            var seg = new GameObject("Segment", node).Transform;
            seg.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, 0.1f, 0);
            seg.LocalRotation = MathX.Euler(i == 0 ? -60f : -14f, 0, 0);
            k.Part(seg, "Fur", MeshFactory.Capsule(thickness, 0.14f, 10, 4), m, new Vector3(0, 0.05f, 0));
            node = seg;
        }
    }

    private static void Recolour(Transform? t, Material m)
    {
        if (t == null) return;
        // Gives the renderers another material rather than changing the colour of the one they
        // have, which the head and other parts still use.
        foreach (var r in t.GameObject.GetComponentsInChildren<MeshRenderer>()) r.SharedMaterial = m;
    }

    /// <summary>The materials of one pet and the way its parts go in place.</summary>
    private sealed class Kit
    {
        /// <summary>
        /// Parts of the same colour share one of these materials, so changing a material changes
        /// every part that uses it.
        /// </summary>
        public readonly Material Body, Accent, AccentDark, White, Cream, Dark, Pink, Orange, Red;

        public Kit(SkinLook look)
        {
            Body = ModelParts.SoftLit(look.body, name: "pet");
            Accent = ModelParts.SoftLit(look.accent, name: "pet");
            AccentDark = ModelParts.SoftLit(Color.Lerp(look.accent, new Color(0.35f, 0.2f, 0.25f, 1), 0.35f), name: "pet");
            White = ModelParts.SoftLit(Color.FromHex("FFFDF8"), name: "pet");
            // Cream is the body colour taken 65% towards white and so follows the look, as
            // AccentDark follows the accent; the remaining shades below are fixed for every pet.
            Cream = ModelParts.SoftLit(Color.Lerp(look.body, Color.White, 0.65f), name: "pet");
            Dark = ModelParts.SoftLit(Color.FromHex("3B2A2E"), name: "pet");
            Pink = ModelParts.SoftLit(Color.FromHex("F48FB1"), name: "pet");
            Orange = ModelParts.SoftLit(Color.FromHex("FFB74D"), name: "pet");
            Red = ModelParts.SoftLit(Color.FromHex("EF5350"), name: "pet");
        }

        public MeshRenderer Part(Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3? scale = null, Quaternion? rotation = null) =>
            ModelParts.Part(parent, name, mesh, m, at, Layer, scale, rotation);
    }
}
