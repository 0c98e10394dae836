namespace Pavo;

/// <summary>
/// The controller's button events one step listens to while it is current: held once however often the step
/// begins, and all let go together from the controller they were subscribed to. A step makes its own in
/// Awake, so a copied step gets one bound to the copy rather than sharing the original's.
/// </summary>
public sealed class StepButtons
{
    private readonly Action<int>? _pressed, _released, _selected;
    private readonly Action? _complete, _undo, _navigation, _pictures;
    private IPlayController? _controller;

    public StepButtons(Action<int>? optionSelected = null, Action? completePressed = null, Action? undoPressed = null,
        Action? navigationAreaNeeded = null, Action<int>? optionPressed = null, Action<int>? optionReleased = null,
        Action? optionPicturesRendered = null)
    {
        _selected = optionSelected;
        _complete = completePressed;
        _undo = undoPressed;
        _navigation = navigationAreaNeeded;
        _pressed = optionPressed;
        _released = optionReleased;
        _pictures = optionPicturesRendered;
    }

    public bool Listening => _controller != null;

    /// <summary>Subscribes to <paramref name="controller"/>'s buttons, once: a handler the controller still holds is
    /// not added twice, and one it dropped (an option bar clears the press handlers as it shows) is added again.
    /// Nothing with no controller.</summary>
    public void Listen(IPlayController? controller)
    {
        if (controller == null) return;
        if (_controller != controller) Leave();
        _controller = controller;
        if (_selected != null) { controller.OptionSelected -= _selected; controller.OptionSelected += _selected; }
        if (_complete != null) { controller.CompletePressed -= _complete; controller.CompletePressed += _complete; }
        if (_undo != null) { controller.UndoPressed -= _undo; controller.UndoPressed += _undo; }
        if (_navigation != null) { controller.NavigationAreaNeeded -= _navigation; controller.NavigationAreaNeeded += _navigation; }
        if (_pressed != null) { controller.OptionPressed -= _pressed; controller.OptionPressed += _pressed; }
        if (_released != null) { controller.OptionReleased -= _released; controller.OptionReleased += _released; }
        if (_pictures != null) { controller.OptionPicturesRendered -= _pictures; controller.OptionPicturesRendered += _pictures; }
    }

    /// <summary>Lets go of every button; nothing when not listening.</summary>
    public void Leave()
    {
        var controller = _controller;
        if (controller == null) return;
        _controller = null;
        if (_selected != null) controller.OptionSelected -= _selected;
        if (_complete != null) controller.CompletePressed -= _complete;
        if (_undo != null) controller.UndoPressed -= _undo;
        if (_navigation != null) controller.NavigationAreaNeeded -= _navigation;
        if (_pressed != null) controller.OptionPressed -= _pressed;
        if (_released != null) controller.OptionReleased -= _released;
        if (_pictures != null) controller.OptionPicturesRendered -= _pictures;
    }
}
