using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Framework;
using Game.Tests.Steps;
using Pavo;

namespace Game.Tests.Decor;

/// <summary>The candle step on a bare cake: a solid tier named "Cake" whose top is at y = 1, a table below, and
/// the step's display on the top. Pieces are placed where the preview hovers, as a release or a snap would.</summary>
public class MiniDecorTests : FrameworkTest
{
    private const float Dt = 1f / 60f;
    private readonly RecordingPlayController _play;
    private readonly MiniDecorManual _step;

    public MiniDecorTests()
    {
        var cake = new GameObject("Cake") { Layer = Gameplay.LayerDisk };
        cake.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = cake.AddComponent<CylinderCollider>();
        body.Radius = 2.5f;
        body.Height = 1f;
        var table = new GameObject("Table") { Layer = Gameplay.LayerPlay };
        table.Transform.Position = new Vector3(0, -0.25f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(40, 0.5f, 40);

        _play = new RecordingPlayController(new GameObject("Play").Transform);
        var top = new GameObject("Top");
        top.Transform.Position = new Vector3(0, 1, 0);
        var go = new GameObject("Candles", top.Transform);
        _step = go.AddComponent<MiniDecorManual>();
        _step.options = new() { new MiniDecorOption { model = "candle_spiral" }, new MiniDecorOption { model = "candle_striped" } };
        _step.correctIndex = 0;
        _step.targets = new() { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(0, -1) };
        _step.Init(new StepContext(_play), preview: false);
        _step.Begin();
        Step();
    }

    /// <summary>The preview hovers over (x, z) of the top (or at height y) and the finger lets go there.</summary>
    private MiniDecorObj Place(float x, float z, float y = 1f)
    {
        _step.Preview!.Transform.Position = new Vector3(x, y + MiniDecorManual.Hover, z);
        _step.BornCandle(false);
        return _step.ListForScore[^1];
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) { _step.DoFrame(); Step(1, Dt); }
    }

    /// <summary>Sweeps the lighter's tip over (x, z) of the top for a few frames.</summary>
    private void LightAt(float x, float z)
    {
        _step.Lighter!.LocalPosition = new Vector3(x, MiniDecorManual.LighterHeight, z);
        Frames(3);
    }

    [Fact]
    public void Pieces_and_previews_made_while_loading_are_used_in_play_and_match_ones_made_on_the_spot()
    {
        // Choosing another option shows its kept preview; choosing back shows the first one again.
        var first = _step.Preview!;
        _step.OnOptionSelected(1);
        Assert.NotSame(first, _step.Preview);
        _step.OnOptionSelected(0);
        Assert.Same(first, _step.Preview);
        Assert.True(first.ActiveInHierarchy);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var kept = _step.AddPiece(_step.options[0], _step.Display!.Transform);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4096, $"{allocated} bytes to take a piece made before");
        // Past the markers' count the step makes pieces on the spot; both kinds are the same piece.
        MiniDecorObj fresh = kept;
        for (int i = 0; i < _step.targets.Count; i++) fresh = _step.AddPiece(_step.options[0], _step.Display.Transform);
        Assert.NotSame(kept, fresh);
        Assert.Equal(fresh._box!.Size, kept._box!.Size);
        Assert.Equal(fresh._box.Center, kept._box.Center);
        Assert.True(kept.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_candle_dropped_off_the_edge_tips_over_and_only_the_standing_ones_must_be_lit()
    {
        var a = Place(-1, 0);
        var b = Place(1, 0);
        var off = Place(3.2f, 0.5f);
        Assert.True(a.standing && b.standing);
        Assert.False(off.standing);
        Assert.False(off._rb!.IsKinematic);
        float startY = off.Transform.Position.Y;
        Frames(60);
        // It fell to the table and tipped: its up axis is well away from vertical.
        Assert.True(off.Transform.Position.Y < startY - 0.5f, $"fallen piece at {off.Transform.Position.Y}");
        Assert.True(Vector3.Dot(off.Transform.Up, Vector3.UnitY) < 0.8f, $"fallen piece up {off.Transform.Up}");
        Assert.True(_step.lightTheCandles);
        Assert.Equal(2, _step._countCandlesToLight);

        // The lighter passes the fallen candle: nothing burns, nothing counts.
        var fallenAt = _step.Display!.Transform.InverseTransformPoint(off.Transform.Position);
        LightAt(fallenAt.X, fallenAt.Z);
        Assert.False(off.isFire);
        LightAt(-1, 0);
        Assert.True(a.isFire);
        Assert.True(_step.EndIn < 0, "one standing candle is still unlit");
        LightAt(1, 0);
        Assert.True(b.isFire);
        Assert.False(_step.Finished);

        // 1.5 s of real time after the last: not a frame before 1.5 s, done by the frame after.
        int frames = 0;
        while (!_step.Finished && frames < 200) { _step.DoFrame(); Step(1, Dt); frames++; }
        Assert.InRange(frames, 89, 91);
        Assert.False(_step.Lighter!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_candle_let_go_over_the_cakes_rounded_side_tips_over_instead_of_standing_out_of_the_lighters_reach()
    {
        // A rounded edge of the cake, apart from the top: its surface leans well past 45° where the piece comes down.
        var rim = new GameObject("Cake") { Layer = Gameplay.LayerDisk };
        rim.Transform.Position = new Vector3(0, 0.5f, 6f);
        rim.AddComponent<SphereCollider>().Radius = 1f;
        var side = Place(0.9f, 6f, 0.9f);
        Assert.False(side.standing);
        Assert.False(side._rb!.IsKinematic);
        var top = Place(0.1f, 6f, 1.5f);                       // over the same cake's crown: it stands
        Assert.True(top.standing);
    }

    [Fact]
    public void A_candle_let_go_past_the_rim_over_the_cakes_foot_tips_over()
    {
        // The tier's foot, wider than its top and well below it (a flared base, a drip of icing).
        var foot = new GameObject("Cake") { Layer = Gameplay.LayerDisk };
        foot.Transform.Position = new Vector3(0, 0.1f, 0);
        var ring = foot.AddComponent<CylinderCollider>();
        ring.Radius = 2.9f;
        ring.Height = 0.2f;
        var piece = Place(2.7f, 0f, 0.2f);
        Assert.False(piece.standing);
        Assert.Equal(0, _step._countCandlesToLight);
    }

    [Fact]
    public void When_every_piece_falls_the_step_ends_without_lighting()
    {
        for (int i = 0; i < 3; i++) Place(3.3f, i - 1f);
        Assert.Equal(0, _step._countCandlesToLight);
        Assert.True(_step.EndIn > 0);
        Frames(92);
        Assert.True(_step.Finished);
    }

    public static TheoryData<int, float[], float> Scores() => new()
    {
        { 0, new[] { -1f, 0, 1, 0, 0, -1 }, 1f },          // expected option, each on its target
        { 1, new[] { -1f, 0, 1, 0, 0, -1 }, 0.5f },        // wrong option, perfect placement
        { 0, new[] { -1f, 0, -1.05f, 0, 0, -1 }, 0.5f + 0.5f / 3 }, // two on one target: the second claims the next nearest, far off, and so does the third
        { 0, new[] { -1.2f, 0.2f, 1.1f, -0.1f, 0.1f, -0.9f }, 1f },     // near enough to count
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_score_is_half_for_the_option_and_half_for_pieces_on_their_targets(int option, float[] xz, float expected)
    {
        _step.OnOptionSelected(option);
        for (int i = 0; i < xz.Length; i += 2) Place(xz[i], xz[i + 1]);
        Assert.Equal(expected, _step.GetScore(), 3);
    }

    [Fact]
    public void No_placed_piece_scores_0_and_an_undo_frees_every_target_again()
    {
        Assert.Equal(0f, _step.GetScore());
        Place(-1, 0);
        Place(-1, 0);
        _step.Undo();
        Assert.Equal(0f, _step.GetScore());
        Assert.All(_step.listMiniDecor, t => Assert.False(t._isScrored));
        Place(-1, 0); Place(1, 0); Place(0, -1);
        Assert.Equal(1f, _step.GetScore(), 3);
    }

    [Fact]
    public void A_preview_over_a_marker_snaps_onto_it_and_the_marker_turns_mint()
    {
        Assert.Equal(3, _step._listhighlight.Count);
        var marker = _step._listhighlight[2];
        _step._endtut = true;
        _step.Preview!.GetComponent<BoxCollider>()!.Enabled = true;
        _step.Preview.Transform.Position = marker.Transform.Position + new Vector3(0, 0.3f, 0);
        Frames(2);
        Assert.Single(_step.ListForScore);
        Assert.True(marker.snapped);
        Assert.Equal(1f, _step.ListForScore[0]._score);
        Assert.False(_step._endtut);
    }

    [Fact]
    public void A_finished_candle_step_counts_once_toward_the_candle_quest()
    {
        var p = Profile.Instance!;
        int before = p.LitTheCandlesCurrentTime;
        Place(-1, 0); Place(1, 0); Place(0, -1);
        Frames(40); // the pieces settle into the cream
        LightAt(-1, 0); LightAt(1, 0); LightAt(0, -1);
        Frames(95);
        Assert.True(_step.Finished);
        _step.GetScore();
        _step.GetScore();
        Assert.Equal(before + 1, p.LitTheCandlesCurrentTime);
    }
}
