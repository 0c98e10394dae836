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
    public void PlayOrder_ShowsEveryToolWithinTheFirstTwentyFiveLevels_AndNeverRepeatsAToolFamilyBackToBack()
    {
        var list = AssetManager.LevelList;
        var firstSeen = new Dictionary<string, int>();
        for (int i = 0; i < list.Count; i++)
            foreach (var kind in LevelListing.Kinds(list[i]).Split(','))
                firstSeen.TryAdd(kind, i + 1);
        Assert.DoesNotContain(LevelListing.Rejected, firstSeen.Keys);
        var tools = Enum.GetNames<Gameplay.PlayType>();
        foreach (var tool in tools)
        {
            Assert.True(firstSeen.TryGetValue(tool, out int at), $"no level of the order uses {tool}");
            Assert.True(at <= 25, $"{tool} first comes at level {at}");
        }
        // Level families (Piping, Fill, Stencil …) take turns, so no tool is left to the end of the order.
        static string Family(string path) => new(path[(path.LastIndexOf('/') + 1)..].TakeWhile(char.IsLetter).ToArray());
        for (int i = 1; i < list.Count; i++)
            Assert.False(Family(list[i]) == Family(list[i - 1]) && Family(list[i]) != "Piping", $"{list[i - 1]} and {list[i]} follow each other");
        var stencils = Enumerable.Range(0, list.Count).Where(i => Family(list[i]) == "Stencil").ToList();
        Assert.True(stencils[^1] - stencils[0] >= list.Count / 2, $"the stencil levels sit together at {string.Join(", ", stencils.Select(i => i + 1))}");
    }

    [Fact]
    public void TheThirdLevel_HasTheColourTheColourTutorialPointsAt()
    {
        // Once a VIP customer has come, the third level's second step teaches picking a colour: only the second
        // colour can be pressed, so it must be the one the design asks for.
        var go = Resources.LoadTemplate(AssetManager.LevelList[2])!.Instantiate();
        var steps = new List<DecorationStep>();
        CakeSurface.CollectSteps(go.GetComponent<Level>()!.layers[0].surfaces[0].Transform, steps);
        var stroke = Assert.IsType<StrokeManual>(steps[1]);
        Assert.Equal(new[] { 1 }, stroke.sections[0].colors);
        GameObject.DestroyImmediate(go);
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
