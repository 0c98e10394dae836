using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>A cake-surface option: a preview of the layer with that surface.</summary>
public interface ISurfaceOption
{
    GameObject? MakeSurfacePreview(Camera camera, bool mirror, bool stencil, bool glitter);
}
