/*
 * Puts each pet of the catalogue on its own spot in a small grid and keeps it cycling through
 * seven animations. Build creates the spots, instantiates each pet's template there and adds a
 * Cycle whose starting index is the pet's place in the catalogue. From then on each Cycle runs by
 * itself in Update, with no state shared between pets.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>The eight pets of the shop in two rows, each going through its animations in turn (a different
/// one per pet at any moment), with their moods and effects.</summary>
[Demo("pets", "the eight pets with their animations, faces and effects")]
public sealed class PetsDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        PetContent.Ensure(runtime);
        var root = new GameObject("PetsDemo");
        DemoStage.Camera(root.Transform, new Vector3(0, 5.2f, 9.6f), new Vector3(0, 0.2f, -1.6f), "FCEFF4", 36f);
        DemoStage.Sun(root.Transform, new Vector3(-45f, -30f, 0f), intensity: 0.8f, ambient: new Color(0.5f, 0.47f, 0.5f));
        DemoStage.Floor(root.Transform, new Vector3(12f, 0.2f, 9f), 0.08f, new Vector2(0, -1.6f));
        var pets = PetContent.Catalogue();
        for (int i = 0; i < pets.Count; i++)
        {
            // Eight pets fill rows of 3, 3 and 2. The 0.72 shift, about half the 1.45 spacing,
            // centres the pair in the last row at x -0.73 and 0.72.
            int row = i / 3, col = i % 3;
            var spot = new GameObject(pets[i].id, root.Transform);
            spot.Transform.LocalPosition = new Vector3((col - 1f) * 1.45f + (row == 2 ? 0.72f : 0f), 0, 0.4f - row * 1.6f);
            var pet = Resources.LoadTemplate(PetContent.TemplatePath(pets[i]))?.Instantiate(spot.Transform);
            if (pet == null) continue;
            pet.Transform.LocalRotation = MathX.Euler(0, 15f - col * 15f, 0);
            var cycle = pet.AddComponent<Cycle>();
            cycle.Next = i;
        }
        Log.Info($"pets demo: {pets.Count} pets");
    }

    /// <summary>Plays the pet's animations one after another, each for its clip's length.</summary>
    private sealed class Cycle : Behaviour
    {
        public int Next;
        private float _left;
        private PetController? _pet;
        private Func<float>[] _all = Array.Empty<Func<float>>();

        protected override void Start()
        {
            _pet = GetComponent<PetController>();
            if (_pet != null) _all = new Func<float>[] { _pet.Idle, _pet.Walk, _pet.Stand, _pet.Attack, _pet.Run, _pet.Eat, _pet.Sleep };
        }

        protected override void Update()
        {
            if (_all.Length == 0) return;
            _left -= Time.DeltaTime;
            if (_left > 0f) return;
            // The chosen call returns the clip's length, and dividing by the clip speed gives the
            // time to wait. Next only grows, so the modulo wraps it: index 7 is Idle again.
            _left = _all[Next % _all.Length]() / PetController.ClipSpeed;
            Next++;
        }
    }
}
