/*
 * Checks how option choices and layer scores become a match, how often a step vibrates, and where
 * a step's display lands on a surface. The score and display tests build small levels with
 * NewLevel and AddStep and call Init before reading results. BonusScore is static, not part of one
 * level, and the tests that need a value set it between Init and CalculateMatch.
 */
using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Play;

public class LevelTests : FlowTest
{
    /// <summary>
    /// The divisor is the longer length: {1, 2} and {2, 3, 4} share one value, so 1/3. Repeats are
    /// not paired off one by one, since {1, 1} against {1, 3} is a full match. Two empty arrays
    /// give 0.
    /// </summary>
    public static TheoryData<int[], int[], float> OptionMatchCases => new()
    {
        { new[] { 1, 2 }, new[] { 2, 3, 4 }, 1f / 3f },
        { new[] { 5 }, new[] { 5 }, 1f },
        { new[] { 2, 2 }, new[] { 2 }, 0.5f },
        { new[] { 1, 1 }, new[] { 1, 3 }, 1f },
        { new[] { 7 }, new[] { 1, 2 }, 0f },
        { System.Array.Empty<int>(), System.Array.Empty<int>(), 0f },
    };

    [Theory]
    [MemberData(nameof(OptionMatchCases))]
    public void StepCalculateMatch_SharesOfTheLongerArray(int[] a, int[] b, float expected) =>
        Assert.Equal(expected, DecorationStep.CalculateMatch(a, b), 5);

    /// <summary>
    /// The bonus joins the sum before the division: (0.1 + 0.8 + 0.9) / 2 = 0.9, and 0.9 / 0.99 is
    /// about 0.909. A mean of 0.995 would give about 1.005 and is capped at 1.
    /// </summary>
    public static TheoryData<float[], float, float> LevelMatchCases => new()
    {
        { new[] { 0.8f, 0.9f }, 0f, 0.85f / 0.99f },
        { new[] { 0.8f, 0.9f }, 0.1f, (0.1f + 0.8f + 0.9f) / 2f / 0.99f },
        { new[] { 0.99f, 1f }, 0f, 1f },
        { new[] { 1f, 1f }, 0.1f, 1f },
        { new[] { 0.5f }, 0f, 0.5f / 0.99f },
    };

    [Theory]
    [MemberData(nameof(LevelMatchCases))]
    public void LevelCalculateMatch_MeanOfLayersWithBonus_ScaledAndCapped(float[] layerScores, float bonus, float expected)
    {
        var layers = layerScores.Select(score => (Action<Transform>)(s => AddStep<FakeFill>(s, t => t.score = score))).ToArray();
        var level = NewLevel("L", layers);
        level.Init(false);
        Level.BonusScore = bonus;
        level.CalculateMatch();
        Assert.Equal(expected, level.Match, 4);
    }

    [Fact]
    public void LevelCalculateMatch_LeavesOutLayersWithoutSurfacesOrScoredTools()
    {
        // Only the first layer may count: the second has just a TestStep, whose score of 1 must be
        // ignored, and the third loses its surfaces below.
        var level = NewLevel("L", s => AddStep<FakeFill>(s, t => t.score = 0.6f), s => AddStep<TestStep>(s, t => t.score = 1f), _ => { });
        level.layers[2].surfaces = System.Array.Empty<CakeSurface>();
        level.Init(false);
        level.CalculateMatch();
        Assert.Equal(0.6f / 0.99f, level.Match, 4);

        var none = NewLevel("N", s => AddStep<TestStep>(s));
        none.Init(false);
        // A bonus alone must not produce a match when no layer can be scored.
        Level.BonusScore = 0.1f;
        none.CalculateMatch();
        Assert.Equal(0f, none.Match);
    }

    [Fact]
    public void VibrateLight_FirstCallAtOnce_ThenAboutEverySeventhFrame()
    {
        var go = new GameObject("S");
        var step = go.AddComponent<PacedStep>();
        var hits = new List<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            Step();
            if (step.Tick()) hits.Add(frame);
        }
        Assert.Equal(0, hits[0]);
        // Pairs each hit with the next one, so over 30 frames the hits must fall on 0, 7, 14, 21
        // and 28.
        Assert.All(hits.Zip(hits.Skip(1)), p => Assert.Equal(7, p.Second - p.First));
    }

    private sealed class PacedStep : DecorationStep
    {
        /// <summary>
        /// Judges from the timer whether this call fired: it must be back at 0, and the time before
        /// plus this frame must exceed VibratePace.
        /// </summary>
        public bool Tick()
        {
            float before = _timeEachVibrate;
            VibrateLight();
            return _timeEachVibrate == 0f && before + Time.DeltaTime > VibratePace;
        }
    }

    [Fact]
    public void CreateDisplay_WrapsTheStepOntoARoundSide()
    {
        var level = NewLevel("L", s => AddStep<TestStep>(s, t => t.Transform.LocalPosition = new Vector3(1f, 0.3f, 0f)));
        var surface = level.layers[0].surfaces[0];
        surface.round = true;
        // The depth of 2 serves as the radius in the expected values below.
        surface.Transform.LocalPosition = new Vector3(0, 0.5f, -2f);
        level.Init(false);
        var display = surface.Steps[0].Display!;
        Assert.Same(surface.Transform, display.Transform.Parent);
        // Arc length: x = 1 along a radius-2 side is half a radian round, on the cylinder whose axis is at z = R.
        float a = 1f / 2f;
        var p = display.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(2f * MathF.Sin(a), 0.3f, 2f - 2f * MathF.Cos(a)), p) < 1e-5f, $"{p}");
        Assert.Equal(2f, new Vector2(p.X, p.Z - 2f).Length(), 4);
        var expectedTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, display.Transform.LocalRotation)) > 0.99999f);

        var flat = NewLevel("F", s => AddStep<TestStep>(s, t => t.Transform.LocalPosition = new Vector3(1f, 0.3f, 0f)));
        flat.Init(false);
        var d2 = flat.layers[0].surfaces[0].Steps[0].Display!;
        Assert.Equal(new Vector3(1f, 0.3f, 0f), d2.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, d2.Transform.LocalRotation);
    }
}
