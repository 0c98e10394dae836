using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The way out of a reward screen whose own layout does not exist yet (shop, gift, chest room): the screen
/// uncovers itself when it opens, and its Continue button or the back key covers it, closes it and opens
/// the bakery, as the finished screens do when the player is done.
/// </summary>
public sealed class PlaceholderExit
{
    private readonly SceneID _scene;
    private bool _closing;

    public PlaceholderExit(SceneID scene) { _scene = scene; }

    /// <summary>Called from the screen's Init: lifts the loading cover the previous screen left up.</summary>
    public void Opened()
    {
        _closing = false;
        SceneManager.Instance?.HideLoading();
    }

    public void Reset() => _closing = false;

    /// <summary>A Continue button at the bottom of the placeholder screen.</summary>
    public void AddContinueButton(Canvas canvas)
    {
        var button = UiBuilder.PrimaryButton(canvas.Transform, "Continue", Localization.Get("COMMON_CONTINUE"), new Vector2(560, 170));
        button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560, 170), new Vector2(0, 260), new Vector2(0.5f, 0f));
        button.OnClick.AddListener(Close);
    }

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
