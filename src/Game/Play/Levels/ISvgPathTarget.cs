using Kestrova;

namespace Pavo;

/// <summary>A level component that takes its path as SVG path data: the level file's <c>svg</c> field.</summary>
public interface ISvgPathTarget
{
    /// <summary>Takes the parsed path: control points and drawing commands in the geometry library's encoding.</summary>
    void SetSvgPath(PathPoint[] points, uint[] commands);
}
