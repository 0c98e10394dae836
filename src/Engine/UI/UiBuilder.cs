/*
 * Assembles ready-made interface widgets in code from small game objects, images and texts,
 * coloured and sized by a shared theme. Larger builders are made from smaller ones: Node makes the
 * object, Image and Label add a graphic to it, and Button, Modal and the rest nest these and add
 * the component that reacts to touch last, once the parts it refers to exist. The theme is read
 * while a widget is being built, so a replacement theme has to be set before the widgets that
 * should use it. Sizes are canvas units with y pointing up, so negative y offsets move things
 * down. PressSink is the one part that runs per frame, moving a button's face while it is held.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Colours and sizes of the soft pastel look the builders use.</summary>
public sealed class UiTheme
{
    public Color Background = Color.FromHex("FFF3EC");
    public Color Panel = Color.FromHex("FFFFFF");
    public Color PanelShadow = new(0.55f, 0.35f, 0.45f, 0.22f);
    public Color Primary = Color.FromHex("FF8FAB");
    public Color PrimaryDark = Color.FromHex("E66A8D");
    public Color Secondary = Color.FromHex("7FD6C2");
    public Color SecondaryDark = Color.FromHex("52B39F");
    public Color Accent = Color.FromHex("B9A6F5");
    public Color AccentDark = Color.FromHex("917AE0");
    public Color Butter = Color.FromHex("FFD77E");
    public Color Sky = Color.FromHex("8FCBFF");
    public Color Track = Color.FromHex("F4E3EA");
    public Color Text = Color.FromHex("5E4A63");
    public Color TextLight = Color.FromHex("FFFFFF");
    public Color TextMuted = Color.FromHex("A58FA6");
    /// <summary>
    /// The gloss on a button uses this minus 12, so a value under 12 would ask SpriteFactory for a
    /// negative radius. AddShadow takes it for its shadow sprite too, whatever radius the image
    /// itself has.
    /// </summary>
    public int Radius = 44;
    /// <summary>
    /// Height of the strip of base left showing below a button's face. It also sets how far the
    /// face sinks (70 percent of it) and is taken off the height from which icons are sized.
    /// </summary>
    public float ButtonDepth = 12f;

    /// <summary>
    /// Shared by all the builders. Replacing it affects later builds only, because finished widgets
    /// hold the colours and sprites they were given.
    /// </summary>
    public static UiTheme Default { get; set; } = new();
}

/// <summary>
/// Builders for interface objects in the theme's look: each returns the component it made, already placed
/// under <c>parent</c> with a RectTransform (set its anchors and size afterwards, or pass them).
/// </summary>
public static class UiBuilder
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>A root canvas object.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty interface object.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 size = default)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        // A zero size means "not given" and leaves the SizeDelta the RectTransform started with; a
        // size with just one zero component is still applied.
        if (size != default) rt.SizeDelta = size;
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 size = default)
    {
        var rt = Node(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // A sprite with a border is sliced so its corners keep their shape when the rectangle is
        // stretched. Sprites without one, and a null sprite such as the modal's dimmer, keep the
        // default type.
        if (sprite != null && sprite.HasBorder) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded panel (9-sliced) in <paramref name="color"/>, with a soft shadow when <paramref name="shadow"/>.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2 size = default, int? radius = null, bool shadow = true)
    {
        var img = Image(parent, name, SpriteFactory.RoundedRect(radius ?? T.Radius), color, size);
        if (shadow) AddShadow(img, 22f, new Vector2(0, -14));
        return img;
    }

    /// <summary>Gives an image the theme's soft shadow.</summary>
    public static Image AddShadow(Image img, float spread = 18f, Vector2 offset = default)
    {
        // The shadow is a set of properties on the image, not a child object, so calling this
        // again replaces the earlier shadow instead of adding a second.
        img.ShadowSprite = SpriteFactory.SoftShadow(T.Radius, 28);
        img.ShadowColor = T.PanelShadow;
        img.ShadowSpread = spread;
        // A zero offset is indistinguishable from an omitted one and becomes 12 units down.
        img.ShadowOffset = offset == default ? new Vector2(0, -12) : offset;
        return img;
    }

    /// <summary>A text. Bold uses <see cref="Fonts.Bold"/>.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, bool bold = false,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2 rectSize = default)
    {
        // Without a rectSize the box is 600 wide and 1.6 times the font size high: size 54 gives
        // 86.4. Builders that stretch the label afterwards override this.
        var rt = Node(parent, name, rectSize == default ? new Vector2(600, size * 1.6f) : rectSize);
        var t = rt.GameObject.AddComponent<Text>();
        t.Font = bold ? Fonts.Bold : Fonts.Regular;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Value = text;
        return t;
    }

    /// <summary>A chunky rounded button: a darker base under a lighter face, a bold white label, a press
    /// that sinks the face and scales slightly.</summary>
    public static Button Button(Transform parent, string name, string label, Color face, Color baseColor, Vector2 size,
        Sprite? icon = null, float fontSize = 54f)
    {
        // The base image is the button's root object: it gets the size, the shadow, the Button and
        // the PressSink. Face, gloss, icon and label hang below it, so they move and scale with
        // the root.
        var bottom = Image(parent, name, SpriteFactory.RoundedRect(T.Radius), baseColor, size);
        AddShadow(bottom, 14f, new Vector2(0, -10));
        var rt = bottom.RectTransform;
        var go = rt.GameObject;
        var top = Image(rt.Transform, "Face", SpriteFactory.RoundedRect(T.Radius), face);
        // The face covers nearly the whole base and hit testing tries children first, so it must
        // refuse touches for them to land on the root that carries the Button.
        top.RaycastTarget = false;
        // The arguments run left, bottom, right, top. The bottom inset alone lifts the face's
        // lower edge and uncovers the base there.
        top.RectTransform.Stretch(0, T.ButtonDepth, 0, 0);
        // Being a child of the face, the gloss sinks along with it. The radius is 12 smaller to
        // match the 12 unit inset set below, so at the default 44 its corners use 32 and run
        // parallel to the face's.
        var gloss = Image(top.RectTransform.Transform, "Gloss", SpriteFactory.RoundedRect(T.Radius - 12), new Color(1, 1, 1, 0.2f));
        gloss.RaycastTarget = false;
        gloss.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        gloss.RectTransform.AnchorMax = new Vector2(1, 1);
        // Anchored to the upper half of the face, then 24 narrower and 12 shorter. With a centred
        // pivot, the shift of 6 down leaves a gap of 12 at the sides and top and puts the lower
        // edge exactly on the face's middle line.
        gloss.RectTransform.SizeDelta = new Vector2(-24, -12);
        gloss.RectTransform.AnchoredPosition = new Vector2(0, -6);

        // Extra left inset that keeps the label clear of an icon; it stays 0 when there is no icon
        // or no label.
        float textLeft = 0;
        if (icon != null)
        {
            bool iconOnly = string.IsNullOrEmpty(label);
            // Sized from the face's height, not the whole button's. For a height of 132 beside a
            // label: 120 * 0.5 = 60, centred 66 from the left, so the icon ends at 96 and the text
            // starts at 24 + 79.2 = 103.2. Without a label it is 67.2 and centred.
            float iconSize = (size.Y - T.ButtonDepth) * (iconOnly ? 0.56f : 0.5f);
            var ic = Image(top.RectTransform.Transform, "Icon", icon, Color.White);
            ic.RaycastTarget = false;
            ic.PreserveAspect = true;
            ic.RectTransform.Place(new Vector2(iconOnly ? 0.5f : 0f, 0.5f), new Vector2(iconSize, iconSize),
                new Vector2(iconOnly ? 0 : size.Y * 0.5f, 0), new Vector2(0.5f, 0.5f));
            textLeft = iconOnly ? 0 : size.Y * 0.6f;
        }
        // An empty label creates no Label object at all, which is why DarkLabel has to cope with
        // not finding one.
        if (!string.IsNullOrEmpty(label))
        {
            var text = Label(top.RectTransform.Transform, "Label", label, fontSize, T.TextLight, bold: true);
            text.RectTransform.Stretch(24 + textLeft, 4, 24, 4);
            text.ShadowOffset = new Vector2(0, -4);
            text.ShadowColor = new Color(baseColor.R * 0.75f, baseColor.G * 0.6f, baseColor.B * 0.7f, 0.6f);
            // Long captions shrink to fit, down to half the requested size: 54 may go as low as
            // 27.
            text.BestFit = true;
            text.MaxSize = fontSize;
            text.MinSize = fontSize * 0.5f;
        }
        var b = go.AddComponent<Button>();
        // The face is the target graphic, not the base that holds this component.
        b.TargetGraphic = top;
        b.PressedColor = new Color(0.93f, 0.93f, 0.93f, 1f);
        var sink = go.AddComponent<PressSink>();
        sink.Face = top.RectTransform;
        // Less than the full depth, so some base still shows at full press: with a depth of 12 the
        // face drops 8.4 and 3.6 remain.
        sink.Depth = T.ButtonDepth * 0.7f;
        return b;
    }

    /// <summary>Gives a button's label a dark colour with a soft light edge, for faces too light to carry
    /// white text.</summary>
    public static void DarkLabel(Button button, Color? color = null)
    {
        // The path depends on the object names given in Button. If either is renamed, the lookup
        // yields null and the label silently keeps its light colour.
        var text = button.Transform.Find("Face/Label")?.GameObject.GetComponent<Text>();
        if (text == null) return;
        text.Color = color ?? T.Text;
        text.ShadowOffset = new Vector2(0, -3);
        text.ShadowColor = new Color(1f, 1f, 1f, 0.45f);
    }

    public static Button PrimaryButton(Transform parent, string name, string label, Vector2 size, Sprite? icon = null) =>
        Button(parent, name, label, T.Primary, T.PrimaryDark, size, icon);

    public static Button SecondaryButton(Transform parent, string name, string label, Vector2 size, Sprite? icon = null) =>
        Button(parent, name, label, T.Secondary, T.SecondaryDark, size, icon);

    /// <summary>A round icon button (settings, close, home).</summary>
    public static Button IconButton(Transform parent, string name, IconKind icon, Color face, Color baseColor, float diameter = 130f) =>
        IconButton(parent, name, SpriteFactory.Icon(icon, 128), face, baseColor, diameter);

    /// <summary>A round button showing any white pictogram.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Color face, Color baseColor, float diameter = 130f)
    {
        // The empty label selects Button's icon-only layout, which centres the pictogram and
        // enlarges it a little.
        var b = Button(parent, name, "", face, baseColor, new Vector2(diameter, diameter), icon);
        // Half the diameter as corner radius turns the square into a circle; fractions are cut
        // off, so 125 gives 62. Base and face share the sprite.
        var round = SpriteFactory.RoundedRect((int)(diameter * 0.5f));
        b.GameObject.GetComponent<Image>()!.Sprite = round;
        // Like DarkLabel, this relies on the child names Button assigns, but here a missing child
        // throws instead of being ignored.
        var faceImg = b.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        faceImg.Sprite = round;
        var gloss = b.Transform.Find("Face/Gloss")!.GameObject;
        gloss.SetActive(false);
        return b;
    }

    /// <summary>A pill switch: track and knob, green when on.</summary>
    public static Toggle Switch(Transform parent, string name, bool isOn, Vector2 size = default)
    {
        if (size == default) size = new Vector2(170, 92);
        var rt = Node(parent, name, size);
        var go = rt.GameObject;
        var hit = go.AddComponent<Image>();
        // Invisible, yet it makes the whole switch touchable: RaycastNode checks bounds and
        // RaycastTarget, never colour.
        hit.Color = Color.Clear;
        // The radius of 46 is half the default height of 92, which gives fully round ends at that
        // size; it does not follow a different height.
        var off = Image(rt.Transform, "Off", SpriteFactory.RoundedRect(46), T.Track);
        off.RaycastTarget = false;
        off.RectTransform.Stretch();
        var offKnob = Image(off.RectTransform.Transform, "Knob", SpriteFactory.Circle(128), Color.White);
        // The knob is 16 smaller than the switch's height and sits 8 from the end, so the margin
        // is even all round: 76 at the default height. The "On" knob mirrors this at the right.
        offKnob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y - 16, size.Y - 16), new Vector2(8, 0), new Vector2(0, 0.5f));
        var on = Image(rt.Transform, "On", SpriteFactory.RoundedRect(46), T.Secondary);
        on.RaycastTarget = false;
        on.RectTransform.Stretch();
        var onKnob = Image(on.RectTransform.Transform, "Knob", SpriteFactory.Circle(128), Color.White);
        onKnob.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(size.Y - 16, size.Y - 16), new Vector2(-8, 0), new Vector2(1, 0.5f));
        var t = go.AddComponent<Toggle>();
        // Both looks exist side by side and the toggle is handed one for each state. They are
        // assigned before the initial state is set, so it has them to work with, and setting it
        // raises no change event.
        t.Graphic = on.GameObject;
        t.OffGraphic = off.GameObject;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A square check box with a tick.</summary>
    public static Toggle CheckBox(Transform parent, string name, bool isOn, float size = 90f)
    {
        var rt = Node(parent, name, new Vector2(size, size));
        var box = rt.GameObject.AddComponent<Image>();
        box.Sprite = SpriteFactory.RoundedRect(24);
        // Set by hand because this image is added directly to the node, bypassing the Image
        // builder that would pick the type.
        box.Type = ImageType.Sliced;
        box.Color = T.Track;
        var fill = Image(rt.Transform, "Checked", SpriteFactory.RoundedRect(24), T.Accent);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        // The tick is a child of the fill, so switching the single fill object shows or hides
        // both, leaving the plain box for the unchecked state.
        var tick = Image(fill.RectTransform.Transform, "Tick", SpriteFactory.Icon(IconKind.Check, 128), Color.White);
        tick.RaycastTarget = false;
        tick.RectTransform.Stretch(12, 12, 12, 12);
        var t = rt.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Graphic = fill.GameObject;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A horizontal slider: rounded track, coloured fill, round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Vector2 size = default, Color? fillColor = null)
    {
        if (size == default) size = new Vector2(700, 70);
        var rt = Node(parent, name, size);
        var go = rt.GameObject;
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        // The track is thinner than the touch area: 29.4 for the default height of 70.
        float trackH = size.Y * 0.42f;
        var track = Image(rt.Transform, "Track", SpriteFactory.RoundedRect(32), T.Track);
        track.RaycastTarget = false;
        track.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(0, trackH);
        var area = Node(track.RectTransform.Transform, "Fill Area");
        area.Stretch();
        var fill = Image(area.Transform, "Fill", SpriteFactory.RoundedRect(32), fillColor ?? T.Primary);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // Wider than its anchors by the track's height. With a centred pivot and an x position of
        // 0 this adds 14.7 on both sides at the default size, so the fill keeps a width of 29.4
        // for its rounded ends even when its anchors meet.
        fill.RectTransform.SizeDelta = new Vector2(trackH, 0);
        fill.RectTransform.AnchoredPosition = new Vector2(-trackH * 0.5f + trackH * 0.5f, 0);
        var handleArea = Node(rt.Transform, "Handle Slide Area");
        // Inset by half the handle's width at both ends, so a handle centred on the minimum or
        // maximum stays within the slider. At 700 by 70 its centre travels 630 units.
        handleArea.Stretch(size.Y * 0.5f, 0, size.Y * 0.5f, 0);
        var handle = Image(handleArea.Transform, "Handle", SpriteFactory.Circle(128), Color.White, new Vector2(size.Y, size.Y));
        // Anchored to the value along x and stretched over the slide area's height.
        handle.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        handle.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        handle.RectTransform.SizeDelta = new Vector2(size.Y, 0);
        var ring = Image(handle.RectTransform.Transform, "Ring", SpriteFactory.Ring(128, 14), fillColor ?? T.Primary);
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(6, 6, 6, 6);
        handle.ShadowSprite = SpriteFactory.SoftShadow(48, 16);
        handle.ShadowColor = T.PanelShadow;
        handle.ShadowSpread = 8f;
        handle.ShadowOffset = new Vector2(0, -6);
        var s = go.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // The inset slide area, not the visible track, is given as the track, so it matches the
        // range over which the handle's centre moves.
        s.TrackRect = handleArea;
        // The range goes in before the value, so that the value is set against the caller's limits
        // and not the component's defaults.
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A vertical scroll area with a masked viewport; add children to the returned content and size it
    /// (or call <see cref="StackChildren"/>).</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, out RectTransform content)
    {
        var rt = Node(parent, name, size);
        var go = rt.GameObject;
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var viewport = Node(rt.Transform, "Viewport");
        viewport.Stretch();
        var vimg = viewport.GameObject.AddComponent<Image>();
        vimg.Color = Color.Clear;
        // An active mask limits drawing to the viewport's screen bounds and makes RaycastNode
        // reject points outside them, so rows scrolled out of view can be neither seen nor
        // touched.
        viewport.GameObject.AddComponent<Mask>();
        content = Node(viewport.Transform, "Content");
        // Anchors and pivot sit on the top edge, so a growing height extends downwards and the
        // first row stays put. The width follows the viewport, and the height starts equal to it.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, size.Y);
        content.AnchoredPosition = Vector2.Zero;
        var s = go.AddComponent<ScrollRect>();
        s.Viewport = viewport;
        s.Content = content;
        return s;
    }

    /// <summary>Stacks the content's children top to bottom with <paramref name="spacing"/> and keeps the content
    /// sized to fit them (a <see cref="LayoutGroup"/>, so children added later join the column).</summary>
    public static LayoutGroup StackChildren(RectTransform content, float spacing = 20f, float padding = 20f)
    {
        // Reuses a group that is already there, so a second call only changes spacing and padding.
        var group = content.GameObject.GetComponent<LayoutGroup>() ?? content.GameObject.AddComponent<LayoutGroup>();
        group.Axis = LayoutAxis.Vertical;
        group.Spacing = spacing;
        group.Padding = padding;
        group.FitContent = true;
        return group;
    }

    /// <summary>
    /// A modal card over a full-screen dimmer that swallows touches: a title, a round close button and a
    /// content area (returned in <paramref name="content"/>). The close button and a tap on the dimmer
    /// call <paramref name="onClose"/> (destroy or hide the returned root there).
    /// </summary>
    public static RectTransform Modal(Transform parent, string name, string title, Vector2 size, out RectTransform content, Action? onClose = null)
    {
        var root = Node(parent, name).Stretch();
        // Created before the card because siblings draw first to last and are hit-tested last to
        // first: the card appears on top and takes its own touches, and only taps beside it reach
        // the dimmer.
        var dim = Image(root.Transform, "Dim", null, new Color(0.23f, 0.14f, 0.2f, 0.45f));
        dim.RectTransform.Stretch();
        var dimButton = dim.GameObject.AddComponent<Button>();
        // Scale 1 and white keep the dimmer from visibly reacting to a press, as it is a button
        // only to receive the tap.
        dimButton.PressedScale = 1f;
        dimButton.PressedColor = Color.White;
        // When onClose is null neither the dimmer nor the close button gets a listener, but the
        // dimmer still stops touches from reaching what lies beneath.
        if (onClose != null) dimButton.OnClick.AddListener(onClose);
        var card = Panel(root.Transform, "Card", T.Panel, size);
        var header = Image(card.Transform, "Header", SpriteFactory.RoundedRect(T.Radius), T.Primary);
        // A banner straddling the card's top edge: 130 high and centred 50 above it, it reaches
        // 115 above and 15 into the card, and ends 40 short of either side.
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 80, 130), new Vector2(0, 50), new Vector2(0.5f, 0.5f));
        AddShadow(header, 12f, new Vector2(0, -8));
        var label = Label(header.Transform, "Title", title, 64, T.TextLight, bold: true);
        label.RectTransform.Stretch(30, 0, 30, 0);
        label.ShadowOffset = new Vector2(0, -4);
        label.ShadowColor = T.PrimaryDark.WithAlpha(0.6f);
        var close = IconButton(card.Transform, "Close", IconKind.Close, T.Primary, T.PrimaryDark, 110);
        // Centred 20 outside the corner, the button reaches 35 into the card, which leaves 5
        // between it and the header's right end.
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(20, 20), new Vector2(0.5f, 0.5f));
        if (onClose != null) close.OnClick.AddListener(onClose);
        // The larger top inset keeps content below the header and close button. An 800 by 600 card
        // leaves 720 by 440.
        content = Node(card.Transform, "Content").Stretch(40, 40, 40, 120);
        return root;
    }

    /// <summary>A drop-down: a rounded field with the caption and an arrow; the list opens below it.</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, int value = 0, Vector2 size = default)
    {
        if (size == default) size = new Vector2(600, 110);
        var rt = Node(parent, name, size);
        var go = rt.GameObject;
        var bg = go.AddComponent<Image>();
        bg.Sprite = SpriteFactory.RoundedRect(T.Radius);
        bg.Type = ImageType.Sliced;
        bg.Color = Color.White;
        var frame = Image(rt.Transform, "Frame", SpriteFactory.RoundedRect(T.Radius, 6), T.Track);
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        var caption = Label(rt.Transform, "Caption", "", 46, T.Text, align: TextAnchor.MiddleLeft);
        // The right inset reserves room for the arrow: 120 at the default height, while the
        // arrow's far edge lies about 78 from the right.
        caption.RectTransform.Stretch(40, 0, size.Y + 10, 0);
        var arrow = Image(rt.Transform, "Arrow", SpriteFactory.Icon(IconKind.Back, 96), T.Primary);
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(size.Y * 0.42f, size.Y * 0.42f), new Vector2(-size.Y * 0.5f, 0), new Vector2(0.5f, 0.5f));
        // Reuses the Back pictogram, given a quarter turn.
        arrow.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        var d = go.AddComponent<Dropdown>();
        d.CaptionText = caption;
        d.Arrow = arrow.RectTransform;
        // The options are filled in before the value, which is an index into them. They are read
        // out here, so later changes to the caller's sequence do not show up.
        d.Options.AddRange(options);
        d.SetValueWithoutNotify(value);
        return d;
    }
}

/// <summary>Sinks a button's face onto its base while pressed (the chunky button look).</summary>
public sealed class PressSink : Behaviour
{
    private Button? _button;
    /// <summary>
    /// How far the face is currently sunk, from 0 at rest to Depth.
    /// </summary>
    private float _now;

    public RectTransform? Face { get; set; }
    public float Depth { get; set; } = 8f;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (Face == null) return;
        _button ??= GetComponent<Button>();
        // A missing Button counts as not pressed, so the face returns to rest.
        float want = _button != null && _button.IsPressed ? Depth : 0f;
        if (_now == want) return;
        // Covers the full depth in a twelfth of a second, whatever the depth. Unscaled time keeps
        // the press moving while game time is slowed or paused.
        float next = MathX.MoveTowards(_now, want, Depth * 12f * Time.UnscaledDeltaTime);
        // Applies only the difference since the last frame, so the face's own resting position, or
        // a move made by other code, is kept. Sinking makes next larger than _now, hence a
        // negative, downward step.
        Face.AnchoredPosition += new Vector2(0, _now - next);
        _now = next;
    }

    /// <summary>
    /// A clone starts its own press state, and the cleared reference makes its next Update look up
    /// the Button on its own object.
    /// </summary>
    protected override void OnCloned(Component original) { _now = 0f; _button = null; }
}
