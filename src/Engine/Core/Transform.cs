/*
 * Keeps a tree of placements and turns local position, rotation and scale into world values on
 * demand. Setters store local values and call MarkDirty, which flags the transform and its
 * descendants; the world getters call Refresh, which rebuilds the cached matrix and rotation,
 * refreshing ancestors first. World setters convert their input through the parent into local
 * values, so local state is the only source of truth. SetParent keeps the parent link, the child
 * lists and the scene's root list in step, and code that writes a local field directly must call
 * MarkDirty afterwards.
 */
using System.Numerics;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to the parent.
/// Conventions: right-handed, +Y up, +X right, forward is -Z. Matrices are System.Numerics row-vector
/// style: world = local * parent.
/// </summary>
public sealed class Transform
{
    private readonly GameObject _gameObject;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read builds the cache instead of returning the identity
    /// defaults.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject gameObject) { _gameObject = gameObject; }

    public GameObject GameObject => _gameObject;
    public string Name { get => _gameObject.Name; set => _gameObject.Name = value; }

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public int ChildCount => _children.Count;

    /// <summary>Room for <paramref name="count"/> children without growing (a parent about to receive many).</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    // Searched from the end: a child taken off is most often one added last (pools, stacks of pieces), so a
    // parent with thousands of children gives it up without a scan of all of them.
    private void RemoveChild(Transform child)
    {
        int i = _children.LastIndexOf(child);
        if (i >= 0) _children.RemoveAt(i);
    }
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the list's own struct enumerator, so foreach over a transform allocates nothing.
    /// Re-parenting a child inside such a loop changes the list and makes the next step throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    /// <summary>
    /// A root has no parent list to search, so its index comes from the scene, or is 0 when it has
    /// no scene.
    /// </summary>
    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return _gameObject.Scene?.IndexOfRoot(_gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { _gameObject.Scene?.SetRootIndex(_gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The clamp runs after the removal, so Count is the last valid slot. With four children,
        // int.MaxValue clamps to 3 and appends, which is what SetAsLastSibling relies on.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The walk starts at this transform, so a transform counts as a child of itself; SetParent
    /// uses that to refuse parenting to itself as well as to a descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Cuts a destroyed object out of its tree, keeping where it was in the world: something that still holds a
    /// destroyed object then keeps that one object alive, not the whole level it hung in.
    /// </summary>
    internal void CutFromDestroyedTree()
    {
        if (_parent != null)
        {
            // World values are read while the parent link still exists. Once it is null, local and
            // world mean the same, so they can be stored as local values.
            var pos = Position; var rot = Rotation; var scale = LossyScale;
            _parent = null;
            LocalPosition = pos; LocalRotation = rot; LocalScale = scale;
        }
        _children.Clear();
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Warning($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
            return;
        }
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        // Captured before the link changes, because these getters work through the current parent.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        // Also read before the move, so that OnHierarchyChanged can be told the active state under
        // the old parent.
        bool wasActive = _gameObject.ActiveInHierarchy;
        if (_parent != null) _parent.RemoveChild(this);
        else _gameObject.Scene?.RemoveRoot(_gameObject);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent._gameObject.Scene != _gameObject.Scene) _gameObject.MoveToSceneRecursive(parent._gameObject.Scene);
        }
        else _gameObject.Scene?.AddRoot(_gameObject);

        // Needed even when the world placement is not kept: the local values are unchanged, but
        // they now sit under a different parent, so the cached world values are stale.
        MarkDirty();
        if (worldPositionStays)
        {
            Rotation = worldRot;
            Position = worldPos;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Undoes the new parent's scale per axis: a world scale of 6 under a parent scale of 2
            // gives a local scale of 3. The field is written directly, hence the MarkDirty that
            // follows.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkDirty();
        }
        _gameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, so a flattened parent axis does not
    /// produce an infinite or NaN local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            // World rotation is parent * local, so multiplying by the parent's inverse on the left
            // leaves the local part.
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies local scales component by component up to the root, without touching the
            // cached matrix: (1, 3, 1) under (2, 2, 2) gives (2, 6, 2).
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 Back => -Forward;
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only and keep their
    /// length; vectors take rotation and scale. At position (5, 0, 0) with scale 2 and no rotation,
    /// (1, 0, 0) becomes (7, 0, 0), (1, 0, 0) and (2, 0, 0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes both fields before a single MarkDirty, so Version rises once rather than twice.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // TransformDirection ignores scale, so a self-space step covers the same world distance
        // however the object is scaled.
        if (relativeTo == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand quaternion applies first: q on the right turns about the object's own
        // axes, q on the left about the world axes.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same q so that it keeps
        // facing the same way relative to the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = MathX.LookRotation(worldTarget - Position, worldUp);
    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with the name is taken and there is no backtracking: if two children
            // share a name, only the first one's subtree is searched.
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].Name == part) { next = t._children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes the child from this list; taking the
        // last one also lets RemoveChild find it at once.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    // A dirty transform always has dirty descendants (refreshing a child refreshes its parents first),
    // so the walk can stop at the first transform that is already dirty.
    private void MarkDirty()
    {
        // Counted before the early return, so a repeated change still shows on this transform.
        // Moving a parent twice with no world read between raises its Version by 2 but a clean
        // child's by 1.
        Version++;
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix;
        if (_parent != null)
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Quaternions compose parent first, the reverse of the row-vector matrix product
            // above; normalizing stops rounding error from building up down deep chains.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }

    /// <summary>
    /// Hands out the live list, not a copy; adding or removing here would leave the children's
    /// parent links out of step.
    /// </summary>
    internal List<Transform> ChildList => _children;
}
