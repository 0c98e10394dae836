/*
 * Tests a shop customer on its own, from walking and turning through taking a cake, paying and
 * getting angry to its models and particle bursts. Most tests get a loaded customer from
 * NewClient, call one of its actions, then advance the game with Step and check what holds at that
 * frame. Step counts frames at 60 a second, so many waits are picked to land just before or just
 * after a known moment. ResultLevel.Override and Gameplay.Level are static and feed the customer's
 * verdict on a cake, so tests set them before the box is taken.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Framework;
using Kestrova;
using Pavo;

namespace Game.Tests.Bakery;

public class ClientsTests : FrameworkTest
{
    /// <summary>
    /// Made by the first NewClient call and reused by later ones, so a test that loads many
    /// customers keeps them under one parent. xUnit builds a new instance of the class for each
    /// test case, so it starts out null every time.
    /// </summary>
    private GameObject _scene = null!;

    private Clients NewClient(string name = "Camille")
    {
        _scene ??= new GameObject("Counter");
        var c = ClientTemplates.Load(name, _scene.Transform)!;
        // The tests' sums rest on these two points: the customer begins at x = -10, and walking in
        // to the origin covers 10 units, which takes 2 s at 5 units a second.
        c.start = new Vector3(-10, 0, 0);
        c.end = Vector3.Zero;
        c.Init();
        Step();
        return c;
    }

    public override void Dispose()
    {
        // The override is static and would outlast this test instance, so it is cleared here even
        // when an assertion has failed.
        ResultLevel.Override = null;
        base.Dispose();
    }

    [Fact]
    public void A_walk_to_where_the_customer_stands_completes_in_the_same_call()
    {
        var c = NewClient();
        int done = 0;
        // The target is the current position, so there is no distance to cover. No Step follows,
        // so the callback must run inside MoveTo itself, once, with Walking already false.
        c.MoveTo(c.Transform.Position, Clients.WalkSpeed, () => done++);
        Assert.Equal(1, done);
        Assert.False(c.Walking);
    }

    [Fact]
    public void A_walk_takes_distance_over_speed_and_a_new_walk_cancels_the_old()
    {
        var c = NewClient();
        int first = 0, second = 0;
        c.MoveTo(new Vector3(10, 0, 0), Clients.WalkSpeed, () => first++); // 20 units: 4 s
        Step(60);
        // At 5 units a second, 60 frames take x from -10 to -5, a quarter of the way.
        Assert.Equal(-5f, c.Transform.Position.X, 1);
        c.MoveTo(new Vector3(-10, 0, 0), Clients.WalkSpeed, () => second++); // back 5 units: 1 s
        // 50 frames are 0.83 s, short of the 1 s walk, and the next 20 carry it past the end. The
        // count for the first walk stays at 0 because a replaced walk drops its callback instead
        // of running it early.
        Step(50);
        Assert.Equal(0, second);
        Step(20);
        Assert.Equal(1, second);
        Assert.Equal(0, first);
        Assert.Equal(-10f, c.Transform.Position.X, 3);
    }

    [Fact]
    public void A_new_turn_cancels_the_running_one()
    {
        var c = NewClient();
        int first = 0, second = 0;
        c.Turn(new Vector3(-10, 0, 5), 1f, () => first++);
        Step(20);
        c.Turn(new Vector3(-10, 0, -5), 0.5f, () => second++);
        // The first turn would have ended 60 frames after it began. With the 20 frames already
        // run, 80 have passed by the checks, so its callback would show up if it were still alive.
        Step(60);
        Assert.Equal((0, 1), (first, second));
        var forward = Vector3.Transform(-Vector3.UnitZ, c.Transform.Rotation);
        // Scaled to length 1, the second turn's vector has a Z of -5 / sqrt(125), about -0.447,
        // and the first turn's has +0.447. A limit of -0.4 therefore tells the two apart.
        Assert.True(forward.Z < -0.4f, $"faces {forward}");
    }

    [Fact]
    public void Walking_in_ends_facing_the_player_with_the_bubble_grown()
    {
        var c = NewClient();
        c.WalkIn();
        Step(115); // a 2 s walk of 10 units
        Assert.False(c.Bubble!.ActiveSelf);
        Step(10);
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        // The customer reached the end point within 125 frames. These 80 leave time to turn round
        // and for the bubble to grow to full scale.
        Step(80);
        Assert.True(c.Bubble.ActiveSelf);
        Assert.Equal(1f, c.Bubble.Transform.LocalScale.X, 3);
        var forward = Vector3.Transform(-Vector3.UnitZ, c.Transform.Rotation);
        Assert.Equal(1f, forward.Z, 2);
    }

    [Fact]
    public void A_customer_sent_away_while_walking_in_never_reaches_the_counter()
    {
        var c = NewClient();
        c.WalkIn();
        Step(108); // 1.8 s of a 2 s walk
        float x = c.Transform.Position.X;
        c.WalkOutWithOutCake();
        Step(40); // it stands through the 0.7 s pause, where the walk in would have arrived
        Assert.Equal(x, c.Transform.Position.X, 3);
        // The walk out begins near x = -1, as 1.8 s covers 9 of the 10 units. The pause of 0.7 s
        // and 1.8 s back make 2.5 s, and the 40 and 140 frames give it 3 s.
        Step(140);
        Assert.False(c.Bubble!.ActiveSelf);
        Assert.Equal(-10f, c.Transform.Position.X, 3);
        Assert.NotEqual(ClientClips.Angry, c.animator!.CurrentStateName);
    }

    /// <summary>
    /// The limit itself does not please: 0.3 gives false and 0.3001 gives true, so the comparison
    /// must be strict.
    /// </summary>
    public static TheoryData<float, bool> Matches => new()
    {
        { 0.3f, false },
        { 0.2999f, false },
        { 0f, false },
        { 0.3001f, true },
        { 0.95f, true },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Taking_the_cake_pleases_only_above_three_tenths(float match, bool pleased)
    {
        ResultLevel.Override = new ResultLevelInfo { Match = match };
        var c = NewClient();
        var box = new GameObject("Box");
        // The box starts away from the hand and tilted, so it does not already meet the position
        // and angle checks below.
        box.Transform.Position = new Vector3(3, 2, 1);
        box.Transform.Rotation = MathX.Euler(20, 70, 10);
        c.TakeCake(box.Transform);
        Step();
        Assert.All(c.PositiveEmitters, e => Assert.Equal(pleased, e.Bursting));
        Assert.All(c.NagetiveEmitters, e => Assert.Equal(!pleased, e.Bursting));
        Assert.Equal(pleased, Clients.IsPleased(match));
        Step(30);
        Assert.Same(c.cakeTransform, box.Transform.Parent);
        Assert.True(box.Transform.LocalPosition.Length() < 1e-3f);
        var e = MathX.ToEuler(box.Transform.LocalRotation);
        // The remainder makes a full turn of 360 degrees count as 0. The Y angle is left out, so
        // the box may end up facing any way as long as it is level.
        Assert.Equal(0f, MathF.Abs(e.X) % 360f, 1);
        Assert.Equal(0f, MathF.Abs(e.Z) % 360f, 1);
    }

    [Fact]
    public void A_good_cake_cleared_from_the_counter_as_the_box_is_taken_still_pleases()
    {
        var level = new GameObject("Finished").AddComponent<Level>();
        typeof(Level).GetProperty(nameof(Level.Match))!.SetValue(level, 0.9f); // as the play would have scored it
        Gameplay.Level = level;
        var c = NewClient();
        // No frame runs between Destroy and TakeCake, and no override is set, so the score of 0.9
        // has to come from a level whose object has already been given up.
        GameObject.Destroy(level.GameObject); // the counter clears the boxed cake in the same moment
        c.TakeCake(new GameObject("Box").Transform);
        Assert.All(c.PositiveEmitters, e => Assert.True(e.Bursting));
        Assert.All(c.NagetiveEmitters, e => Assert.False(e.Bursting));
        Gameplay.Level = null;
    }

    [Fact]
    public void An_unknown_customer_loads_as_nothing_with_a_log_line()
    {
        Assert.Null(ClientTemplates.Load("Nobody", null));
        Assert.True(LogLines.Contains("Clients/Nobody"));
        Assert.Null(ClientTemplates.Load("", null));
    }

    [Fact]
    public void Every_customer_answers_every_trigger_with_its_own_clip()
    {
        foreach (var name in ClientLooks.Regulars.Concat(ClientLooks.Vips))
        {
            var c = NewClient(name);
            Assert.NotNull(c.preview);
            Assert.NotNull(c.cakeTransform);
            Assert.NotNull(c.cakeGiveTransform);
            Assert.NotEmpty(c.PositiveEmitters);
            Assert.NotEmpty(c.NagetiveEmitters);
            foreach (var trigger in ClientClips.CustomerTriggers)
            {
                c.animator!.SetTrigger(trigger);
                // Each trigger shares its name with the state it leads to. The 20 frames let the
                // change finish before the current state is read.
                Step(20);
                Assert.Equal(trigger, c.animator.CurrentStateName);
                Assert.NotNull(c.animator.CurrentState!.Clip);
            }
        }
        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Every_customer_and_the_receiver_carry_a_coarse_copy_of_each_joined_part_the_same_size()
    {
        // Seen small, a figure draws its coarse build: a part that did not get one costs full triangles, and a
        // coarse part of another size would jump as the customer walks nearer.
        var figures = ClientLooks.Regulars.Concat(ClientLooks.Vips).Select(n => NewClient(n).GameObject).ToList();
        figures.Add(ClientTemplates.BuildReceiver(null).GameObject);
        foreach (var go in figures)
        {
            // The face is a painted patch over the head, not a curved part of the build.
            var parts = go.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true)
                .Where(r => r.Mesh is { TriangleCount: > 200 } && r.GameObject.Name != "Face").ToList();
            Assert.NotEmpty(parts);
            int fine = 0, coarse = 0;
            foreach (var r in parts)
            {
                var low = r.Mesh!.LowDetail;
                fine += r.Mesh.TriangleCount;
                // A part without a coarse copy counts at its full triangle number, so missing
                // copies push the total towards the limit.
                coarse += low?.TriangleCount ?? r.Mesh.TriangleCount;
                if (low == null) continue; // flat parts (lapels, a cape) have no curve to spare
                // The length of the difference ignores its sign, so a coarse part that shrank
                // fails just like one that grew.
                var grow = low.Bounds.Size - r.Mesh.Bounds.Size;
                Assert.True(grow.Length() < 0.06f * r.Mesh.Bounds.Size.Length(), $"{go.Name}/{r.GameObject.Name}: {low.Bounds.Size} against {r.Mesh.Bounds.Size}");
            }
            Assert.Contains(parts, r => r.GameObject.Name == "HeadMesh" && r.Mesh!.LowDetail != null);
            // Whole-number division rounds the limit down: 1000 fine triangles allow at most 666
            // coarse ones.
            Assert.True(coarse <= fine * 2 / 3, $"{go.Name}: {coarse} of {fine}; " + string.Join(", ", parts.Select(r => $"{r.GameObject.Name} {r.Mesh!.TriangleCount}>{r.Mesh.LowDetail?.TriangleCount}")));
        }
        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Paying_returns_to_standing_when_the_gesture_ends()
    {
        var c = NewClient();
        // The argument picks the variant: true plays Pay0 and settles in Idle0, while false
        // settles in Idle1.
        c.Pay(true);
        Step(20);
        Assert.Equal(ClientClips.Pay0, c.animator!.CurrentStateName);
        Step(110);
        Assert.Equal(ClientClips.Idle0, c.animator.CurrentStateName);
        c.Pay(false);
        Step(150);
        Assert.Equal(ClientClips.Idle1, c.animator.CurrentStateName);
    }

    [Fact]
    public void Anger_shows_its_mark_until_the_next_mood()
    {
        var c = NewClient();
        c.Angry();
        Assert.True(c.angryFx!.ActiveSelf);
        Assert.Equal(PetFaces.Expression.Angry, c.face!.Mood);
        // Paying sets a new mood, and the mark must go within that same call, as no frame is
        // stepped.
        c.Pay(false);
        Assert.False(c.angryFx.ActiveSelf);
    }

    [Fact]
    public void A_burst_raises_the_rate_for_its_life_then_drops_it()
    {
        var go = new GameObject("Fx");
        var system = go.AddComponent<Engine.Particles.ParticleEmitter>();
        // The two emitter types share a short name, hence the full ones. This one drives the rate
        // of the engine's emitter on the same object.
        var burst = go.AddComponent<Kestrova.ParticleEmitter>();
        burst.emisson = 30;
        burst.lifeTime = 0.5f;
        Step();
        Assert.Same(burst, Kestrova.ParticleEmitter.Instance);
        Assert.Equal(0f, system.RateOverTime);
        burst.Emit();
        Assert.Equal(30f, system.RateOverTime);
        // The burst lasts 0.5 s, or 30 frames: at 27 the rate is still up, and at 32 it is back to
        // 0 while particles already released live on.
        Step(27);
        Assert.Equal(30f, system.RateOverTime);
        Step(5);
        Assert.Equal(0f, system.RateOverTime);
        Assert.True(system.ParticleCount > 0);
    }
}
