using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// A panel that slides down from under its top edge. Its items' buttons can be pressed only while it is open
/// (they switch once the slide's time has passed). It closes itself whenever it is shown.
/// </summary>
public class SettingsUI : Behaviour
{
    public List<RectTransform> items = new();
    public RectTransform? slider;
    public float transitionTime = 0.4f;
    public bool value;

    private TimerHandle _switch;

    protected override void OnEnable() => Close();

    public void Toggle()
    {
        value = !value;
        if (value) Open();
        else Close();
    }

    public void Open()
    {
        value = true;
        Slide(-(slider?.Rect.Height ?? 0f), true);
    }

    public void Close()
    {
        value = false;
        Slide(0f, false);
    }

    private void Slide(float y, bool interactable)
    {
        if (slider != null)
        {
            Tween.KillAll(slider);
            slider.TweenAnchoredPositionY(y, transitionTime);
        }
        _switch.Cancel();
        _switch = Runtime.Current.Scheduler.Delay(transitionTime, () => SetItems(interactable), owner: this);
    }

    private void SetItems(bool interactable)
    {
        foreach (var item in items)
        {
            var b = item != null ? item.GameObject.GetComponent<Button>() : null;
            if (b != null) b.Interactable = interactable;
        }
    }
}
