using Engine;

namespace Pavo;

/// <summary>
/// What a tool step is handed when it is initialised: the play controller, the camera controller and the tool
/// rigs. A step reaches the play only through this, so it can be built and run against a fake controller.
/// Rigs a level has no use for stay empty; the controller refreshes them when it reloads a skin.
/// </summary>
public sealed class StepContext
{
    /// <summary>No play around the step (a preview built outside the gameplay scene).</summary>
    public static readonly StepContext None = new(null);

    public StepContext(IPlayController? controller, CameraController? camera = null)
    {
        Controller = controller;
        Camera = camera;
    }

    public IPlayController? Controller { get; }
    public CameraController? Camera { get; set; }

    /// <summary>The piping bag.</summary>
    public PastryBag? Bag { get; set; }
    /// <summary>The pouring jug.</summary>
    public GameObject? Carafe { get; set; }
    /// <summary>The sprinkle bottle of the player's skin.</summary>
    public GameObject? Bottle { get; set; }
    /// <summary>The stencil's spray gun.</summary>
    public StencilTool? StencilTool { get; set; }
    /// <summary>The candle lighter.</summary>
    public GameObject? Lighter { get; set; }
}
