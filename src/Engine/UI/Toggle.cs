namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips it; <see cref="Graphic"/> (the check mark, or the "on" look) shows only
/// while on, <see cref="OffGraphic"/> only while off. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();
    public GameObject? Graphic { get; set; }
    public GameObject? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowState(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this)) return;
        _isOn = value;
        ShowState();
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void ForceOff()
    {
        if (!_isOn) return;
        _isOn = false;
        ShowState();
        OnValueChanged.Invoke(false);
    }

    private void ShowState()
    {
        if (Graphic.IsAlive()) Graphic!.SetActive(_isOn);
        if (OffGraphic.IsAlive()) OffGraphic!.SetActive(!_isOn);
    }

    protected override void OnEnable() { base.OnEnable(); ShowState(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        IsOn = !_isOn;
    }

    protected override void OnDestroy() => _group?.Remove(this);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiEvent<bool>();
        var g = _group;
        _group = null;
        Group = g;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var o in _toggles.ToArray()) if (o != on && o.IsOn) o.ForceOff();
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get { foreach (var t in _toggles) if (t.IsOn) return t; return null; }
    }
}
