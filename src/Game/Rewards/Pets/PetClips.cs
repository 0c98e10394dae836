/*
 * Builds the keyframes that move the rig. Each factory method starts a clip under one of
 * PetController's name constants and chains Move, Scale and Rotate tracks, each taking a part's
 * path and (time, value) keys. PetController later looks a clip up by the same constant and
 * cross-fades to it, so names link the two classes and the order in All does not. Within a clip
 * all tracks end at the same time. In the looping clips every track also ends on the value it
 * starts with, so the wrap shows no jump; Attack plays once and ends with its arms at Idle's first
 * angles.
 */
using System.Numerics;
using Engine.Animation;

namespace Pavo;

/// <summary>
/// The pets' seven clips, shared by every pet: they move the rig's parts by name ("Rig", "Rig/Head",
/// "Rig/ArmL" ...), so every species built by <see cref="PetModels"/> plays them. Lengths are at full speed;
/// pets play them at half.
/// </summary>
public static class PetClips
{
    /// <summary>
    /// Stays null until All is first read. Static initialisers run in text order, so building the
    /// clips right here would run before One is set below, and every key that uses One would scale
    /// the rig to zero.
    /// </summary>
    private static AnimationClip[]? _all;

    /// <summary>
    /// The first read builds all seven clips; later reads return the same array and the same clip
    /// objects, so a change made to one through this property is seen by every later reader.
    /// </summary>
    public static AnimationClip[] All => _all ??= new[] { Idle(), Walk(), Stand(), Attack(), Run(), Eat(), Sleep() };

    /// <summary>
    /// Shared key values: One is the unscaled size for Scale tracks, Zero is no offset for Move and
    /// no turn for Rotate. Rotations are in degrees about x, y and z.
    /// </summary>
    private static readonly Vector3 One = Vector3.One, Zero = Vector3.Zero;

    /// <summary>
    /// One slow breath per loop: the rig widens by 3% as it sinks by 3% at 1.2, the middle of the
    /// clip, while the head tilts 7 degrees to one side and then the other. The arms are mirrored,
    /// so left takes -8 to -14 about z and right 8 to 14; change them as a pair. At PetController's
    /// half speed the 2.4 seconds take 4.8.
    /// </summary>
    private static AnimationClip Idle() => new AnimationClip(PetController.IdleClip, AnimationWrap.Loop)
        .Scale("Rig", (0f, One), (1.2f, new Vector3(1.03f, 0.97f, 1.03f)), (2.4f, One))
        .Rotate("Rig/Head", (0f, Zero), (0.6f, new Vector3(0, 0, 7)), (1.2f, Zero), (1.8f, new Vector3(0, 0, -7)), (2.4f, Zero))
        .Rotate("Rig/Tail", (0f, new Vector3(0, -20, 0)), (1.2f, new Vector3(0, 20, 0)), (2.4f, new Vector3(0, -20, 0)))
        .Rotate("Rig/ArmL", (0f, new Vector3(0, 0, -8)), (1.2f, new Vector3(0, 0, -14)), (2.4f, new Vector3(0, 0, -8)))
        .Rotate("Rig/ArmR", (0f, new Vector3(0, 0, 8)), (1.2f, new Vector3(0, 0, 14)), (2.4f, new Vector3(0, 0, 8)));

    /// <summary>
    /// One loop is two steps. The legs swing in opposite phase, 28 against -28 degrees, and each
    /// arm swings against the leg on its own side, as LegL starts at 28 and ArmL at -25. The body
    /// rises at 0.25 and 0.75, between the ends of the leg swings, and is back down at 0, 0.5 and 1
    /// when the legs are furthest apart. Moving a leg key therefore means moving the bounce too.
    /// The arms' constant 8 degrees about z is the angle Idle starts from.
    /// </summary>
    private static AnimationClip Walk() => new AnimationClip(PetController.WalkClip, AnimationWrap.Loop)
        .Move("Rig", (0f, Zero), (0.25f, new Vector3(0, 0.05f, 0)), (0.5f, Zero), (0.75f, new Vector3(0, 0.05f, 0)), (1f, Zero))
        .Rotate("Rig", (0f, new Vector3(0, 0, 5)), (0.5f, new Vector3(0, 0, -5)), (1f, new Vector3(0, 0, 5)))
        .Rotate("Rig/LegL", (0f, new Vector3(28, 0, 0)), (0.5f, new Vector3(-28, 0, 0)), (1f, new Vector3(28, 0, 0)))
        .Rotate("Rig/LegR", (0f, new Vector3(-28, 0, 0)), (0.5f, new Vector3(28, 0, 0)), (1f, new Vector3(-28, 0, 0)))
        .Rotate("Rig/ArmL", (0f, new Vector3(-25, 0, -8)), (0.5f, new Vector3(25, 0, -8)), (1f, new Vector3(-25, 0, -8)))
        .Rotate("Rig/ArmR", (0f, new Vector3(25, 0, 8)), (0.5f, new Vector3(-25, 0, 8)), (1f, new Vector3(25, 0, 8)))
        .Rotate("Rig/Tail", (0f, new Vector3(0, -25, 0)), (0.5f, new Vector3(0, 25, 0)), (1f, new Vector3(0, -25, 0)));

    /// <summary>Up tall on its toes, waving.</summary>
    private static AnimationClip Stand() => new AnimationClip(PetController.StandClip, AnimationWrap.Loop)
        .Move("Rig", (0f, new Vector3(0, 0.06f, 0)), (1f, new Vector3(0, 0.09f, 0)), (2f, new Vector3(0, 0.06f, 0)))
        .Scale("Rig", (0f, new Vector3(0.97f, 1.04f, 0.97f)), (1f, new Vector3(0.96f, 1.06f, 0.96f)), (2f, new Vector3(0.97f, 1.04f, 0.97f)))
        .Rotate("Rig/Head", (0f, new Vector3(-6, 0, 8)), (1f, new Vector3(-6, 0, 12)), (2f, new Vector3(-6, 0, 8)))
        .Rotate("Rig/ArmR", (0f, new Vector3(0, 0, 125)), (0.5f, new Vector3(0, 0, 95)), (1f, new Vector3(0, 0, 125)), (1.5f, new Vector3(0, 0, 95)), (2f, new Vector3(0, 0, 125)))
        .Rotate("Rig/ArmL", (0f, new Vector3(0, 0, -15)), (2f, new Vector3(0, 0, -15)))
        .Rotate("Rig/Tail", (0f, new Vector3(0, -35, 0)), (0.5f, new Vector3(0, 35, 0)), (1f, new Vector3(0, -35, 0)), (1.5f, new Vector3(0, 35, 0)), (2f, new Vector3(0, -35, 0)));

    /// <summary>A crouch, a spinning jump with both paws up, a little bounce on landing.</summary>
    private static AnimationClip Attack() => new AnimationClip(PetController.AttackClip, AnimationWrap.Once)
        .Move("Rig", (0f, Zero), (0.2f, Zero), (0.5f, new Vector3(0, 0.5f, 0)), (0.8f, Zero), (0.95f, new Vector3(0, 0.08f, 0)), (1.1f, Zero), (1.2f, Zero))
        .Scale("Rig", (0f, One), (0.2f, new Vector3(1.14f, 0.84f, 1.14f)), (0.35f, new Vector3(0.92f, 1.1f, 0.92f)), (0.8f, new Vector3(1.1f, 0.9f, 1.1f)), (1f, One), (1.2f, One))
        .Rotate("Rig", (0f, Zero), (0.25f, Zero), (0.8f, new Vector3(0, 360, 0)), (1.2f, new Vector3(0, 360, 0)))
        .Rotate("Rig/ArmL", (0f, Zero), (0.2f, new Vector3(0, 0, -20)), (0.5f, new Vector3(0, 0, -150)), (0.9f, new Vector3(0, 0, -120)), (1.2f, new Vector3(0, 0, -8)))
        .Rotate("Rig/ArmR", (0f, Zero), (0.2f, new Vector3(0, 0, 20)), (0.5f, new Vector3(0, 0, 150)), (0.9f, new Vector3(0, 0, 120)), (1.2f, new Vector3(0, 0, 8)))
        .Rotate("Rig/Head", (0f, Zero), (0.2f, new Vector3(10, 0, 0)), (0.5f, new Vector3(-12, 0, 0)), (1.2f, Zero));

    /// <summary>
    /// The same two-step pattern as Walk in 0.6 of the time, with 45-degree swings and a 0.12
    /// bounce at 0.15 and 0.45. The rig's 10-degree lean never changes, but is keyed at both ends
    /// so that it holds for the whole loop; it also replaces Walk's side-to-side roll, since both
    /// use the rig's one rotation.
    /// </summary>
    private static AnimationClip Run() => new AnimationClip(PetController.RunClip, AnimationWrap.Loop)
        .Move("Rig", (0f, Zero), (0.15f, new Vector3(0, 0.12f, 0)), (0.3f, Zero), (0.45f, new Vector3(0, 0.12f, 0)), (0.6f, Zero))
        .Rotate("Rig", (0f, new Vector3(10, 0, 0)), (0.6f, new Vector3(10, 0, 0)))
        .Rotate("Rig/LegL", (0f, new Vector3(45, 0, 0)), (0.3f, new Vector3(-45, 0, 0)), (0.6f, new Vector3(45, 0, 0)))
        .Rotate("Rig/LegR", (0f, new Vector3(-45, 0, 0)), (0.3f, new Vector3(45, 0, 0)), (0.6f, new Vector3(-45, 0, 0)))
        .Rotate("Rig/ArmL", (0f, new Vector3(-45, 0, -10)), (0.3f, new Vector3(45, 0, -10)), (0.6f, new Vector3(-45, 0, -10)))
        .Rotate("Rig/ArmR", (0f, new Vector3(45, 0, 10)), (0.3f, new Vector3(-45, 0, 10)), (0.6f, new Vector3(45, 0, 10)))
        .Rotate("Rig/Tail", (0f, new Vector3(-20, -30, 0)), (0.3f, new Vector3(-20, 30, 0)), (0.6f, new Vector3(-20, -30, 0)));

    /// <summary>Paws up to the mouth, nibbling.</summary>
    private static AnimationClip Eat() => new AnimationClip(PetController.EatClip, AnimationWrap.Loop)
        .Rotate("Rig/Head", (0f, Zero), (0.4f, new Vector3(14, 0, 0)), (0.8f, Zero), (1.2f, new Vector3(14, 0, 0)), (1.6f, Zero))
        .Rotate("Rig/ArmL", (0f, new Vector3(-70, 0, 25)), (0.4f, new Vector3(-80, 0, 25)), (0.8f, new Vector3(-70, 0, 25)), (1.2f, new Vector3(-80, 0, 25)), (1.6f, new Vector3(-70, 0, 25)))
        .Rotate("Rig/ArmR", (0f, new Vector3(-70, 0, -25)), (0.4f, new Vector3(-80, 0, -25)), (0.8f, new Vector3(-70, 0, -25)), (1.2f, new Vector3(-80, 0, -25)), (1.6f, new Vector3(-70, 0, -25)))
        .Scale("Rig", (0f, One), (0.4f, new Vector3(1.02f, 0.98f, 1.02f)), (0.8f, One), (1.2f, new Vector3(1.02f, 0.98f, 1.02f)), (1.6f, One))
        .Rotate("Rig/Tail", (0f, new Vector3(0, -15, 0)), (0.8f, new Vector3(0, 15, 0)), (1.6f, new Vector3(0, -15, 0)));

    /// <summary>Settled low, head drooped, breathing slowly.</summary>
    private static AnimationClip Sleep() => new AnimationClip(PetController.SleepClip, AnimationWrap.Loop)
        .Move("Rig", (0f, new Vector3(0, -0.06f, 0)), (3.2f, new Vector3(0, -0.06f, 0)))
        .Scale("Rig", (0f, new Vector3(1.04f, 0.94f, 1.04f)), (1.6f, new Vector3(1.08f, 0.9f, 1.08f)), (3.2f, new Vector3(1.04f, 0.94f, 1.04f)))
        .Rotate("Rig/Head", (0f, new Vector3(12, 0, 16)), (1.6f, new Vector3(15, 0, 18)), (3.2f, new Vector3(12, 0, 16)))
        .Rotate("Rig/ArmL", (0f, new Vector3(-20, 0, 5)), (3.2f, new Vector3(-20, 0, 5)))
        .Rotate("Rig/ArmR", (0f, new Vector3(-20, 0, -5)), (3.2f, new Vector3(-20, 0, -5)))
        .Rotate("Rig/Tail", (0f, new Vector3(0, 40, 0)), (3.2f, new Vector3(0, 40, 0)));
}
