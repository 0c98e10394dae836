using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>One button of a <see cref="ToolOptionPicker"/>: a picture of the option, a check when it is the chosen
/// one, a video badge when a video unlocks it.</summary>
public class ToolOptionButton : Component
{
    public OptionButtonView? button;
    public ToolOptionPicker? picker;
    public int index;

    public Engine.UI.Image? sprite => button?.Icon;
    public GameObject? checkIcon => button?.Check;
    public bool Active => checkIcon?.ActiveSelf ?? false;
    public bool BadgeShown => button?.VideoBadge?.ActiveSelf ?? false;

    /// <summary>The chosen option is not clickable and shows its check.</summary>
    public void SetActive(bool active)
    {
        SetInteractable(!active);
        checkIcon?.SetActive(active);
    }

    public void SetInteractable(bool on)
    {
        if (button != null) button.Button.Interactable = on;
    }

    public void ShowBadge(bool shown) => button?.VideoBadge?.SetActive(shown);

    /// <summary>Shows <paramref name="picture"/> tinted <paramref name="tint"/>.</summary>
    public void SetPicture(Sprite? picture, Color tint) => OptionButtonView.SetPicture(sprite, picture, tint);
}
