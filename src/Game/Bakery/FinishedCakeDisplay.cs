using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// A finished cake taken off the play table to be shown elsewhere (boxed on the counter, carried in the park):
/// the play's own photo camera and light stay behind, and the glaze stays as poured with nothing of the pour
/// hanging below the cake (the unpoured ground waits far under the table while pouring, and would also make the
/// cake's bounds enormous).
/// </summary>
public static class FinishedCakeDisplay
{
    public static void Prepare(GameObject level)
    {
        foreach (var cam in level.GetComponentsInChildren<Camera>(true)) cam.Enabled = false;
        foreach (var light in level.GetComponentsInChildren<Light>(true)) light.Enabled = false;
        foreach (var glaze in level.GetComponentsInChildren<FillColorSurface>(true)) glaze.TuckUnpoured();
        foreach (var blob in level.GetComponentsInChildren<FillBrushElement>(true)) blob.Enabled = false;
        FinishedLevel.Shed(level);
    }
}
