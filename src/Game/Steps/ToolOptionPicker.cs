using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The picker of a tool with its own option panel (mirror glaze, stencil): one button per option in the bar's
/// panel, a check on the chosen one and, in a free-style level, a video badge on the option a rewarded video
/// unlocks. It lives on the panel; the panel builds it with the bar and gives it the controller.
/// <para>A choice reaches the current step through the controller's <see cref="IPlayController.OnOptionSelected"/>.
/// When the video for the locked option is not watched, the step keeps its option and the picker marks that
/// option again, so the check never points at an option the step is not using.</para>
/// </summary>
public abstract class ToolOptionPicker : Behaviour
{
    public const float FadeDuration = 0.3f;

    public readonly List<ToolOptionButton> buttons = new(Gameplay.OptionButtonCount);
    public CanvasGroup? canvasGroup;
    public int optionAds = -1;
    public int SelectIndex { get; protected set; }
    /// <summary>The rewarded option has been unlocked by a video (for as long as the picker exists).</summary>
    public bool wathchedReward;
    public IPlayController? controller;

    private int _stepIndex;
    private bool _freeStyle;
    private Tween _fade;
    private Action? _deactivate;

    public bool Shown { get; private set; }
    /// <summary>The placement name of the rewarded video.</summary>
    protected abstract string VideoName { get; }
    /// <summary>Makes the panel the bar's current one; returns it.</summary>
    protected abstract GameObject? ShowPanel(IPlayController c);

    /// <summary>Registers button <paramref name="index"/> (the panel calls this while building the bar).</summary>
    public void Register(ToolOptionButton button, int index)
    {
        while (buttons.Count <= index) buttons.Add(null!);
        buttons[index] = button;
        button.picker = this;
        button.index = index;
    }

    /// <summary>Opens the picker with <paramref name="count"/> options; <paramref name="setup"/> dresses button k.
    /// Nothing when already shown; fewer than two options hide it.</summary>
    protected void Open(int count, int selectIndex, int optionAd, bool freeStyle, Action<ToolOptionButton, int> setup)
    {
        if (Shown) return;
        if (count < 2) { Hide(); return; }
        // The buttons first: the panel centres the ones shown as it comes up.
        for (int k = 0; k < buttons.Count; k++) buttons[k]?.GameObject.SetActive(k < count);
        var c = controller;
        if (c != null)
        {
            ShowPanel(c);
            c.ShowOptionsBackground();
        }
        Shown = true;
        Enabled = true;
        GameObject.SetActive(true);
        _freeStyle = freeStyle;
        canvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _fade.Kill();
        canvasGroup.Alpha = 0;
        _fade = canvasGroup.TweenAlpha(1, FadeDuration).SetLink(GameObject);
        for (int k = 0; k < buttons.Count; k++)
        {
            var b = buttons[k];
            if (b == null) continue;
            b.ShowBadge(false);
            if (k >= count) continue;
            setup(b, k);
            b.SetActive(false);
        }
        SelectIndex = _stepIndex = selectIndex;
        Mark(selectIndex, true);
        if (freeStyle && !wathchedReward && optionAd >= 0 && optionAd < count)
        {
            optionAds = optionAd;
            buttons[optionAd]?.ShowBadge(true);
        }
    }

    /// <summary>Closes the picker: buttons stop taking taps and the panel fades out.</summary>
    public void Hide()
    {
        if (!Shown) return;
        Shown = false;
        Enabled = false;
        controller?.HideOptionsBackground();
        foreach (var b in buttons) b?.SetInteractable(false);
        _fade.Kill();
        _deactivate ??= () => GameObject.SetActive(false);
        if (canvasGroup != null) _fade = canvasGroup.TweenAlpha(0, FadeDuration).SetLink(GameObject).OnComplete(_deactivate);
        else _deactivate();
    }

    /// <summary>A tap on button <paramref name="index"/>.</summary>
    public void OnOptionSelected(int index)
    {
        if (index < 0 || index >= buttons.Count) return;
        Mark(SelectIndex, false);
        SelectIndex = index;
        if (_freeStyle && index == optionAds && !wathchedReward)
        {
            Ads.ShowRewardedVideo(VideoName, state =>
            {
                if (state == RewardedVideoState.Watched)
                {
                    buttons[index]?.ShowBadge(false);
                    wathchedReward = true;
                    Choose(index);
                    return;
                }
                // Not watched: back to the option the step still uses.
                if (SelectIndex == index) SelectIndex = _stepIndex;
                Mark(SelectIndex, true);
            });
            return;
        }
        Choose(index);
    }

    private void Choose(int index)
    {
        SelectIndex = _stepIndex = index;
        Mark(index, true);
        controller?.OnOptionSelected(index);
    }

    private void Mark(int index, bool active)
    {
        if (index >= 0 && index < buttons.Count) buttons[index]?.SetActive(active);
    }
}
