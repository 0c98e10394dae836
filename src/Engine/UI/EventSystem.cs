using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>The touch as the widgets see it; one instance is reused for every event (do not keep it).</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object that took the press (null once a drag took the touch over).</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool Canceled { get; internal set; }
    /// <summary>Seconds (unscaled) since the press.</summary>
    public float PressDuration { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told at the press when this object would take a drag (scroll areas stop their inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Routes the one touch like a desktop-and-phone interface toolkit does:
/// <list type="bullet">
/// <item>on press, the topmost graphic under the touch is found; the nearest object at or above it with a
/// press handler takes the press, and the nearest with a drag handler is the drag candidate;</item>
/// <item>once the touch moves beyond <see cref="DragThreshold"/> pixels the drag begins; when the drag
/// candidate is not the pressed object, the press is released and can no longer click (a drag that starts
/// on a button inside a scroll area scrolls it);</item>
/// <item>on release the pressed object gets its release, and a click when the release is over the same object;
/// a cancelled touch (focus lost) releases without clicking.</item>
/// </list>
/// Handlers are components that implement the interfaces above and are active and enabled.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private bool _pressed;
    private double _pressTime;

    internal EventSystem(UiSystem ui) { _ui = ui; }

    /// <summary>Movement in screen pixels before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The touch currently held, or null.</summary>
    public PointerEventData? Current => _pressed ? _data : null;

    /// <summary>True while the held touch began over an interface element (tools on the 3D scene ignore such
    /// a touch even after it slides off the interface).</summary>
    public bool TouchStartedOverInterface => _pressed && _startedOver;

    private bool _startedOver;

    /// <summary>The widget under a mouse that hovers with no button held (null with no mouse, or over nothing).</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>Frames between hover look-ups while the mouse rests (the interface may move under it).</summary>
    private const int HoverRefreshFrames = 6;
    private Vector2 _hoverAt = new(float.NaN);
    private int _hoverAge;

    // Buttons that Enter and Space press, most recently enabled last.
    private readonly List<Button> _mainButtons = new();

    internal void AddMainButton(Button b) { if (!_mainButtons.Contains(b)) _mainButtons.Add(b); }
    internal void RemoveMainButton(Button b) => _mainButtons.Remove(b);

    internal void Process(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) PressMainButton();
        if (input.ScrollDelta != 0f) SendScroll(input.PointerPosition, input.ScrollDelta);
        if (input.TouchCount == 0)
        {
            if (_pressed) Release(_data.Position, canceled: true);
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_pressed) Release(_data.Position, canceled: true);
                _ui.LayoutAll();
                Press(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pressed) Move(touch.Position, touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
                if (_pressed)
                {
                    if (touch.Position != _data.Position) Move(touch.Position, touch.Position - _data.Position);
                    Release(touch.Position, canceled: false);
                }
                break;
            case TouchPhase.Canceled:
                if (_pressed) Release(_data.Position, canceled: true);
                break;
        }
    }

    private void Press(Vector2 pos)
    {
        var d = _data;
        d.Position = pos;
        d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.Canceled = false;
        d.PressDuration = 0f;
        _pressTime = Time.RealtimeSinceStartup;
        _pressed = true;
        var hit = _ui.Raycast(pos)?.GameObject;
        _startedOver = hit != null;
        d.PointerCurrentRaycast = hit;
        d.PointerPress = Find<IPointerDownHandler>(hit) ?? Find<IPointerClickHandler>(hit);
        d.EligibleForClick = d.PointerPress != null;
        d.PointerDrag = Find<IDragHandler>(hit);
        if (d.PointerPress != null) Send<IPointerDownHandler>(d.PointerPress, static (h, e) => h.OnPointerDown(e));
        if (d.PointerDrag != null) Send<IInitializePotentialDragHandler>(d.PointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        var d = _data;
        d.Delta = delta;
        d.Position = pos;
        d.PressDuration = (float)(Time.RealtimeSinceStartup - _pressTime);
        if (d.PointerDrag == null || !d.PointerDrag.ActiveInHierarchy) return;
        if (!d.Dragging)
        {
            if (Vector2.Distance(pos, d.PressPosition) < DragThreshold) return;
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
            {
                Send<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (delta != Vector2.Zero) Send<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 pos, bool canceled)
    {
        var d = _data;
        d.Position = pos;
        d.Canceled = canceled;
        d.PressDuration = (float)(Time.RealtimeSinceStartup - _pressTime);
        _pressed = false;
        var press = d.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (!canceled && d.EligibleForClick && press.ActiveInHierarchy)
            {
                var over = _ui.Raycast(pos)?.GameObject;
                d.PointerCurrentRaycast = over;
                if (over != null && (Find<IPointerDownHandler>(over) ?? Find<IPointerClickHandler>(over)) == press)
                    Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (d.Dragging && d.PointerDrag != null && !d.PointerDrag.IsDestroyed)
            Send<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.EligibleForClick = false;
    }

    private void SendScroll(Vector2 pos, float amount)
    {
        var hit = _ui.Raycast(pos)?.GameObject;
        var target = Find<IScrollHandler>(hit);
        if (target == null) return;
        _data.ScrollDelta = amount;
        Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        _data.ScrollDelta = 0f;
    }

    /// <summary>Runs after the frame's layout, so the hover follows where things are now.</summary>
    internal void UpdateHover(InputState input)
    {
        bool mouse = input.Source is { } source && source.TracksHover;
        if (!mouse || _pressed || input.TouchCount > 0) { SetHovered(null); _hoverAt = new Vector2(float.NaN); return; }
        var at = input.PointerPosition;
        if (at == _hoverAt && ++_hoverAge < HoverRefreshFrames) return;
        _hoverAt = at;
        _hoverAge = 0;
        var target = Find<Selectable>(_ui.Raycast(at)?.GameObject);
        SetHovered(target?.GetComponent<Selectable>());
    }

    private void SetHovered(Selectable? s)
    {
        if (ReferenceEquals(Hovered, s)) return;
        if (Hovered != null && !Hovered.IsDestroyed) Hovered.IsHovered = false;
        Hovered = s;
        if (s != null) s.IsHovered = true;
    }

    /// <summary>Presses the screen's main button (Next, Play, Done ...): the one enabled last among those that can
    /// take a press and that nothing covers at their centre, so a popup over a screen keeps Enter to itself.</summary>
    public bool PressMainButton()
    {
        for (int i = _mainButtons.Count - 1; i >= 0; i--)
        {
            var b = _mainButtons[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            var centre = b.RectTransform.ScreenBounds.Center;
            var hit = _ui.Raycast(centre)?.GameObject;
            if ((Find<IPointerDownHandler>(hit) ?? Find<IPointerClickHandler>(hit)) != b.GameObject) continue;
            b.Submit();
            return true;
        }
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an active handler of type T.</summary>
    public static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is T && o.GetComponentAt(i).IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c is T h && c.IsActiveAndEnabled)
            {
                var trace = Runtime.HasCurrent ? Runtime.Current.AllocTrace : null;
                var a = trace != null ? AllocationTrace.Now() : default;
                try { call(h, _data); }
                catch (Exception e) { Log.Exception(e, $"Interface event {typeof(T).Name} on '{target.Name}' failed"); }
                trace?.Add(c.GetType(), typeof(T).Name, a);
            }
        }
    }
}
