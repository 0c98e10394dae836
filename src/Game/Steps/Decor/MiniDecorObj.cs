using System.Numerics;
using Engine;
using Engine.Physics;

namespace Pavo;

/// <summary>
/// A small decoration of the mini-decoration step: a target showing where pieces go, or a placed piece. A placed
/// piece claims the nearest free target for its score, stands when the cake is under it (or tips over and falls,
/// with real physics), and lights when the lighter's tip touches it.
/// </summary>
public sealed class MiniDecorObj : Behaviour, ITriggerHandler
{
    /// <summary>The least upward lean of the cake's surface under a piece that stands (cos 45°).</summary>
    public const float MinStandUp = 0.7f;

    public Transform? baseTf;
    public Vector3 basePos, baseRot;
    public TypeMini typeMini;
    public MiniDecorManual? _miniDecorManual;
    public bool isFire;
    public bool _isScrored;
    public float _score;
    public Rigidbody? _rb;
    public BoxCollider? _box;
    public int _layerMask = MiniDecorManual.GroundMask;
    /// <summary>Last result of the stand check.</summary>
    public bool b;
    public bool standing;
    public TypeFire _typeFire;
    public Transform? _fireParent;
    public readonly List<CandlesFireType> _listFire = new(4);

    /// <summary>Whether this piece burns at all (it has a wick).</summary>
    public bool Burns => _fireParent != null;

    public void Init(MiniDecorManual manual)
    {
        baseTf = Transform;
        basePos = Transform.LocalPosition;
        baseRot = Transform.LocalEulerAngles;
        _rb ??= GetComponent<Rigidbody>();
        _box ??= GetComponent<BoxCollider>();
        _miniDecorManual = manual;
        _typeFire = manual.typeFire;
    }

    /// <summary>Collects the fire variants under the fire node and hides them all.</summary>
    public void InitFireType()
    {
        _fireParent ??= Transform.Find(MiniDecorModels.FireNode);
        _listFire.Clear();
        if (_fireParent == null) return;
        foreach (var f in _fireParent.GameObject.GetComponentsInChildren<CandlesFireType>(true))
        {
            _listFire.Add(f);
            f.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the variant of <see cref="_typeFire"/> (a target shows how it will burn) and frees the target.</summary>
    public void ActivePointer()
    {
        InitFireType();
        ShowFire();
        _isScrored = false;
    }

    private void ShowFire()
    {
        foreach (var f in _listFire)
            if (f.typeFire == _typeFire) { f.GameObject.SetActive(true); return; }
    }

    /// <summary>Claims the nearest unclaimed target across the top (list order breaks ties); 1 when it is within
    /// <paramref name="within"/>, else 0. With every target claimed the piece scores 0. Heights do not count:
    /// a piece is judged where it lands, not where it was let go above the cake.</summary>
    public void CalculateScrore(List<MiniDecorObj> targets, float within)
    {
        MiniDecorObj? best = null;
        float bestD = float.MaxValue;
        var up = Transform.Parent?.Up ?? Vector3.UnitY;
        var p = Transform.Position;
        foreach (var t in targets)
        {
            if (t._isScrored) continue;
            var v = p - t.Transform.Position;
            float d = (v - up * Vector3.Dot(v, up)).Length();
            if (d < bestD) { bestD = d; best = t; }
        }
        if (best == null) { _score = 0; return; }
        best._isScrored = true;
        _score = bestD < within ? 1 : 0;
    }

    /// <summary>Casts one unit down along the piece's own down axis; a hit decides (the cake or not), a miss keeps
    /// the last answer.</summary>
    public bool CheckCorrect(out RaycastHit hit)
    {
        // Only the cake's top holds a piece up: on its side or its rounded edge a candle would stand below the
        // lighter's reach and never let the step end.
        if (Physics.Raycast(new Ray(Transform.Position, -Transform.Up), out hit, CheckGround.Reach, _layerMask))
            b = MiniDecorManual.IsCake(hit.Collider) && hit.Normal.Y >= MinStandUp;
        return b;
    }

    /// <summary>Tips the piece over: gravity takes it, spun about the view axis one way or the other.</summary>
    public void FailSituation(GameRandom random)
    {
        standing = false;
        if (_rb != null)
        {
            _rb.IsKinematic = false;
            _rb.UseGravity = true;
            int z = random.Value < 0.5f ? random.Range(5, 20) : random.Range(-20, -5);
            _rb.AngularVelocity = Vector3.Transform(new Vector3(0, 0, z * 0.4f), Transform.Parent?.Rotation ?? Quaternion.Identity);
        }
        Enabled = false;
    }

    /// <summary>Lights the piece with its fire (once).</summary>
    public void Light()
    {
        if (isFire || !Burns || !standing) return;
        isFire = true;
        ShowFire();
        if (_box != null) _box.Enabled = false;
        Utils.Instance?.VibrateMedium();
        _miniDecorManual?.CoutingCandles(this);
    }

    // Reacts even while disabled (a fallen piece): the engine delivers trigger calls to disabled behaviours.
    public void OnTriggerEnter(Collider other)
    {
        if (_miniDecorManual == null) return;
        if (other.GameObject.CompareTag(Batlua.Tag)) Light();
        else if (other.GameObject.CompareTag(HighLight.Tag) && other.GetComponent<HighLight>() is { } h && h.snapped)
        {
            _typeFire = _miniDecorManual.typeFire;
            h.GameObject.SetActive(false);
        }
    }
}
