/*
 * Build sets up a camera, sun and floor and puts two figures on it, each moved by a different
 * animation component. The customer has an Animator whose controller holds trigger-entered states,
 * and Director fires those triggers from a timed script. The pet has an AnimationPlayer with named
 * clips, and PetIdles cross-fades through them on a countdown. Rig makes both transform trees and
 * their clips. Clips address bones by slash-separated paths below the root, so a bone renamed in
 * Rig must be renamed in the clips too.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>A customer rig driven by named triggers through idle, walk, pay, give, excited and angry states,
/// and a pet whose clip player cross-fades between idles at half speed.</summary>
[Demo("animation", "animator state machine with triggers and cross-fades, clip player with per-clip speed")]
public sealed class AnimationDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        DemoStage.Camera(null, new Vector3(0, 1.6f, 7.5f), new Vector3(0, 1.1f, 0), "FCE4EC");
        DemoStage.Sun(null, new Vector3(-45, 25, 0));
        MeshRenderer.Create("Floor", MeshFactory.Disk(4f), Material.Create("Lit", Color.FromHex("BCAAA4")));

        var customer = Rig.Customer(new Vector3(-0.9f, 0, 0));
        var animator = customer.AddComponent<Animator>();
        animator.Controller = Rig.CustomerController();
        // Subscribed before Director is added, so the states its triggers lead to are logged from
        // the first one on.
        animator.StateEntered += (_, s) => Log.Info($"animation demo: customer enters '{s.Name}'");
        // Director takes the Animator from its own object without a null check, so both must sit
        // on the customer's root.
        customer.AddComponent<Director>();

        var pet = Rig.Pet(new Vector3(1.3f, 0, 0.5f));
        var player = pet.AddComponent<AnimationPlayer>();
        // At speed 0.5 a clip keyed over 2 seconds takes 4 seconds to run through.
        foreach (var clip in Rig.PetClips()) player.AddClip(clip).Speed = 0.5f;
        player.Play("Idle");
        pet.AddComponent<PetIdles>();
        Log.Info($"animation demo: {animator.Controller.States.Count} customer states, {player.States.Count} pet clips");
    }

    /// <summary>Walks the customer through its triggers on a loop.</summary>
    private sealed class Director : Behaviour
    {
        /// <summary>
        /// Each trigger must name a state of CustomerController. Hold is the time in seconds until
        /// the next trigger, fade included: pay_0 needs 1.2 s for its clip and 0.3 s to fade back
        /// to idle, which fits in its 1.6 s. One round takes 10.2 s.
        /// </summary>
        private static readonly (string Trigger, float Hold)[] Script =
        {
            ("walk_in", 1.6f), ("idle_0", 1.2f), ("pay_0", 1.6f), ("giving", 1.6f), ("excited", 1.6f), ("angry", 1.4f), ("idle_1", 1.2f),
        };

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var a = GetComponent<Animator>()!;
            // The loop may be endless because each round yields once per Script entry; with an
            // empty Script it would spin without giving the frame back.
            while (true)
            {
                foreach (var (trigger, hold) in Script)
                {
                    a.SetTrigger(trigger);
                    yield return new WaitForSeconds(hold);
                }
            }
        }
    }

    /// <summary>A new random idle whenever the last one's nominal length ran out.</summary>
    private sealed class PetIdles : Behaviour
    {
        /// <summary>
        /// These must be names of clips from PetClips. Entry 0 is the clip Build already plays, so
        /// the first change goes to entry 1, Stand.
        /// </summary>
        private static readonly string[] Idles = { "Idle", "Stand", "Sleep", "Eat" };
        /// <summary>
        /// Seconds until the next change; the first 1.5 belong to the Idle that Build started.
        /// </summary>
        private float _left = 1.5f;
        private int _index;

        protected override void Update()
        {
            _left -= Time.DeltaTime;
            if (_left > 0f) return;
            var player = GetComponent<AnimationPlayer>()!;
            // Steps through the list in order and wraps round: 0, 1, 2, 3, then 0 again.
            _index = (_index + 1) % Idles.Length;
            player.CrossFade(Idles[_index], 0.4f);
            // Assigned rather than added, so any overshoot of the last countdown is dropped. The
            // lookup has no null check, so a name in Idles without a clip would throw here.
            _left = player[Idles[_index]]!.Length;
        }
    }

    /// <summary>Rigs of generated meshes and their clips; bones are empty pivots so limbs swing from joints.</summary>
    private static class Rig
    {
        private static Material Lit(string hex) => Material.Create("Lit", Color.FromHex(hex));

        /// <summary>
        /// Makes an empty pivot at the joint and, if a mesh is given, hangs it below as a child
        /// called name + "Mesh". The offset goes to that child, so turning the pivot swings the
        /// mesh round the joint: an arm's mesh sits 0.3 below its shoulder. A mesh needs a material
        /// with it; without a mesh the material and offset are ignored.
        /// </summary>
        private static Transform Part(string name, Transform parent, Vector3 at, Mesh? mesh = null, Material? mat = null, Vector3? meshOffset = null)
        {
            var pivot = new GameObject(name, parent).Transform;
            pivot.LocalPosition = at;
            if (mesh != null)
            {
                var r = MeshRenderer.Create(name + "Mesh", mesh, mat!, pivot);
                r.Transform.LocalPosition = meshOffset ?? Vector3.Zero;
            }
            return pivot;
        }

        /// <summary>
        /// Body and both legs hang from Hips, and head and arms from Body. Moving Hips therefore
        /// carries the whole figure, while rocking Body leaves the legs still.
        /// </summary>
        public static GameObject Customer(Vector3 at)
        {
            var root = new GameObject("Customer");
            root.Transform.Position = at;
            root.Transform.Rotation = MathX.Euler(0, 20, 0);
            var shirt = Lit("80CBC4");
            var skin = Lit("FFE0B2");
            var trousers = Lit("7986CB");
            // The clips that move Hips repeat this resting height of 0.95 in their keys, so change
            // it there as well.
            var hips = Part("Hips", root.Transform, new Vector3(0, 0.95f, 0));
            var body = Part("Body", hips, Vector3.Zero, MeshFactory.Capsule(0.32f, 1.0f), shirt, new Vector3(0, 0.4f, 0));
            Part("Head", body, new Vector3(0, 1.15f, 0), MeshFactory.Sphere(0.3f), skin);
            Part("ArmL", body, new Vector3(-0.42f, 0.75f, 0), MeshFactory.Capsule(0.09f, 0.7f), shirt, new Vector3(0, -0.3f, 0));
            Part("ArmR", body, new Vector3(0.42f, 0.75f, 0), MeshFactory.Capsule(0.09f, 0.7f), shirt, new Vector3(0, -0.3f, 0));
            Part("LegL", hips, new Vector3(-0.15f, 0, 0), MeshFactory.Capsule(0.11f, 0.95f), trousers, new Vector3(0, -0.45f, 0));
            Part("LegR", hips, new Vector3(0.15f, 0, 0), MeshFactory.Capsule(0.11f, 0.95f), trousers, new Vector3(0, -0.45f, 0));
            return root;
        }

        /// <summary>
        /// Builds the clips first, then the states that play them; one clip may serve several
        /// states, as walk does for walk_in and walk_out. Looping clips end on the same values they
        /// start with, so they repeat without a jump.
        /// </summary>
        public static AnimatorController CustomerController()
        {
            var idle = new AnimationClip("idle", AnimationWrap.Loop)
                .Move("Hips", (0f, new Vector3(0, 0.95f, 0)), (1f, new Vector3(0, 0.98f, 0)), (2f, new Vector3(0, 0.95f, 0)))
                .Rotate("Hips/Body/ArmL", (0f, new Vector3(0, 0, -4)), (1f, new Vector3(0, 0, -7)), (2f, new Vector3(0, 0, -4)))
                .Rotate("Hips/Body/ArmR", (0f, new Vector3(0, 0, 4)), (1f, new Vector3(0, 0, 7)), (2f, new Vector3(0, 0, 4)));
            var lookAround = new AnimationClip("idle_look", AnimationWrap.Loop)
                .Rotate("Hips/Body/Head", (0f, Vector3.Zero), (0.8f, new Vector3(0, 35, 0)), (1.6f, Vector3.Zero), (2.4f, new Vector3(0, -35, 0)), (3.2f, Vector3.Zero));
            // The legs swing in opposite phase, and each arm swings against the leg on its own
            // side. The hips rise twice per 0.8 s cycle, at 0.2 and 0.6, between the leg extremes,
            // and the "step" events fall on the extremes at 0.4 and 0.8.
            var walk = new AnimationClip("walk", AnimationWrap.Loop)
                .Rotate("Hips/LegL", (0f, new Vector3(28, 0, 0)), (0.4f, new Vector3(-28, 0, 0)), (0.8f, new Vector3(28, 0, 0)))
                .Rotate("Hips/LegR", (0f, new Vector3(-28, 0, 0)), (0.4f, new Vector3(28, 0, 0)), (0.8f, new Vector3(-28, 0, 0)))
                .Rotate("Hips/Body/ArmL", (0f, new Vector3(-25, 0, -4)), (0.4f, new Vector3(25, 0, -4)), (0.8f, new Vector3(-25, 0, -4)))
                .Rotate("Hips/Body/ArmR", (0f, new Vector3(25, 0, 4)), (0.4f, new Vector3(-25, 0, 4)), (0.8f, new Vector3(25, 0, 4)))
                .Move("Hips", (0f, new Vector3(0, 0.95f, 0)), (0.2f, new Vector3(0, 1.0f, 0)), (0.4f, new Vector3(0, 0.95f, 0)), (0.6f, new Vector3(0, 1.0f, 0)), (0.8f, new Vector3(0, 0.95f, 0)))
                .Event(0.4f, "step").Event(0.8f, "step");
            // Plays once: the arm is up from 0.35 to 0.9 s, and arm and head are back at zero by
            // 1.2 s, ready for the fade to idle.
            var pay = new AnimationClip("pay", AnimationWrap.Once)
                .Rotate("Hips/Body/ArmR", (0f, Vector3.Zero), (0.35f, new Vector3(-85, 0, 0)), (0.9f, new Vector3(-85, 0, 0)), (1.2f, Vector3.Zero))
                .Rotate("Hips/Body/Head", (0f, Vector3.Zero), (0.35f, new Vector3(15, 0, 0)), (1.2f, Vector3.Zero));
            // The last keys leave both arms raised, and the state has no timed way back, so the
            // customer keeps offering until another trigger comes.
            var give = new AnimationClip("give", AnimationWrap.Once)
                .Rotate("Hips/Body/ArmL", (0f, Vector3.Zero), (0.4f, new Vector3(-75, 0, 0)), (1f, new Vector3(-75, 0, 0)))
                .Rotate("Hips/Body/ArmR", (0f, Vector3.Zero), (0.4f, new Vector3(-75, 0, 0)), (1f, new Vector3(-75, 0, 0)));
            var excited = new AnimationClip("excited", AnimationWrap.Loop)
                .Move("Hips", (0f, new Vector3(0, 0.95f, 0)), (0.25f, new Vector3(0, 1.3f, 0)), (0.5f, new Vector3(0, 0.95f, 0)))
                .Rotate("Hips/Body/ArmL", (0f, new Vector3(0, 0, -150)), (0.25f, new Vector3(0, 0, -165)), (0.5f, new Vector3(0, 0, -150)))
                .Rotate("Hips/Body/ArmR", (0f, new Vector3(0, 0, 150)), (0.25f, new Vector3(0, 0, 165)), (0.5f, new Vector3(0, 0, 150)));
            // Equal first and last keys hold a value still: the arms stay spread and the head
            // stays red while Body rocks. The colour track names HeadMesh, not Head, because the
            // renderer sits on the mesh child and the pivot has none.
            var angry = new AnimationClip("angry", AnimationWrap.Loop)
                .Rotate("Hips/Body", (0f, new Vector3(0, 0, -5)), (0.15f, new Vector3(0, 0, 5)), (0.3f, new Vector3(0, 0, -5)))
                .Rotate("Hips/Body/ArmL", (0f, new Vector3(0, 0, -35)), (0.3f, new Vector3(0, 0, -35)))
                .Rotate("Hips/Body/ArmR", (0f, new Vector3(0, 0, 35)), (0.3f, new Vector3(0, 0, 35)))
                .Color("Hips/Body/Head/HeadMesh", AnimationHooks.RendererColor, (0f, Color.FromHex("FF8A80")), (0.3f, Color.FromHex("FF8A80")));

            // The pay states return to idle at their exit time instead of waiting for a trigger.
            // At speed 0.6 the 1.2 s pay clip takes 2 s in pay_1.
            return new AnimatorController()
                .State("idle", idle)
                .TriggerState("idle_0", idle, 0.3f)
                .TriggerState("idle_1", lookAround, 0.3f)
                .TriggerState("walk_in", walk, 0.25f)
                .TriggerState("walk_out", walk, 0.25f)
                .TriggerState("pay_0", pay, 0.2f)
                .TriggerState("pay_1", pay, 0.2f, speed: 0.6f)
                .TriggerState("giving", give, 0.2f)
                .TriggerState("excited", excited, 0.2f)
                .TriggerState("angry", angry, 0.2f)
                .From("pay_0", "idle", t => t.AtExitTime(1f).Fade(0.3f))
                .From("pay_1", "idle", t => t.AtExitTime(1f).Fade(0.3f));
        }

        /// <summary>
        /// Head and tail hang from Body and the ears from Head, so the tracks on Body in PetClips
        /// carry the whole animal.
        /// </summary>
        public static GameObject Pet(Vector3 at)
        {
            var root = new GameObject("Pet");
            root.Transform.Position = at;
            root.Transform.Rotation = MathX.Euler(0, -30, 0);
            var fur = Lit("FFCC80");
            var body = Part("Body", root.Transform, new Vector3(0, 0.35f, 0), MeshFactory.Sphere(0.35f), fur);
            var head = Part("Head", body, new Vector3(0, 0.35f, 0.2f), MeshFactory.Sphere(0.25f), fur);
            Part("EarL", head, new Vector3(-0.14f, 0.2f, 0), MeshFactory.Cone(0.08f, 0.2f), Lit("FFB74D"));
            Part("EarR", head, new Vector3(0.14f, 0.2f, 0), MeshFactory.Cone(0.08f, 0.2f), Lit("FFB74D"));
            Part("Tail", body, new Vector3(0, 0.05f, -0.33f), MeshFactory.Capsule(0.05f, 0.35f), fur, new Vector3(0, 0.15f, 0));
            return root;
        }

        /// <summary>
        /// The clips are created as the caller enumerates, and a second enumeration would make new
        /// ones. Their names are the keys used by Play in Build and by PetIdles.
        /// </summary>
        public static IEnumerable<AnimationClip> PetClips()
        {
            yield return new AnimationClip("Idle", AnimationWrap.Loop)
                .Rotate("Body/Tail", (0f, new Vector3(0, 0, -25)), (0.5f, new Vector3(0, 0, 25)), (1f, new Vector3(0, 0, -25)))
                .Move("Body", (0f, new Vector3(0, 0.35f, 0)), (0.5f, new Vector3(0, 0.38f, 0)), (1f, new Vector3(0, 0.35f, 0)));
            yield return new AnimationClip("Stand", AnimationWrap.Loop)
                .Move("Body", (0f, new Vector3(0, 0.45f, 0)), (1f, new Vector3(0, 0.5f, 0)), (2f, new Vector3(0, 0.45f, 0)))
                .Rotate("Body", (0f, new Vector3(-20, 0, 0)), (2f, new Vector3(-20, 0, 0)));
            // Breathing is a slow swell of Body from 1.1 to 1.14 in width and 0.85 to 0.88 in
            // height, which also scales the head and tail below it.
            yield return new AnimationClip("Sleep", AnimationWrap.Loop)
                .Move("Body", (0f, new Vector3(0, 0.25f, 0)), (1f, new Vector3(0, 0.27f, 0)), (2f, new Vector3(0, 0.25f, 0)))
                .Rotate("Body/Head", (0f, new Vector3(30, 0, 0)), (2f, new Vector3(30, 0, 0)))
                .Scale("Body", (0f, new Vector3(1.1f, 0.85f, 1.1f)), (1f, new Vector3(1.14f, 0.88f, 1.14f)), (2f, new Vector3(1.1f, 0.85f, 1.1f)));
            yield return new AnimationClip("Eat", AnimationWrap.Loop)
                .Rotate("Body/Head", (0f, new Vector3(10, 0, 0)), (0.25f, new Vector3(35, 0, 0)), (0.5f, new Vector3(10, 0, 0)));
        }
    }
}
