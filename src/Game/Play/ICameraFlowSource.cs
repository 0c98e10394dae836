using Engine;

namespace Pavo;

/// <summary>
/// What the camera reads from the gameplay controller to follow the tool. <see cref="Gameplay"/> implements it
/// (add <c>ICameraFlowSource</c> to its base list next to these members); tests can hand the camera their own.
/// </summary>
public interface ICameraFlowSource
{
    /// <summary>In the play state.</summary>
    bool Playing { get; }
    /// <summary>The tool the camera follows sideways, or null (for example a big decoration step).</summary>
    Transform? FlowTool { get; }
    /// <summary>Manual piping is in progress.</summary>
    bool StrokeManualDecorating { get; }
    /// <summary>Width of the current manual piping step's strokes.</summary>
    float StepWidth { get; }
    /// <summary>How far the next stroke starts from where the last one ended.</summary>
    float DistanceLastStroke { get; }
    /// <summary>The level lets the camera follow the tool.</summary>
    bool CameraFlowEnable { get; }
    /// <summary>A piping bag exists.</summary>
    bool HasPastryBag { get; }
    /// <summary>The piping bag has finished its current stroke.</summary>
    bool PastryBagFinished { get; }
}

/// <summary>The piping bag's stroke state as the camera reads it (the bag implements it).</summary>
public interface IPastryBagState
{
    /// <summary>The bag has finished its current stroke.</summary>
    bool Finished { get; }
}

/// <summary>Reads the camera's values straight from the gameplay controller's fields.</summary>
public sealed class GameplayFlowSource : ICameraFlowSource
{
    private readonly Gameplay _gp;

    public GameplayFlowSource(Gameplay gp) => _gp = gp;

    public Gameplay Gameplay => _gp;
    public bool Playing => _gp.IsAlive() && _gp.Playing;
    public Transform? FlowTool => _gp.FlowTool.IsAlive() ? _gp.FlowTool!.Transform : null;
    public bool StrokeManualDecorating => _gp.StrokeManualDecorating;
    public float StepWidth => _gp.StepWidth;
    public float DistanceLastStroke => _gp.DistanceLastStroke;
    public bool CameraFlowEnable => _gp.CameraFlowEnable;
    public bool HasPastryBag => Bag != null;
    public bool PastryBagFinished => Bag?.Finished ?? true;

    private IPastryBagState? Bag => _gp.pastryBag.IsAlive() ? _gp.pastryBag!.GetComponent<IPastryBagState>() : null;
}
