using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>An option whose picture is rendered from a 3D preview (sprinkles, mini decorations).</summary>
public interface IPreviewOption
{
    /// <summary>Builds (or refreshes) the preview in front of <paramref name="camera"/> and returns its object.</summary>
    GameObject? MakePreview(Camera camera, float scale);
}
