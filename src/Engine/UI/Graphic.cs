namespace Engine.UI;

/// <summary>
/// Something the canvas draws for an object: an image, a raw texture or a text. One graphic per object
/// (the first one added wins). <see cref="RaycastTarget"/> graphics take touches (see <see cref="EventSystem"/>).
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private RectTransform? _rt;

    public Color Color { get => _color; set => _color = value; }

    public float Alpha
    {
        get => _color.A;
        set => _color.A = value;
    }

    /// <summary>Whether touches stop at this graphic (default true; texts default to false).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by widgets (pressed and disabled tints) without touching <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => _rt ??= RectTransform.Of(GameObject);

    protected override void Awake()
    {
        var rt = RectTransform;
        rt.Graphic ??= this;
    }

    protected override void OnDestroy()
    {
        if (_rt != null && _rt.Graphic == this) _rt.Graphic = null;
    }

    protected override void OnCloned(Component original) { _rt = null; }

    /// <summary>The colour to draw with: colour x state tint.</summary>
    protected Color DrawColor => _color * StateTint;

    /// <summary>Draws into <paramref name="ctx"/>; the rectangle is <see cref="RectTransform.Rect"/>.</summary>
    protected internal abstract void Draw(UiDrawContext ctx);
}
