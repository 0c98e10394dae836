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
            _preview = DecorContent.Mini(model, camera.Transform);
            _preview.Name = "Option " + model;
            // Lying in front of the camera (it looks along -z), turned a little to show its side.
            _preview.Transform.LocalPosition = new Vector3(0, -0.62f * cameraSize / 4f, -2f);
            _preview.Transform.LocalRotation = MathX.Euler(12f, 25f, 0);
            _preview.Transform.LocalScale = new Vector3(cameraSize / 4f * 1.7f);
            _preview.SetLayerRecursively(Gameplay.LayerPreview);
        }
        camera.OrthographicSize = 0.7f;
        camera.BackgroundColor = new Color(1, 1, 1, 0);
        return _preview;
    }
}
