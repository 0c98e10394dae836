/*
 * Checks that the experiment button steps the variant from 0 to 1 and back, stores it and reloads
 * the level order.
 */
using Pavo;

namespace Game.Tests.Data;

public class ConfigTests : DataTest
{
    [Fact]
    public void Experiment_button_cycles_the_variant_stores_it_and_reloads_the_level_order()
    {
        var config = Config.Instance!;
        // A made-up entry, so the shipped first level can only appear through a reload.
        AssetManager.SetLevelList(new List<string> { "Levels/Stale" });
        config.NextExperiment();
        Assert.Equal(1, config.Experiment);
        Assert.Equal(1, Rt.Prefs.GetInt("Test_211015"));
        Assert.Equal("Levels/Piping01", AssetManager.LevelList[0]);
        config.NextExperiment();
        Assert.Equal(0, config.Experiment);

        Restart();
        Assert.Equal(0, Config.Instance!.Experiment); // never read back at start-up
        Assert.True(Config.Instance.DisableProgress);
    }
}
