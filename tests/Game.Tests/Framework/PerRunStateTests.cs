using Engine.Rendering;
using Pavo;

namespace Game.Tests.Framework;

/// <summary>What a host sets for one run, and the render settings, belong to that run: the next one starts
/// from the defaults.</summary>
public class PerRunStateTests : FrameworkTest
{
    [Fact]
    public void Host_options_and_render_settings_start_fresh_in_the_next_run()
    {
        var options = GameOptions.Current;
        options.InstantAds = true;
        options.TemplateOverride = () => null;
        options.PlayerLevel = () => 7;
        Graphics.ShadowsEnabled = true;
        Graphics.ShadowDistance = 5f;

        Restart();

        Assert.NotSame(options, GameOptions.Current);
        Assert.False(GameOptions.Current.InstantAds);
        Assert.Null(GameOptions.Current.TemplateOverride);
        Assert.Null(GameOptions.Current.PlayerLevel);
        Assert.False(Graphics.ShadowsEnabled);
        Assert.Equal(20f, Graphics.ShadowDistance);
    }
}
