/*
 * Tests the mirror glaze step from the grid up: cell addressing and score, baked flow maps, the
 * liquid running over them, the finished step's score and the option picker. A flow map goes from
 * CakeMeshes.BuildMirror through FlowMap.Bake and FlowMap.Encode into Plugin.setLiquidVelocityMap.
 * Plugin keeps the liquid grid and the map in static state, so the classes that pour share the
 * "Liquid" collection, which xUnit runs one test at a time, and reset Plugin before and after.
 * Those tests call Validate and resetLiquid first, then pour, then update.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Framework;
using Game.Tests.Steps;
using Kestrova;
using Pavo;

namespace Game.Tests.MirrorGlaze;

/// <summary>The liquid grid's addressing and the coverage score.</summary>
public class MirrorGlazeScoreTests
{
    /// <summary>
    /// The coordinate is scaled by 128 and cut to a whole number: 0.999 gives 127.87, so cell 127.
    /// Since 1 would give 128, one past the end, results are held within 0 to 127, and NaN becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 64)]
    [InlineData(0.999f, 127)]
    [InlineData(1f, 127)]
    [InlineData(1.5f, 127)]
    [InlineData(-0.01f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_texture_coordinate_addresses_a_cell_on_the_grid(float uv, int cell) =>
        Assert.Equal(cell, MirrorGlazeManual.Cell(uv));

    /// <summary>
    /// The score is covered / 16384 × 2.2, capped at 1. So 3724 cells give 0.50005, and 7448 give
    /// just over 1 and are cut to 1: a little under half the grid already earns full marks.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(3724, 0, 0.50005f)]
    [InlineData(7448, 0, 1f)]
    [InlineData(16384, 0, 1f)]
    // Alpha exactly 80 is not glaze yet.
    [InlineData(0, 5000, 0f)]
    [InlineData(1000, 5000, 0.13428f)]
    public void Percent_counts_cells_above_alpha_80_times_2_2_over_the_grid(int covered, int atThreshold, float expected)
    {
        // One entry for each cell of the 128 × 128 grid. Cells the loops don't touch keep alpha 0
        // and count as bare.
        var pixels = new Color32[16384];
        for (int i = 0; i < covered; i++) pixels[i].A = 81;
        for (int i = covered; i < covered + atThreshold; i++) pixels[i].A = 80;
        Assert.Equal(expected, MirrorGlazeManual.Percent(pixels), 3);
    }
}

/// <summary>The baked flow maps: outward on the top, down the side, faster where it is steep, and shipped as baked.</summary>
public class FlowMapTests
{
    /// <summary>
    /// Returns a cell's velocity and its distance from the centre in texture units, measured from
    /// the middle of the cell. The maps are stored row by row, and 0.5 is the radius of the circle
    /// that just fits the grid.
    /// </summary>
    private static (Vector2 V, float R) At(float[] vx, float[] vy, int x, int y)
    {
        int n = FlowMap.Size;
        var v = new Vector2(vx[x + y * n], vy[x + y * n]);
        return (v, (new Vector2(x + 0.5f, y + 0.5f) / n - new Vector2(0.5f)).Length());
    }

    [Theory]
    [InlineData("round")]
    [InlineData("square")]
    public void Every_covered_cell_flows_away_from_the_centre_and_the_side_runs_faster_than_the_top(string shape)
    {
        var (vx, vy) = FlowMap.Bake(CakeMeshes.BuildMirror(shape, 5f, 1.4f));
        int n = FlowMap.Size, moving = 0;
        float top = 0, side = 0;
        int topCount = 0, sideCount = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var (v, r) = At(vx, vy, x, y);
                Assert.InRange(v.X, -FlowMap.MaxSpeed, FlowMap.MaxSpeed);
                // A still cell is allowed only near or beyond the rim, or at the very centre,
                // where no direction is outward. Such cells skip the checks below.
                if (v == Vector2.Zero) { Assert.True(r > 0.45f || r < 0.02f, $"({x},{y}) at radius {r} does not flow"); continue; }
                moving++;
                var outward = new Vector2(x + 0.5f - n / 2f, y + 0.5f - n / 2f);
                Assert.True(Vector2.Dot(v, outward) > 0, $"({x},{y}) flows inward");
                // Cells close to the bend between top and side count for neither average, so the
                // two speeds compared at the end come from clearly flat and clearly steep parts.
                if (r < CakeMeshes.MirrorTopRadius - 0.03f) { top += v.Length(); topCount++; }
                else if (r > CakeMeshes.MirrorRimRadius + 0.02f && r < 0.48f) { side += v.Length(); sideCount++; }
            }
        // n × n × π / 4 is the number of cells in the inscribed circle. Requiring 70% of it to
        // move keeps a mostly empty map from passing.
        Assert.True(moving > 0.7f * n * n * MathF.PI / 4, $"only {moving} cells flow");
        Assert.True(side / sideCount > 2 * (top / topCount));
    }

    [Theory]
    [InlineData("round")]
    [InlineData("square")]
    public void The_shipped_map_is_the_one_the_baker_makes(string shape)
    {
        // Looks beside the test binaries first and falls back to the content folder of the
        // repository.
        var file = Path.Combine(AppContext.BaseDirectory, "content", FlowMap.Folder, shape + ".bytes");
        if (!File.Exists(file)) file = Path.Combine(FindRepo(), "content", FlowMap.Folder, shape + ".bytes");
        var (vx, vy) = FlowMap.Bake(CakeMeshes.BuildMirror(shape, 5f, 1.4f));
        // Compared byte for byte, so any change to the mirror mesh, the baker or the encoding
        // needs the shipped files baked again.
        Assert.Equal(FlowMap.Encode(vx, vy), File.ReadAllBytes(file));
    }

    [Fact]
    public void The_file_holds_x_components_then_y_components_little_endian()
    {
        // Two cells make four floats, 16 bytes: x components at offsets 0 and 4, y components at 8
        // and 12.
        var bytes = FlowMap.Encode(new[] { 0.1f, -0.05f }, new[] { 0.02f, 0f });
        Assert.Equal(16, bytes.Length);
        Assert.Equal(-0.05f, BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(4)));
        Assert.Equal(0.02f, BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(8)));
    }

    private static string FindRepo()
    {
        // Climbs from the binaries until a folder contains the flow maps. Parent is null above the
        // root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", FlowMap.Folder))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("content folder");
    }
}

/// <summary>The glaze running over a tier through the library, with the shipped round map.</summary>
[Collection("Liquid")]
public class MirrorGlazeFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the constructor and Dispose bracket every one
    /// with a clean grid and map.
    /// </summary>
    public MirrorGlazeFlowTests() => Plugin.ResetForTests();
    public void Dispose() => Plugin.ResetForTests();

    private static int Covered() => Plugin.LiquidPixels.Count(p => p.A > MirrorGlazeManual.CoveredAlpha);

    /// <summary>
    /// Share of 32 evenly spaced points on a circle that are glazed. The radius is in texture
    /// units, so 0.4 lies about 51 cells from the centre of a 128 grid. It must stay below 0.5, or
    /// the index leaves the grid.
    /// </summary>
    private static float CoveredAt(float radius)
    {
        int n = Plugin.LiquidResolution, hits = 0, total = 0;
        for (int a = 0; a < 32; a++)
        {
            float t = a / 32f * MathF.Tau;
            int x = (int)(n / 2 + MathF.Cos(t) * radius * n), y = (int)(n / 2 + MathF.Sin(t) * radius * n);
            total++;
            if (Plugin.LiquidPixels[x + y * n].A > MirrorGlazeManual.CoveredAlpha) hits++;
        }
        return hits / (float)total;
    }

    // A jug circling just inside the top's edge, as a player glazes a tier: 3 s, one lap a second.
    private static void PourRoundTheTop()
    {
        for (int f = 0; f < 180; f++)
        {
            float t = f / 60f * MathF.Tau;
            Plugin.pourLiquid(MirrorGlazeManual.Cell(0.5f + MathF.Cos(t) * 0.22f), MirrorGlazeManual.Cell(0.5f + MathF.Sin(t) * 0.22f));
            Plugin.updateLiquid(MirrorGlazeManual.Step);
        }
    }

    [Fact]
    public void Glaze_poured_round_the_top_runs_down_the_side_and_keeps_running_after_the_pour()
    {
        Plugin.Validate();
        var (vx, vy) = FlowMap.Bake(CakeMeshes.BuildMirror("round", 5f, 1.4f));
        Plugin.setLiquidVelocityMap(FlowMap.Encode(vx, vy));
        Plugin.resetLiquid();
        PourRoundTheTop();
        float side = CoveredAt(0.4f);
        int before = Covered();
        // Two more seconds of updates with no pouring, so any newly covered cell can only come
        // from glaze that is still flowing.
        for (int f = 0; f < 120; f++) Plugin.updateLiquid(MirrorGlazeManual.Step);
        Assert.True(CoveredAt(0.4f) >= side);
        Assert.True(Covered() > before, $"{Covered()} cells glazed after the pour, {before} when it stopped");
        // The ring that was poured on must stay fully covered: running down the side may not strip
        // the top bare.
        Assert.Equal(1f, CoveredAt(0.22f));
        Assert.True(CoveredAt(0.42f) > 0.9f, $"side covered {CoveredAt(0.42f)}");

        // Without the map the same pour stays a puddle on the top.
        Plugin.setLiquidVelocityMap(ReadOnlySpan<byte>.Empty);
        // Clears the first pour, so glaze left on the side by it cannot be mistaken for flow
        // without a map.
        Plugin.resetLiquid();
        PourRoundTheTop();
        Assert.Equal(0f, CoveredAt(0.42f));
    }
}

/// <summary>The step's score: the coverage, but only for the right pattern (or the unlocked one in free style).</summary>
[Collection("Liquid")]
public class MirrorGlazeStepScoreTests : FrameworkTest
{
    public MirrorGlazeStepScoreTests() => Plugin.ResetForTests();
    public override void Dispose() { Plugin.ResetForTests(); base.Dispose(); }

    /// <summary>
    /// Option 0 is the correct one and option 2 the video one. Option 2 earns the coverage only in
    /// free style, while option 1 scores 0 in both styles.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(1, false, 0f)]
    [InlineData(2, false, 0f)]
    [InlineData(2, true, 1f)]
    [InlineData(1, true, 0f)]
    public void A_wrong_pattern_scores_0_however_well_it_is_poured(int chosen, bool freeStyle, float expected)
    {
        Plugin.Validate();
        Plugin.resetLiquid();
        // Pours on a lattice of 20 × 20 points, 6 cells apart, which after one update covers
        // enough of the grid to reach the cap.
        for (int y = 4; y < 124; y += 6)
            for (int x = 4; x < 124; x += 6)
                Plugin.pourLiquid(x, y);
        Plugin.updateLiquid(MirrorGlazeManual.Step);
        // Makes sure the coverage is full, so a 0 further down can only come from the chosen
        // pattern.
        Assert.Equal(1f, MirrorGlazeManual.Percent());

        var levelGo = new GameObject("Level");
        var level = levelGo.AddComponent<Level>();
        level.style = freeStyle ? LevelStyle.FreeStyle : LevelStyle.Normal;
        var step = new GameObject("Glaze", levelGo.Transform).AddComponent<MirrorGlazeManual>();
        step.options = new() { new() { pattern = "marble" }, new() { pattern = "galaxy" }, new() { pattern = "hearts" } };
        step.correctOption = 0;
        step.optionAds = 2;
        step.OnOptionSelected(chosen);
        Assert.Equal(expected, step.GetScore());
        step.Finish();
        // The grid is shared: a later pour does not change a finished step's score.
        Plugin.resetLiquid();
        // The grid is empty by now, so in the rows that expect 1 the score must have been stored
        // by Finish and not computed again.
        Assert.Equal(expected, step.GetScore());
    }
}

/// <summary>The picker: one option chosen, the video badge in free style, and the way back when the video fails.</summary>
public class MirrorGlazePickerTests : FrameworkTest
{
    private static readonly List<MirrorGlazeOption> Options = new()
    {
        new() { pattern = "marble" }, new() { pattern = "galaxy" }, new() { pattern = "hearts" },
    };

    /// <summary>
    /// Builds a picker with its full row of buttons and a recording controller in place of the real
    /// one. The returned list collects each option the controller reports as selected.
    /// </summary>
    private (MirrorGlazeUI Ui, List<int> Chosen) Picker()
    {
        var canvas = new GameObject("Canvas");
        var panel = UiBuilder.Node(canvas.Transform, "MirrorGlaze");
        var kind = new MirrorGlazePanel();
        for (int i = 0; i < OptionBarView.ButtonCount; i++)
            kind.BuildButton(OptionButtonView.Create(panel.Transform, i, new Vector2(i * 200, 0)));
        var ui = MirrorGlazePanel.Picker(panel.GameObject);
        var play = new RecordingPlayController(canvas.Transform);
        var chosen = new List<int>();
        play.OptionSelected += chosen.Add;
        ui.controller = play;
        return (ui, chosen);
    }

    /// <summary>
    /// The check mark state of each button, in button order, spare buttons included.
    /// </summary>
    private static bool[] Checks(MirrorGlazeUI ui) => ui.buttons.Select(b => b.Active).ToArray();

    [Fact]
    public void Show_marks_the_step_option_hides_spare_buttons_and_badges_the_video_option_only_in_free_style()
    {
        var (ui, _) = Picker();
        ui.Show(Options, 1, 2, freeStyle: true);
        Assert.True(ui.Shown);
        // Only the first three buttons have an option behind them, so only their marks are
        // compared. The two left over must be inactive.
        Assert.Equal(new[] { false, true, false }, Checks(ui).Take(3));
        Assert.Equal(new[] { true, true, true, false, false }, ui.buttons.Select(b => b.GameObject.ActiveSelf));
        Assert.True(ui.buttons[2].BadgeShown);
        ui.Hide();
        var (normal, _) = Picker();
        normal.Show(Options, 0, 2, freeStyle: false);
        Assert.False(normal.buttons[2].BadgeShown);
    }

    [Fact]
    public void Fewer_than_two_options_show_no_picker()
    {
        var (ui, _) = Picker();
        // A single option leaves nothing to choose. The -1 matches no option index, so no video
        // option is in play either.
        ui.Show(Options.Take(1).ToList(), 0, -1, freeStyle: false);
        Assert.False(ui.Shown);
    }
}
