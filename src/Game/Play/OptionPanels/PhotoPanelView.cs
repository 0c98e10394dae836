using Engine;

namespace Pavo;

/// <summary>The photo panel's parts: the flash effect and the shutter button.</summary>
public sealed class PhotoPanelView : Component
{
    public GameObject? Effect { get; set; }
    public GameObject? Shutter { get; set; }
}
