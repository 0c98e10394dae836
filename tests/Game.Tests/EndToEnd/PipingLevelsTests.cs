using Engine;
using Pavo;
using Xunit;

namespace Game.Tests.EndToEnd;

/// <summary>The shipped piping levels: their order, and the content rules the play (and its bot) rely on.</summary>
public class PipingLevelsTests : Game.Tests.Play.FlowTest
{
    private static readonly string[] Order = Enumerable.Range(1, 12).Select(i => $"Levels/Piping{i:00}").ToArray();

    [Fact]
    public void PlayOrder_KeepsTheTwelvePipingLevelsInOrder_WithFillLevelsBetweenThem()
    {
        var list = AssetManager.LevelList;
        Assert.Equal(Order, list.Where(l => l.StartsWith("Levels/Piping")));
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"Levels/Fill{i:00}"), list.Where(l => l.StartsWith("Levels/Fill")));
        // The first two levels teach piping; no two fill levels follow each other.
        Assert.Equal(Order.Take(2), list.Take(2));
        for (int i = 1; i < list.Count; i++)
            Assert.False(list[i].StartsWith("Levels/Fill") && list[i - 1].StartsWith("Levels/Fill"), $"{list[i - 1]} and {list[i]} are both fill levels");
    }

    [Fact]
    public void MissingVipLevel_PlaysTheNormalLevelInstead()
    {
        var p = Profile.Instance!;
        p.Level = 2;
        p.VipLevel = 1;
        Assert.True(AssetManager.NextLevelIsVip(2, 1));
        Assert.False(Rt.Resources.Exists(AssetManager.NextLevelPath(2, 1)!));

        var t = AssetManager.GetLevel();

        Assert.NotNull(t);
        Assert.Equal("Piping02", Gameplay.LevelName(t!));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryLevel_ScoresManualPiping_WithRightAndWrongColoursOnEverySection()
    {
        int twoLayer = 0, round = 0, twisted = 0, glitter = 0;
        foreach (var path in Order)
        {
            var go = Resources.LoadTemplate(path)!.Instantiate();
            var level = go.GetComponent<Level>()!;
            Assert.False(string.IsNullOrWhiteSpace(go.Name));
            if (level.layers.Length > 1) twoLayer++;
            if (level.glitterStroke) glitter++;
            foreach (var layer in level.layers)
            {
                // Keys go on the first surface's manual piping; every layer is scored by it.
                Assert.NotEmpty(layer.surfaces[0].GetComponentsInChildren<StrokeManual>(true));
                if (layer.surfaces.Any(s => s.round)) round++;
            }
            foreach (var m in go.GetComponentsInChildren<StrokeManual>(true))
                foreach (var s in m.sections)
                {
                    Assert.All(s.colors, c => Assert.InRange(c, 0, m.options.Length - 1));
                    Assert.True(m.options.Length > s.colors.Length, $"{path} '{m.GameObject.Name}': no wrong colour to choose");
                }
            foreach (var a in go.GetComponentsInChildren<StrokeAuto>(true))
                foreach (var s in a.sections)
                {
                    Assert.All(s.colors, c => Assert.InRange(c, 0, a.options.Length - 1));
                    if (s.colors.Length > 1) twisted++;
                }
            GameObject.DestroyImmediate(go);
        }
        Assert.True(twoLayer >= 2 && round >= 2 && twisted >= 2 && glitter >= 2, $"{twoLayer} {round} {twisted} {glitter}");
    }
}
