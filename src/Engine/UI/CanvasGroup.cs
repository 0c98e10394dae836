namespace Engine.UI;

/// <summary>
/// Alpha and touch rules for a whole subtree: its alpha multiplies into every graphic below;
/// <see cref="Interactable"/> false makes the widgets below ignore touches (they still block them);
/// <see cref="BlocksRaycasts"/> false lets touches pass through the subtree to whatever is beneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private RectTransform? _rt;

    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        _rt.Group ??= this;
    }

    protected override void OnDestroy() { if (_rt != null && _rt.Group == this) _rt.Group = null; }
    protected override void OnCloned(Component original) { _rt = null; }

    /// <summary>Whether the widgets under <paramref name="go"/> may take touches, given the groups above it.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            var g = rt?.Group;
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Clips the drawing and the touches of its children to its rectangle (a scissor on screen).</summary>
public sealed class Mask : Behaviour
{
    private RectTransform? _rt;

    /// <summary>Draw this object's own graphic (the mask area) or not.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    protected override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        _rt.Mask ??= this;
    }

    protected override void OnDestroy() { if (_rt != null && _rt.Mask == this) _rt.Mask = null; }
    protected override void OnCloned(Component original) { _rt = null; }
}
