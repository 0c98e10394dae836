/*
 * Builds the two animator controllers that drive every character's body motion, one for standing
 * customers and one for the seated receiver. Each controller is assembled on the first read of its
 * property, from private methods that each return a new clip, and is then kept in a static field,
 * so later readers get the same instance. A clip is a set of tracks, each naming a rig part by
 * path and listing time and value keys. Control comes from outside as a trigger name, which enters
 * the state of that name from whatever state is playing. The two payment states also leave by
 * themselves when their clip ends.
 */
using System.Numerics;
using Engine.Animation;

namespace Kestrova;

/// <summary>
/// The people's clips and state machines, shared by every character <see cref="CharacterBuilder"/> makes:
/// the customers' nine triggered states and the receiver's two. Clips move the rig's parts by path.
/// </summary>
public static class ClientClips
{
    /// <summary>
    /// Each string serves at once as trigger, state name and clip name, so a renamed value stays
    /// consistent only where these constants are used. Idle0 is in both controllers with different
    /// clips: IdleSway for a standing customer, SitIdle for the receiver. Eat belongs to the
    /// receiver alone, which is why CustomerTriggers omits it. A new customer state needs both an
    /// entry in that array and a line in the Customer chain, as nothing derives one from the other.
    /// </summary>
    public const string WalkIn = "walk_in", WalkOut = "walk_out", Giving = "giving", Excited = "excited", Angry = "angry",
        Idle0 = "idle_0", Idle1 = "idle_1", Pay0 = "pay_0", Pay1 = "pay_1", Eat = "eat";

    /// <summary>Every trigger of a customer.</summary>
    public static readonly string[] CustomerTriggers = { WalkIn, WalkOut, Giving, Excited, Angry, Idle0, Idle1, Pay0, Pay1 };

    /// <summary>
    /// These are compile-time constants, so RigPath must stay a const, and the part names must
    /// match the hierarchy the characters are built with. The other parts sit below Rig in the
    /// path, so a key on Rig carries the whole body while a key on a part adds to it. In Walk, for
    /// example, the rig rolls to 3 as the head rolls to -2, leaving the head nearly upright.
    /// </summary>
    private const string Rig = CharacterBuilder.RigPath, Head = Rig + "/Head", ArmL = Rig + "/ArmL", ArmR = Rig + "/ArmR",
        LegL = Rig + "/LegL", LegR = Rig + "/LegR", Torso = Rig + "/Torso";
    /// <summary>
    /// The usual blend length into a customer state. Idles take a slower 0.3, and Giving and Eat
    /// 0.25. The blend also hides pose jumps: PayGrumpy ends with the head still at 12 and the body
    /// slightly squashed, and the 0.3 fade into Idle1 eases that out.
    /// </summary>
    private const float Fade = 0.2f;
    /// <summary>
    /// One is the unscaled body. Zero does double duty as no rotation and as the resting position
    /// in Move tracks.
    /// </summary>
    private static readonly Vector3 One = Vector3.One, Zero = Vector3.Zero;

    /// <summary>
    /// Null until the matching property is first read. Building late also matters for order: static
    /// initializers run from top to bottom, and SitLeg is declared further down. A controller built
    /// in an initializer here would see SitLeg as zero and seat the receiver with its legs nearly
    /// straight.
    /// </summary>
    private static AnimatorController? _customer, _receiver;

    /// <summary>Idle first (the default); each trigger enters its own state from any state; the payments go
    /// back to standing when they end.</summary>
    public static AnimatorController Customer => _customer ??= new AnimatorController()
        .State(Idle0, IdleSway())
        .Any(Idle0, t => t.OnTrigger(Idle0).Fade(0.3f))
        .TriggerState(Idle1, IdleLookAround(), 0.3f)
        .TriggerState(WalkIn, Walk(WalkIn, carrying: false), Fade)
        .TriggerState(WalkOut, Walk(WalkOut, carrying: true), Fade)
        .TriggerState(Giving, Give(), 0.25f)
        .TriggerState(Excited, Jump(), Fade)
        .TriggerState(Angry, Stomp(), Fade)
        .TriggerState(Pay0, PayHappy(), Fade)
        .TriggerState(Pay1, PayGrumpy(), Fade)
        .From(Pay0, Idle0, t => t.AtExitTime(1f).Fade(0.3f))
        .From(Pay1, Idle1, t => t.AtExitTime(1f).Fade(0.3f));

    /// <summary>The receiver sits on the bench: swinging its feet, then eating with both hands.</summary>
    public static AnimatorController Receiver => _receiver ??= new AnimatorController()
        .State(Idle0, SitIdle())
        .Any(Idle0, t => t.OnTrigger(Idle0).Fade(0.3f))
        .TriggerState(Eat, SitEat(), 0.25f);

    // ---- standing ------------------------------------------------------------------------------------------

    private static AnimationClip IdleSway() => new AnimationClip(Idle0, AnimationWrap.Loop)
        .Scale(Rig, (0f, One), (1.2f, new Vector3(1.02f, 0.985f, 1.02f)), (2.4f, One))
        .Rotate(Head, (0f, Zero), (0.6f, new Vector3(0, 0, 5)), (1.2f, Zero), (1.8f, new Vector3(0, 0, -5)), (2.4f, Zero))
        .Rotate(ArmL, (0f, new Vector3(0, 0, -5)), (1.2f, new Vector3(0, 0, -9)), (2.4f, new Vector3(0, 0, -5)))
        .Rotate(ArmR, (0f, new Vector3(0, 0, 5)), (1.2f, new Vector3(0, 0, 9)), (2.4f, new Vector3(0, 0, 5)));

    /// <summary>Weight on one foot, a hand on the hip, looking round the shop.</summary>
    private static AnimationClip IdleLookAround() => new AnimationClip(Idle1, AnimationWrap.Loop)
        .Rotate(Rig, (0f, new Vector3(0, 0, 2)), (1.6f, new Vector3(0, 0, -2)), (3.2f, new Vector3(0, 0, 2)))
        .Rotate(Head, (0f, new Vector3(0, -18, 0)), (0.8f, new Vector3(-5, -18, 4)), (1.6f, new Vector3(0, 18, 0)), (2.4f, new Vector3(-5, 18, -4)), (3.2f, new Vector3(0, -18, 0)))
        .Rotate(ArmR, (0f, new Vector3(-10, 0, 38)), (1.6f, new Vector3(-12, 0, 42)), (3.2f, new Vector3(-10, 0, 38)))
        .Rotate(ArmL, (0f, new Vector3(0, 0, -6)), (1.6f, new Vector3(4, 0, -9)), (3.2f, new Vector3(0, 0, -6)))
        .Rotate(LegL, (0f, new Vector3(-6, 0, -4)), (1.6f, new Vector3(-3, 0, -4)), (3.2f, new Vector3(-6, 0, -4)));

    /// <summary>A walk cycle; carrying holds the arms out in front for the cake or its box.</summary>
    private static AnimationClip Walk(string name, bool carrying)
    {
        // One loop of 0.8 holds two steps. The legs are in opposition, 30 against -30, and swap by
        // 0.4. The body rises to 0.04 at 0.2 and 0.6, midway between those extremes, when the legs
        // pass each other. Each track starts and ends on the same value at the same time, so the
        // loop has no jump; a change of tempo must rescale all the tracks, including the arms
        // added below.
        var c = new AnimationClip(name, AnimationWrap.Loop)
            .Move(Rig, (0f, Zero), (0.2f, new Vector3(0, 0.04f, 0)), (0.4f, Zero), (0.6f, new Vector3(0, 0.04f, 0)), (0.8f, Zero))
            .Rotate(Rig, (0f, new Vector3(0, 0, 3)), (0.4f, new Vector3(0, 0, -3)), (0.8f, new Vector3(0, 0, 3)))
            .Rotate(LegL, (0f, new Vector3(30, 0, 0)), (0.4f, new Vector3(-30, 0, 0)), (0.8f, new Vector3(30, 0, 0)))
            .Rotate(LegR, (0f, new Vector3(-30, 0, 0)), (0.4f, new Vector3(30, 0, 0)), (0.8f, new Vector3(-30, 0, 0)))
            .Rotate(Head, (0f, new Vector3(0, 0, -2)), (0.4f, new Vector3(0, 0, 2)), (0.8f, new Vector3(0, 0, -2)));
        // The arms stay raised near -70 and only rock by 2 either way, one rising as the other
        // sinks. Returning here keeps the free swing below from adding a second track to the same
        // arms.
        if (carrying)
            return c.Rotate(ArmL, (0f, new Vector3(-68, 0, -4)), (0.4f, new Vector3(-72, 0, -4)), (0.8f, new Vector3(-68, 0, -4)))
                .Rotate(ArmR, (0f, new Vector3(-72, 0, 4)), (0.4f, new Vector3(-68, 0, 4)), (0.8f, new Vector3(-72, 0, 4)));
        // Empty arms swing against the leg on their own side: at time 0 ArmL is at -28 while LegL
        // is at 30, and both reverse by 0.4.
        return c.Rotate(ArmL, (0f, new Vector3(-28, 0, -6)), (0.4f, new Vector3(28, 0, -6)), (0.8f, new Vector3(-28, 0, -6)))
            .Rotate(ArmR, (0f, new Vector3(28, 0, 6)), (0.4f, new Vector3(-28, 0, 6)), (0.8f, new Vector3(28, 0, 6)));
    }

    /// <summary>Arms held out with the cake, leaning in a little, bobbing proudly.</summary>
    private static AnimationClip Give() => new AnimationClip(Giving, AnimationWrap.Loop)
        .Rotate(Rig, (0f, new Vector3(5, 0, 0)), (0.8f, new Vector3(7, 0, 0)), (1.6f, new Vector3(5, 0, 0)))
        .Move(Rig, (0f, Zero), (0.8f, new Vector3(0, 0.02f, 0)), (1.6f, Zero))
        .Rotate(ArmL, (0f, new Vector3(-92, 0, -3)), (0.8f, new Vector3(-96, 0, -3)), (1.6f, new Vector3(-92, 0, -3)))
        .Rotate(ArmR, (0f, new Vector3(-92, 0, 3)), (0.8f, new Vector3(-96, 0, 3)), (1.6f, new Vector3(-92, 0, 3)))
        .Rotate(Head, (0f, new Vector3(-4, 0, 0)), (0.8f, new Vector3(-8, 0, 4)), (1.6f, new Vector3(-4, 0, 0)));

    /// <summary>The happy jump: a crouch, a hop with both arms up, a squash on landing.</summary>
    private static AnimationClip Jump() => new AnimationClip(Excited, AnimationWrap.Loop)
        .Move(Rig, (0f, Zero), (0.15f, new Vector3(0, -0.03f, 0)), (0.42f, new Vector3(0, 0.26f, 0)), (0.68f, Zero), (0.9f, Zero))
        .Scale(Rig, (0f, One), (0.15f, new Vector3(1.08f, 0.9f, 1.08f)), (0.3f, new Vector3(0.95f, 1.06f, 0.95f)), (0.68f, new Vector3(1.07f, 0.92f, 1.07f)), (0.9f, One))
        .Rotate(ArmL, (0f, new Vector3(0, 0, -150)), (0.45f, new Vector3(0, 0, -165)), (0.9f, new Vector3(0, 0, -150)))
        .Rotate(ArmR, (0f, new Vector3(0, 0, 150)), (0.45f, new Vector3(0, 0, 165)), (0.9f, new Vector3(0, 0, 150)))
        .Rotate(LegL, (0f, Zero), (0.42f, new Vector3(-20, 0, -8)), (0.68f, Zero), (0.9f, Zero))
        .Rotate(LegR, (0f, Zero), (0.42f, new Vector3(-20, 0, 8)), (0.68f, Zero), (0.9f, Zero))
        .Rotate(Head, (0f, new Vector3(-6, 0, 0)), (0.42f, new Vector3(-14, 0, 0)), (0.9f, new Vector3(-6, 0, 0)));

    /// <summary>Arms folded tight, a stomp of one foot, a shake of the head.</summary>
    private static AnimationClip Stomp() => new AnimationClip(Angry, AnimationWrap.Loop)
        .Rotate(ArmL, (0f, new Vector3(-58, 0, 34)), (0.38f, new Vector3(-62, 0, 36)), (1.1f, new Vector3(-58, 0, 34)))
        .Rotate(ArmR, (0f, new Vector3(-66, 0, -32)), (0.38f, new Vector3(-70, 0, -34)), (1.1f, new Vector3(-66, 0, -32)))
        .Rotate(LegR, (0f, Zero), (0.25f, new Vector3(-38, 0, 4)), (0.38f, Zero), (1.1f, Zero))
        .Move(Rig, (0f, Zero), (0.25f, new Vector3(0, 0.03f, 0)), (0.38f, new Vector3(0, -0.015f, 0)), (0.5f, Zero), (1.1f, Zero))
        .Scale(Rig, (0f, One), (0.38f, One), (0.44f, new Vector3(1.05f, 0.94f, 1.05f)), (0.6f, One), (1.1f, One))
        .Rotate(Head, (0f, new Vector3(6, 0, 0)), (0.55f, new Vector3(6, -14, 0)), (0.7f, new Vector3(6, 14, 0)), (0.85f, new Vector3(6, -10, 0)), (1.1f, new Vector3(6, 0, 0)));

    /// <summary>Paying gladly: a reach forward with the coins, a nod, a little bounce.</summary>
    private static AnimationClip PayHappy() => new AnimationClip(Pay0, AnimationWrap.Once)
        .Rotate(ArmR, (0f, new Vector3(0, 0, 6)), (0.35f, new Vector3(-85, 0, -6)), (0.8f, new Vector3(-88, 0, -6)), (1.3f, new Vector3(0, 0, 6)))
        .Rotate(ArmL, (0f, new Vector3(0, 0, -6)), (0.5f, new Vector3(0, 0, -14)), (1.3f, new Vector3(0, 0, -6)))
        .Rotate(Head, (0f, Zero), (0.4f, new Vector3(14, 0, 6)), (0.65f, new Vector3(-6, 0, 6)), (0.9f, new Vector3(10, 0, 0)), (1.3f, Zero))
        .Move(Rig, (0f, Zero), (0.9f, Zero), (1.05f, new Vector3(0, 0.07f, 0)), (1.2f, Zero), (1.3f, Zero));

    /// <summary>Paying reluctantly: a slow reach, shoulders and head drooping.</summary>
    private static AnimationClip PayGrumpy() => new AnimationClip(Pay1, AnimationWrap.Once)
        .Rotate(ArmR, (0f, new Vector3(0, 0, 6)), (0.7f, new Vector3(-60, 0, -4)), (1.1f, new Vector3(-62, 0, -4)), (1.6f, new Vector3(0, 0, 4)))
        .Rotate(ArmL, (0f, new Vector3(0, 0, -6)), (1.6f, new Vector3(0, 0, -3)))
        .Rotate(Head, (0f, Zero), (0.6f, new Vector3(16, 10, 0)), (1.1f, new Vector3(18, -10, 0)), (1.6f, new Vector3(12, 0, 0)))
        .Scale(Rig, (0f, One), (0.6f, new Vector3(1.02f, 0.96f, 1.02f)), (1.6f, new Vector3(1.01f, 0.98f, 1.01f)))
        .Rotate(Torso, (0f, Zero), (0.6f, new Vector3(6, 0, 0)), (1.6f, new Vector3(4, 0, 0)));

    // ---- sitting -------------------------------------------------------------------------------------------

    private static readonly Vector3 SitLeg = new(-88, 0, 0);

    /// <summary>
    /// Leg keys are offsets from SitLeg, the thigh raised to -88, so a change to that one value
    /// reseats both sitting clips. LegL swings from -88 + 12 = -76 to -88 - 10 = -98 and back, with
    /// LegR half a loop behind. The arm tracks repeat one value to hold the hands still at -30,
    /// down from the -100 or so they reach in SitEat. That clip kicks wider, -70 to -104, in a 0.6
    /// loop, and fits two nods of the head, at 0.15 and 0.45, into each kick.
    /// </summary>
    private static AnimationClip SitIdle() => new AnimationClip(Idle0, AnimationWrap.Loop)
        .Rotate(LegL, (0f, SitLeg + new Vector3(12, 0, -3)), (0.8f, SitLeg + new Vector3(-10, 0, -3)), (1.6f, SitLeg + new Vector3(12, 0, -3)))
        .Rotate(LegR, (0f, SitLeg + new Vector3(-10, 0, 3)), (0.8f, SitLeg + new Vector3(12, 0, 3)), (1.6f, SitLeg + new Vector3(-10, 0, 3)))
        .Rotate(ArmL, (0f, new Vector3(-30, 0, -8)), (1.6f, new Vector3(-30, 0, -8)))
        .Rotate(ArmR, (0f, new Vector3(-30, 0, 8)), (1.6f, new Vector3(-30, 0, 8)))
        .Rotate(Head, (0f, new Vector3(-4, 0, 4)), (0.8f, new Vector3(-4, 0, -4)), (1.6f, new Vector3(-4, 0, 4)))
        .Scale(Rig, (0f, One), (0.8f, new Vector3(1.015f, 0.99f, 1.015f)), (1.6f, One));

    /// <summary>Both hands up to the mouth with the cake, chomping, feet kicking with joy.</summary>
    private static AnimationClip SitEat() => new AnimationClip(Eat, AnimationWrap.Loop)
        .Rotate(LegL, (0f, SitLeg + new Vector3(18, 0, -3)), (0.3f, SitLeg + new Vector3(-16, 0, -3)), (0.6f, SitLeg + new Vector3(18, 0, -3)))
        .Rotate(LegR, (0f, SitLeg + new Vector3(-16, 0, 3)), (0.3f, SitLeg + new Vector3(18, 0, 3)), (0.6f, SitLeg + new Vector3(-16, 0, 3)))
        .Rotate(ArmL, (0f, new Vector3(-100, 0, 14)), (0.3f, new Vector3(-112, 0, 14)), (0.6f, new Vector3(-100, 0, 14)))
        .Rotate(ArmR, (0f, new Vector3(-100, 0, -14)), (0.3f, new Vector3(-112, 0, -14)), (0.6f, new Vector3(-100, 0, -14)))
        .Rotate(Head, (0f, new Vector3(8, 0, 0)), (0.15f, new Vector3(16, 0, 0)), (0.3f, new Vector3(4, 0, 0)), (0.45f, new Vector3(16, 0, 0)), (0.6f, new Vector3(8, 0, 0)))
        .Scale(Rig, (0f, One), (0.15f, new Vector3(1.02f, 0.98f, 1.02f)), (0.3f, One), (0.45f, new Vector3(1.02f, 0.98f, 1.02f)), (0.6f, One));
}
