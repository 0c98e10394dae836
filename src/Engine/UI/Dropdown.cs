/*
 * Builds the option list from scratch when it opens and destroys it when it closes; between
 * openings only the chosen index and the options remain. A click leads to Show, which adds a layer
 * under the root canvas, places a panel beside the field and gives each option a button. That
 * button calls Pick, which goes through the Value setter to Set and then to Hide. The layer
 * reference doubles as the open state, so Show and Hide must keep it accurate.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A choice among text options. A click opens the list over everything else (its own canvas layer above all
/// others, with a full-screen catcher that closes it when the touch lands outside the list); picking an
/// item sets <see cref="Value"/>, raises <see cref="OnValueChanged"/> and closes the list. Lists taller
/// than <see cref="MaxListHeight"/> scroll.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _layer;

    /// <summary>
    /// Read while the list is being built, so edits made while it is open show up only at the next
    /// opening.
    /// </summary>
    public List<string> Options { get; private set; } = new();
    public UiEvent<int> OnValueChanged { get; private set; } = new();
    public Text? CaptionText { get; set; }
    public RectTransform? Arrow { get; set; }

    public float ItemHeight { get; set; } = 100f;
    public float MaxListHeight { get; set; } = 560f;
    public float FontSize { get; set; } = 44f;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedColor { get; set; } = Color.FromHex("FFE3EC");
    public Color TextColor { get; set; } = Color.FromHex("5E4A63");
    public Color CheckColor { get; set; } = Color.FromHex("FF8FAB");
    /// <summary>Sort order of the layer the open list draws in (above every ordinary canvas).</summary>
    public int ListSortOrder { get; set; } = 30000;

    public bool IsExpanded => _layer.IsAlive();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    /// <summary>Shows the caption of the current value (call after changing <see cref="Options"/>).</summary>
    public void RefreshShownValue()
    {
        // The range test is needed because Options can shrink without _value being clamped again;
        // the caption is then blank.
        if (CaptionText != null) CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    private void Set(int v, bool notify)
    {
        // Clamping comes before the comparison: with three options, 7 becomes 2, and raises
        // nothing if 2 was already chosen. With no options the index becomes 0, so fill Options
        // before assigning a value.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable() { base.OnEnable(); RefreshShownValue(); }
    /// <summary>
    /// The list hangs under the root canvas, not under this object, so disabling the dropdown would
    /// not take it away.
    /// </summary>
    protected override void OnDisable() { base.OnDisable(); Hide(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var root = RectTransform.Of(GameObject).Canvas?.RootCanvas;
        if (root == null) return;
        // The field's corners are read below, so the layout has to be current first.
        UiSystem.Get().LayoutCanvas(root);

        _layer = new GameObject("Dropdown List", root.Transform);
        var layerRt = RectTransform.Of(_layer).Stretch();
        var canvas = _layer.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = ListSortOrder;

        var blocker = UiBuilder.Node(layerRt.Transform, "Blocker").Stretch();
        var bimg = blocker.GameObject.AddComponent<Image>();
        bimg.Color = Color.Clear;
        blocker.GameObject.AddComponent<Catcher>().Owner = this;
        // The new layer has not been through a layout pass; its rectangle is needed at once for
        // the conversions below.
        layerRt.Compute(root.RectTransform.Rect);
        blocker.Compute(layerRt.Rect);

        // Where the field is, in the layer's space (the root canvas's space).
        var self = RectTransform.Of(GameObject);
        Span<Vector2> corners = stackalloc Vector2[4];
        self.GetWorldCorners(corners);
        layerRt.ScreenToLocal(corners[0], out var bottomLeft);
        layerRt.ScreenToLocal(corners[2], out var topRight);
        float width = topRight.X - bottomLeft.X;
        // The 24 is the 12 units of padding above and below the scroll area. At the defaults,
        // three options give 324, while six would need 624 and are capped at 560.
        float listH = MathF.Min(Options.Count * ItemHeight + 24f, MaxListHeight);
        var area = layerRt.Rect;
        // The list opens above only when it does not fit below and does fit above; if neither side
        // has room it goes below.
        bool below = bottomLeft.Y - listH - 12f >= area.Y || topRight.Y + listH + 12f > area.YMax;
        float top = below ? bottomLeft.Y - 12f : topRight.Y + 12f + listH;

        var panel = UiBuilder.Panel(layerRt.Transform, "List", ListColor, new Vector2(width, listH), 36);
        var prt = panel.RectTransform;
        prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the top left corner, which is why top holds the list's upper edge in both
        // cases.
        prt.Pivot = new Vector2(0, 1);
        prt.AnchoredPosition = new Vector2(bottomLeft.X, top);

        var scroll = UiBuilder.ScrollView(prt.Transform, "Scroll", new Vector2(width, listH - 24f), out var content);
        scroll.RectTransform.Stretch(0, 12, 0, 12);
        scroll.MovementType = MovementType.Clamped;
        content.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy, since a for loop's variable is shared by all the
            // closures and would end at Options.Count.
            int index = i;
            var item = UiBuilder.Image(content.Transform, "Item " + i, SpriteFactory.RoundedRect(28), i == _value ? SelectedColor : ItemColor);
            var irt = item.RectTransform;
            irt.AnchorMin = new Vector2(0, 1); irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(-24, ItemHeight - 8);
            irt.AnchoredPosition = new Vector2(0, -i * ItemHeight - 4);
            var label = UiBuilder.Label(irt.Transform, "Label", Options[i], FontSize, TextColor, i == _value, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(36, 0, 90, 0);
            if (i == _value)
            {
                var check = UiBuilder.Image(irt.Transform, "Check", SpriteFactory.Icon(IconKind.Check, 96), CheckColor);
                check.RaycastTarget = false;
                check.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(ItemHeight * 0.45f, ItemHeight * 0.45f), new Vector2(-50, 0), new Vector2(0.5f, 0.5f));
            }
            var b = item.GameObject.AddComponent<Button>();
            b.PressedScale = 1f;
            b.PressedColor = new Color(0.95f, 0.9f, 0.93f, 1f);
            b.OnClick.AddListener(() => Pick(index));
        }
        // Show the chosen item when the list scrolls.
        float overflow = Options.Count * ItemHeight - (listH - 24f);
        // Leaves one item visible above the chosen one, within the scroll range. With ten options
        // at the defaults overflow is 464: value 4 scrolls to 300, value 9 stops at 464 and value
        // 0 stays at 0.
        if (overflow > 0f) content.AnchoredPosition = new Vector2(0, Math.Clamp((_value - 1) * ItemHeight, 0f, overflow));
        if (Arrow != null) Arrow.Transform.LocalRotation = MathX.Euler(0, 0, -90);
    }

    private void Pick(int index)
    {
        // Listeners run while the list is still open. Picking the current item raises nothing but
        // still closes the list.
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_layer.IsAlive())
        {
            // Deactivating first hides the layer without depending on when Destroy takes effect.
            _layer!.SetActive(false);
            GameObject.Destroy(_layer);
        }
        _layer = null;
        if (Arrow != null && Arrow.IsAlive()) Arrow.Transform.LocalRotation = MathX.Euler(0, 0, 90);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiEvent<int>();
        Options = new List<string>(Options);
        // An open list belongs to the original, so the clone only forgets the reference; calling
        // Hide here would close the original's list.
        _layer = null;
    }

    /// <summary>Closes the list when a touch lands outside it.</summary>
    private sealed class Catcher : Behaviour, IPointerDownHandler
    {
        public Dropdown? Owner;
        /// <summary>
        /// The press belongs to the blocker, so a touch on the field closes the list without also
        /// clicking the field and reopening it.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { if (Owner.IsAlive()) Owner!.Hide(); }
    }
}
