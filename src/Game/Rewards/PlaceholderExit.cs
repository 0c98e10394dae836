using Engine;

namespace Pavo;

/// <summary>
/// The way out of a reward screen whose own layout does not exist yet (shop, gift, chest room): the back key
/// covers the screen, closes it and opens the bakery, as the finished screens do when the player is done.
/// </summary>
public sealed class PlaceholderExit
{
    private readonly SceneID _scene;
    private bool _closing;

    public PlaceholderExit(SceneID scene) { _scene = scene; }

    public void Reset() => _closing = false;

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        var m = SceneManager.Instance;
        if (m == null) return;
        m.ShowLoading(false, 1f, () =>
        {
            m.CloseScene(_scene);
            m.HideLoading();
            m.OpenScene(SceneID.UIBakery, !(ResultLevel.Current?.LevelObject).IsAlive(), SceneOpenType.Additive);
        });
    }
}
