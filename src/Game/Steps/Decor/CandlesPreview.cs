using Engine;
using Engine.Physics;

namespace Pavo;

/// <summary>The drag preview of the chosen piece: its trigger snaps it onto a free marker it hovers over.</summary>
public sealed class CandlesPreview : Behaviour, ITriggerHandler
{
    public MiniDecorManual? _miniDecorManual;
    public BoxCollider? box;

    public void Init(MiniDecorManual manual)
    {
        _miniDecorManual = manual;
        box ??= GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_miniDecorManual == null || !other.GameObject.CompareTag(HighLight.Tag)) return;
        if (other.GetComponent<HighLight>() is { snapped: false } marker) _miniDecorManual.Snap(marker);
    }
}
