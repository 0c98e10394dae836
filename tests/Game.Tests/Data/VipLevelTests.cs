using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Data;

/// <summary>The VIP levels the game ships and where they come in the play.</summary>
public class VipLevelTests : FrameworkTest
{
    private static readonly Gameplay.PlayType[] Scored =
    {
        Gameplay.PlayType.StrokeManual, Gameplay.PlayType.SprinkleManual, Gameplay.PlayType.FillManual,
        Gameplay.PlayType.StencilManual, Gameplay.PlayType.MirrorGlaze,
    };

    [Fact]
    public void Every_vip_level_is_in_the_build_and_is_a_vip_showpiece_of_several_tools()
    {
        PlayContent.Ensure(Rt);
        var looks = new HashSet<string>();
        for (int i = 0; i < AssetManager.VipLevelNames.Length; i++)
        {
            var path = AssetManager.VipLevelNames[i];
            Assert.True(Rt.Resources.Exists(path), $"VIP level {i + 1} '{path}' is not in the build");
            var template = Resources.LoadTemplate(path);
            Assert.True(template != null, $"VIP level {i + 1} '{path}' does not load");
            var go = template!.Instantiate();
            try
            {
                var level = go.GetComponent<Level>()!;
                // The win counts it on the VIP counter only when it says it is one.
                Assert.Equal(CakeType.Vip, level.type);
                var tools = new HashSet<Gameplay.PlayType>();
                foreach (var layer in level.layers)
                {
                    var steps = new List<DecorationStep>();
                    foreach (var surface in layer.surfaces) CakeSurface.CollectSteps(surface.Transform, steps);
                    foreach (var s in steps) if (s.Kind is { } k) tools.Add(k);
                    // Every tier is scored, so a careless cake cannot match well on a tier of unscored tools.
                    Assert.True(steps.Any(s => s.Kind is { } k && Scored.Contains(k)), $"{path} '{layer.GameObject.Name}' has no scored step");
                }
                Assert.True(tools.Count >= 3, $"{path} uses only {string.Join(", ", tools)}");
                Assert.True(looks.Add($"{level.backgroundColor} {level.layers[0].cakeColor}"), $"{path} looks like an earlier VIP cake");
            }
            finally
            {
                GameObject.DestroyImmediate(go);
            }
        }
    }

    [Fact]
    public void The_first_vip_customer_comes_within_twelve_levels_and_then_regularly_within_the_play_order()
    {
        var slots = AssetManager.VipLevelIndices;
        Assert.Equal(AssetManager.VipLevelNames.Length, slots.Length);
        Assert.Equal(AssetManager.VipLevelNames.Length, AssetManager.VipClients.Length);
        Assert.InRange(slots[0], 2, 12);
        for (int i = 1; i < slots.Length; i++) Assert.InRange(slots[i] - slots[i - 1], 2, 8);
        // Each is offered on the first pass through the order, never after it wraps round.
        Assert.True(slots[^1] <= AssetManager.LevelList.Count, $"the last VIP slot {slots[^1]} is past the {AssetManager.LevelList.Count} listed levels");
    }

    [Theory]
    [InlineData("missing")]   // a build without it: the counter waits for a build that has it, and nobody is told
    [InlineData("broken")]    // refused by the level check: skipped for good, and the player is told
    public void A_vip_level_that_cannot_be_played_gives_way_to_the_normal_level_of_its_slot(string fault)
    {
        var content = ContentCopy.Make(Path.Combine(DataDir, "content"));
        var file = Path.Combine(content, AssetManager.VipLevelNames[0] + ".json");
        if (fault == "missing") File.Delete(file);
        else File.WriteAllText(file, File.ReadAllText(file).Replace("\"mesh\": {", "\"mesh\": { \"segments\": 1e39,"));
        Runtime.DestroyCurrent();
        Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = Path.Combine(DataDir, "data"), ContentDirectory = content, Seed = 1 });
        var p = Profile.Instance!;
        p.Level = AssetManager.VipLevelIndices[0];
        p.VipLevel = 1;

        var t = PlayableLevel.Next();

        Assert.Equal(AssetManager.LevelList[p.Level - 1], AssetManager.LevelsFolder + Gameplay.LevelName(t!));
        Assert.Equal(AssetManager.VipLevelIndices[0], p.Level);
        if (fault == "missing")
        {
            Assert.Equal(1, p.VipLevel);
            Assert.Null(Toast.Instance?.Showing);
            Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Warning);
        }
        else
        {
            Assert.Equal(2, p.VipLevel);
            Assert.Equal("VIP level 1 could not be loaded and was skipped", Toast.Instance!.Showing);
            Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Level file 'VipLevel1_vip.json'"));
        }
    }
}
