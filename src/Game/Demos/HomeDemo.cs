using Engine;
using Pavo.App;

namespace Pavo.Demos;

/// <summary>The in-game overlay over the 3D table: coin bar, level number and settings button, with the
/// settings popup open.</summary>
[Demo("home", "coin bar, home overlay and the settings popup over the play")]
public sealed class HomeDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        PlaceholderScene.Build();
        var m = DemoStage.Scenes();
        var profile = Profile.Instance;
        if (profile != null)
        {
            if (profile.CoinAmount < 100) profile.CoinAmount = 2480;
            if (profile.Level < 7) profile.Level = 7;
        }
        UIGlobal.ShowCoinInfo();
        m.OpenScene(SceneID.Home, null, SceneOpenType.Additive);
        m.OpenPopup(SceneID.Settings, null);
        Log.Info("home demo: overlay with the settings popup open");
    }
}
