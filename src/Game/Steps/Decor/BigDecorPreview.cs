using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>The dragged topper: four ground probes under its footprint report whether all of it is over ground.</summary>
public sealed class BigDecorPreview : Behaviour
{
    public readonly List<CheckGround> _listCheckGround = new(4);
    private bool _isGround;
    public bool isGround => _isGround;

    /// <summary>Puts a probe at each corner of a square of half side <paramref name="half"/>, just above the base.</summary>
    public void Init(float half, int layerMask)
    {
        _listCheckGround.Clear();
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Ground" + i, Transform);
            go.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -half : half, 0.3f, i < 2 ? -half : half);
            var c = go.AddComponent<CheckGround>();
            c.layerMask = layerMask;
            _listCheckGround.Add(c);
        }
    }

    protected override void Update()
    {
        bool all = _listCheckGround.Count > 0;
        foreach (var c in _listCheckGround) all &= c.groundCheck;
        _isGround = all;
    }
}
