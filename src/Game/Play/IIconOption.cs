using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>An option shown by its icon (big decorations).</summary>
public interface IIconOption
{
    Sprite? Icon { get; }
}
