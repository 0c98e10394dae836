using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>One choice of the mini-decoration step: which model (<see cref="MiniDecorModels.Ids"/>) and how large.
/// Its button picture is rendered from the model by the option bar.</summary>
public sealed class MiniDecorOption : IPreviewOption
{
    [Authored] public string model = "candle_striped";
    [Authored(Min = 0.2, Max = 3)] public float scale = 1f;
    [Authored] public TypeMini typeMini = TypeMini.Candle;

    private GameObject? _preview;

    /// <summary>The model copy in front of the option camera, built once and reused.</summary>
    public GameObject? MakePreview(Camera camera, float cameraSize)
    {
        if (!_preview.IsAlive())
        {
            // Not under the camera: the option camera's object stays switched off, and what hangs under it
            // would never be drawn. Beside it instead, so the copy goes with the play that made it.
            _preview = DecorContent.Mini(model, camera.Transform.Parent);
            _preview.Name = "Option " + model;
            _preview.Transform.LocalScale = new Vector3(cameraSize / 4f * 1.7f);
            _preview.SetLayerRecursively(Gameplay.LayerPreview);
        }
        // In front of the camera (it looks along -z), turned a little to show its side.
        var ct = camera.Transform;
        _preview!.Transform.Position = ct.Position + Vector3.Transform(new Vector3(0, -0.62f * cameraSize / 4f, -2f), ct.Rotation);
        _preview.Transform.Rotation = ct.Rotation * MathX.Euler(12f, 25f, 0);
        camera.OrthographicSize = 0.7f;
        camera.BackgroundColor = new Color(1, 1, 1, 0);
        return _preview;
    }
}
