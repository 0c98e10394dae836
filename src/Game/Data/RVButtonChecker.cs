using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Keeps a rewarded-video button in step with the publisher's ready state: interactive when a video is
/// ready, otherwise not, with the screen's claim animations and effects stopped (<see cref="NotReady"/>).
/// A press on a non-interactive button shows the "no ad available" note for 2 s of real time.
/// </summary>
public sealed class RVButtonChecker : Behaviour
{
    public const float NoteSeconds = 2f;

    /// <summary>The button; found on this object when not set.</summary>
    public Selectable? button;
    /// <summary>The screen's "no ad available" note.</summary>
    public GameObject? textAdNotAvailable;

    /// <summary>Raised when the ready state goes away: the screen stops its claim animation and hides its effects.
    /// A later ready state makes the button interactive again without restarting them.</summary>
    public event Action? NotReady;

    private Publisher? _publisher;
    private TimerHandle _hideNote;

    protected override void Awake()
    {
        button ??= GameObject.GetComponent<Selectable>();
    }

    protected override void OnEnable()
    {
        _publisher = Publisher.Current;
        _publisher.RewardedVideoReadyChanged += Apply;
        Apply(_publisher.IsRewardedVideoReady);
    }

    protected override void OnDisable()
    {
        if (_publisher != null) _publisher.RewardedVideoReadyChanged -= Apply;
        _publisher = null;
    }

    private void Apply(bool ready)
    {
        if (button == null) return;
        button.Interactable = ready;
        if (!ready) NotReady?.Invoke();
    }

    /// <summary>Bound to a press of the button.</summary>
    public void ShowTextAdNotAvailable()
    {
        if (button == null || button.Interactable || textAdNotAvailable == null) return;
        textAdNotAvailable.SetActive(true);
        _hideNote.Cancel();
        var note = textAdNotAvailable;
        _hideNote = Runtime.Current.Scheduler.Delay(NoteSeconds, () => { if (note.IsAlive()) note.SetActive(false); }, realtime: true);
    }
}
