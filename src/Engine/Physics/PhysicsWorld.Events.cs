/*
 * Turns the shape pairs Jitter reports during a step, and the overlaps found for triggers after
 * it, into enter, stay and exit callbacks. ContactRecorder appends raw records while the world
 * steps; UpdateTriggers and UpdateContacts then stamp each pair they see and treat pairs with an
 * old stamp as candidates for exit. Both queue events that DeliverEvents sorts and hands to the
 * components on either side. The passes share the stamp counter, the key list, the event queue and
 * the pair pool, so they must run one after another, with delivery last.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Contact and trigger bookkeeping. Jitter reports touching shape pairs through the narrow-phase filter
// (possibly on worker threads); we keep our own pair tables to turn that into enter/stay/exit, and run
// trigger overlaps ourselves after the step because Jitter has no sensors.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One contact point as reported, still in Jitter's scale and shape order. A shape pair can
    /// produce several of these, and UpdateContacts merges them into a single Pair per two
    /// colliders.
    /// </summary>
    private struct ContactRecord
    {
        public RigidBodyShape A, B;
        public JVector PointA, PointB, Normal, RelativeVelocity;
        public float Penetration;
    }

    /// <summary>
    /// The numbers carry meaning: EventOrder sorts by them as its last tie-break, and
    /// CollisionCallbackNames is indexed by them.
    /// </summary>
    private enum EventKind : byte { Exit = 0, Enter = 1, Stay = 2 }

    /// <summary>A touching (or overlapping) pair; A has the lower serial. Normal points from A towards B.</summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// Shape ids from the latest record, in the order of A and B. ArbiterExists uses them to
        /// ask about a contact that was not reported again.
        /// </summary>
        public ulong ShapeA, ShapeB;
        /// <summary>
        /// Value of _stamp in the last pass that saw this pair; any other value means the current
        /// pass has not seen it yet.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Only the first PointCount entries of Points are valid; the rest are left over from
        /// earlier use.
        /// </summary>
        public int PointCount;
        public readonly ContactPoint[] Points = new ContactPoint[4];
        public Vector3 RelativeVelocity; // B's velocity minus A's at the first point
        /// <summary>Someone handles collisions on either side (checked when the contact begins); pairs
        /// nobody listens to get no stay events, which keeps hundreds of resting pieces cheap.</summary>
        public bool Listening;
    }

    /// <summary>
    /// Refers to the live Pair instead of copying it, so a pair must not be pooled while an event
    /// for it is still queued.
    /// </summary>
    private struct PendingEvent
    {
        public EventKind Kind;
        public bool Trigger;
        public Pair Pair;
    }

    private static class EventOrder
    {
        // A cached Comparison: List.Sort with an IComparer wraps it in a new delegate on every call.
        public static readonly Comparison<PendingEvent> Instance = Compare;

        /// <summary>
        /// Orders by lower serial, then higher serial, then contacts before triggers, then kind.
        /// Pair (3, 7) comes before (3, 9), which comes before (4, 5).
        /// </summary>
        private static int Compare(PendingEvent x, PendingEvent y)
        {
            int c = x.Pair.A.Serial.CompareTo(y.Pair.A.Serial);
            if (c != 0) return c;
            c = x.Pair.B.Serial.CompareTo(y.Pair.B.Serial);
            if (c != 0) return c;
            c = x.Trigger.CompareTo(y.Trigger);
            return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
        }
    }

    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();
        public readonly List<ContactRecord> Records = new(1024);

        public ContactRecorder(PhysicsWorld w) { _ = w; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Runs first because it receives the points and normal by reference and may change
            // them; the record must hold the final values. A rejected contact leaves no record.
            if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            var ba = shapeA.RigidBody; var bb = shapeB.RigidBody;
            // The velocity of a body at a point is its linear velocity plus angular velocity cross
            // the offset from its position. Spinning at 2 rad/s, a point 1 unit from the axis
            // moves at 2 units/s even when the body itself stands still.
            var mid = (pointA + pointB) * 0.5f;
            var va = ba.Velocity + JVector.Cross(ba.AngularVelocity, mid - ba.Position);
            var vb = bb.Velocity + JVector.Cross(bb.AngularVelocity, mid - bb.Position);
            var rec = new ContactRecord
            {
                A = shapeA, B = shapeB, PointA = pointA, PointB = pointB, Normal = normal,
                Penetration = penetration, RelativeVelocity = vb - va,
            };
            // List.Add is not thread-safe, and several workers can reach this at once.
            lock (Records) Records.Add(rec);
            return true;
        }
    }

    /// <summary>
    /// Shape ids do not depend on which thread recorded first, and sorting by them brings the
    /// records of one shape pair together.
    /// </summary>
    private static readonly Comparison<ContactRecord> RecordOrder = static (x, y) =>
    {
        int c = x.A.ShapeId.CompareTo(y.A.ShapeId);
        return c != 0 ? c : x.B.ShapeId.CompareTo(y.B.ShapeId);
    };

    private readonly Dictionary<long, Pair> _contactPairs = new(256);
    private readonly Dictionary<long, Pair> _triggerPairs = new(64);
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<PendingEvent> _events = new(256);
    /// <summary>
    /// Keys collected while walking a pair table, then removed from it once the walk is over.
    /// </summary>
    private readonly List<long> _keyScratch = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    /// <summary>
    /// One object reused for every collision callback. The next delivery overwrites it, so a
    /// handler must copy whatever it wants to keep.
    /// </summary>
    private readonly Collision _collision = new();
    /// <summary>
    /// Raised at the start of each trigger or contact pass, so one value identifies one pass over
    /// one table.
    /// </summary>
    private int _stamp;

    /// <summary>
    /// Puts the first serial in the upper 32 bits and the second in the lower: serials 3 and 7 give
    /// 3 * 2^32 + 7 = 12884901895. Callers must pass the lower serial first, or the same two
    /// colliders would get two keys. The uint cast keeps a sign bit from spilling into the upper
    /// half.
    /// </summary>
    private static long Key(Collider a, Collider b) => ((long)a.Serial << 32) | (uint)b.Serial;

    /// <summary>Contact records made in all, for tests and figures (each costs an allocation the first time).</summary>
    internal int PairsMade { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="pairs"/> touching pairs at once (a level that drops a few hundred pieces calls
    /// this while it loads), so the contacts of a growing pile are kept without allocating in the frames they form.
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        if (pairs <= 0) return;
        _contactPairs.EnsureCapacity(pairs);
        _keyScratch.EnsureCapacity(pairs);
        // Assigning Capacity can also shrink a list, so it is only set when it grows.
        if (_events.Capacity < pairs) _events.Capacity = pairs;
        // Each pair reports up to four points per step.
        lock (_recorder.Records) if (_recorder.Records.Capacity < pairs * 4) _recorder.Records.Capacity = pairs * 4;
        // Counts pairs in use as well as pooled ones, so repeating a call adds nothing. With 40
        // pooled, 50 touching and 10 in triggers, a request for 256 makes 156.
        for (int n = _pairPool.Count + _contactPairs.Count + _triggerPairs.Count; n < pairs; n++) { _pairPool.Push(new Pair()); PairsMade++; }
    }

    /// <summary>
    /// Expects the collider with the lower serial as a. Listening and the shape ids keep their old
    /// values here; UpdateContacts sets them for contact pairs, and trigger pairs do not use them.
    /// </summary>
    private Pair RentPair(Collider a, Collider b)
    {
        if (_pairPool.Count == 0) { _pairPool.Push(new Pair()); PairsMade++; }
        var p = _pairPool.Pop();
        // Passes begin at stamp 1, so a stamp of 0 marks the pair as not yet seen in the current
        // pass.
        p.A = a; p.B = b; p.PointCount = 0; p.Stamp = 0; p.RelativeVelocity = default;
        return p;
    }

    /// <summary>
    /// The pair must already be out of its table, since the next RentPair will overwrite it.
    /// </summary>
    private void ReturnPair(Pair p)
    {
        p.A = null!;
        p.B = null!;
        _pairPool.Push(p);
    }

    /// <summary>
    /// Handles the records of every step since the last call as one batch. A pair reported in two
    /// substeps yields one event, and its points add up until the four slots are full.
    /// </summary>
    private void UpdateContacts()
    {
        int stamp = ++_stamp;
        var records = _recorder.Records;
        // Worker threads record in any order; sort so contact points come out the same on every run.
        if (_steppedOnWorkers && records.Count > 1) records.Sort(RecordOrder);
        // StepOnce only ever raises this flag, so one worker step among several is enough to cause
        // the sort; it is lowered here for the next batch.
        _steppedOnWorkers = false;
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            // Shapes without an entry in _owners have no collider to notify.
            if (!_owners.TryGetValue(r.A, out var ca) || !_owners.TryGetValue(r.B, out var cb)) continue;
            if (ca == cb) continue;
            var pa = r.PointA.ToVScaled(); var pb = r.PointB.ToVScaled(); var n = r.Normal.ToV(); var rv = r.RelativeVelocity.ToVScaled();
            ulong sa = r.A.ShapeId, sb = r.B.ShapeId;
            // Swapping sides must also turn the normal and the relative velocity, because both are
            // defined from A to B.
            if (ca.Serial > cb.Serial) { (ca, cb) = (cb, ca); (pa, pb) = (pb, pa); (sa, sb) = (sb, sa); n = -n; rv = -rv; }
            long key = Key(ca, cb);
            // Enter is queued whether or not anyone listens; DeliverCollision checks for handlers
            // again.
            if (!_contactPairs.TryGetValue(key, out var pair))
            {
                pair = RentPair(ca, cb);
                pair.Listening = Listens(ca) || Listens(cb);
                _contactPairs.Add(key, pair);
                _events.Add(new PendingEvent { Kind = EventKind.Enter, Pair = pair });
            }
            else if (pair.Stamp != stamp && pair.Listening)
            {
                _events.Add(new PendingEvent { Kind = EventKind.Stay, Pair = pair });
            }
            // The first record of a pass discards the old points. This has to precede the stamp
            // update below, or points from the last pass would remain.
            if (pair.Stamp != stamp) { pair.PointCount = 0; pair.RelativeVelocity = rv; }
            pair.Stamp = stamp;
            pair.ShapeA = sa; pair.ShapeB = sb;
            // Uses the midpoint of the two surface points, and negates depth into distance: a
            // penetration equal to 0.02 after scaling gives a separation of -0.02. Points beyond
            // the array's length are dropped.
            if (pair.PointCount < pair.Points.Length)
                pair.Points[pair.PointCount++] = new ContactPoint { Point = (pa + pb) * 0.5f, Normal = n, Separation = -r.Penetration * JitterConvert.InvScale };
        }
        records.Clear();

        // Pairs not reported this time: resting or sleeping contacts keep their Jitter arbiter.
        _keyScratch.Clear();
        foreach (var kv in _contactPairs)
        {
            var p = kv.Value;
            if (p.Stamp == stamp) continue;
            // The null checks come first because Asleep reads the body. A crate asleep on a static
            // floor stays in contact without an arbiter lookup; once it is awake and has no
            // arbiter left, the pair exits.
            bool alive = p.A.Body != null && p.B.Body != null && p.A.IsActiveAndEnabled && p.B.IsActiveAndEnabled
                         && (Asleep(p.A.Body) && Asleep(p.B.Body) || ArbiterExists(p.ShapeA, p.ShapeB));
            if (alive) { if (p.Listening) _events.Add(new PendingEvent { Kind = EventKind.Stay, Pair = p }); }
            else { _keyScratch.Add(kv.Key); _events.Add(new PendingEvent { Kind = EventKind.Exit, Pair = p }); }
        }
        foreach (var k in _keyScratch) _contactPairs.Remove(k);
    }

    // Sleeping and static bodies are not re-tested by Jitter; their contacts hold until something moves.
    private static bool Asleep(PhysicsBody b) => b.IsStatic || !b.J.IsActive;

    /// <summary>
    /// Looks at the same two objects DeliverCollision sends to: the collider's own and, if
    /// different, that of its rigidbody.
    /// </summary>
    private static bool Listens(Collider c)
    {
        if (HasHandler(c.GameObject)) return true;
        var rb = c.AttachedRigidbody;
        return rb != null && rb.GameObject != c.GameObject && HasHandler(rb.GameObject);
    }

    /// <summary>
    /// Tries both orders because the stored ids follow collider serials, not the order in which
    /// Jitter registered the shapes.
    /// </summary>
    private bool ArbiterExists(ulong a, ulong b) =>
        _world.GetArbiter(Math.Min(a, b), Math.Max(a, b), out _) || _world.GetArbiter(Math.Max(a, b), Math.Min(a, b), out _);

    /// <summary>
    /// Tests all enabled triggers afresh on each call and queues only enter and exit; an overlap
    /// that continues just renews its stamp.
    /// </summary>
    private void UpdateTriggers()
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            // Skipped triggers stamp nothing, so their pairs exit in the loop at the end.
            if (t.Body == null || !t.IsActiveAndEnabled) continue;
            int tLayer = t.GameObject.Layer;
            foreach (var s in t.Shapes)
            {
                var box = s.WorldBoundingBox;
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os == s) continue;
                    // Leaves out the trigger itself and other colliders on the same body, which
                    // would otherwise overlap permanently.
                    if (!_owners.TryGetValue(os, out var o) || o == t || o.Body == t.Body || !o.IsActiveAndEnabled) continue;
                    if (o is MeshCollider { QueryOnly: true }) continue;
                    if (!Layers.Collides(tLayer, o.GameObject.Layer)) continue;
                    var (a, b) = t.Serial < o.Serial ? (t, o) : (o, t);
                    long key = Key(a, b);
                    // Two overlapping triggers find each other from both sides, and a compound
                    // collider through several shapes. Once the pair is stamped, the costlier
                    // overlap test is not repeated.
                    if (_triggerPairs.TryGetValue(key, out var existing) && existing.Stamp == stamp) continue;
                    var ba = s.RigidBody; var bb = os.RigidBody;
                    var oa = ba.Orientation; var ob = bb.Orientation; var xa = ba.Position; var xb = bb.Position;
                    if (!NarrowPhase.Overlap(s, os, oa, ob, xa, xb)) continue;
                    if (existing == null)
                    {
                        existing = RentPair(a, b);
                        _triggerPairs.Add(key, existing);
                        _events.Add(new PendingEvent { Kind = EventKind.Enter, Trigger = true, Pair = existing });
                    }
                    existing.Stamp = stamp;
                }
            }
        }
        _keyScratch.Clear();
        foreach (var kv in _triggerPairs)
        {
            // An old stamp covers separation as well as a collider that was disabled or removed.
            if (kv.Value.Stamp == stamp) continue;
            _keyScratch.Add(kv.Key);
            _events.Add(new PendingEvent { Kind = EventKind.Exit, Trigger = true, Pair = kv.Value });
        }
        foreach (var k in _keyScratch) _triggerPairs.Remove(k);
    }

    private void DeliverEvents()
    {
        if (_events.Count == 0) return;
        _events.Sort(EventOrder.Instance);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            if (e.Trigger)
            {
                DeliverTrigger(p.A, p.B, e.Kind);
                DeliverTrigger(p.B, p.A, e.Kind);
            }
            else
            {
                DeliverCollision(p, fromA: true, e.Kind);
                DeliverCollision(p, fromA: false, e.Kind);
            }
        }
        // Exited pairs go back to the pool only after every callback has seen them, holding no colliders: a pooled
        // pair that kept its last two would keep their objects (and whole levels behind them) alive.
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind == EventKind.Exit) ReturnPair(_events[i].Pair);
        _events.Clear();
        // Drops the references so the reused object does not keep the last colliders alive.
        _collision.ThisCollider = null!;
        _collision.Collider = null!;
    }

    private void DeliverTrigger(Collider self, Collider other, EventKind kind)
    {
        var go = self.GameObject;
        // A destroyed receiver gets nothing, but the other side is still told in its own call.
        if (go.IsDestroyed) return;
        DeliverTriggerTo(go, other, kind);
        var rbGo = self.AttachedRigidbody?.GameObject;
        // Checked after the first delivery, whose callbacks may have destroyed the body's object.
        if (rbGo != null && rbGo != go && !rbGo.IsDestroyed) DeliverTriggerTo(rbGo, other, kind);
    }

    private void DeliverTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        var trace = _rt.AllocTrace;
        // The count is read again on each turn because a callback may add or remove components.
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not ITriggerHandler h || ((Component)h).IsDestroyed) continue;
            var a = trace != null ? AllocationTrace.Now() : default;
            // A throwing handler is logged, and the remaining handlers still get their call.
            try
            {
                if (kind == EventKind.Enter) h.OnTriggerEnter(other);
                else if (kind == EventKind.Exit) h.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Exception(ex, $"{h} trigger callback failed"); }
            trace?.Add(h.GetType(), kind == EventKind.Enter ? "OnTriggerEnter" : "OnTriggerExit", a);
        }
    }

    private void DeliverCollision(Pair p, bool fromA, EventKind kind)
    {
        var self = fromA ? p.A : p.B;
        var other = fromA ? p.B : p.A;
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        var rbGo = self.AttachedRigidbody?.GameObject;
        // Returns before filling the shared Collision when neither object has a handler.
        if (!HasHandler(go) && (rbGo == null || rbGo == go || !HasHandler(rbGo))) return;
        var c = _collision;
        c.ThisCollider = self;
        c.Collider = other;
        c.ContactCount = kind == EventKind.Exit ? 0 : p.PointCount;
        float sign = fromA ? -1f : 1f; // normals point from the other collider towards the receiver
        // For a stored normal of (0, 1, 0), A receives (0, -1, 0) and B receives (0, 1, 0). An
        // exit has no points, so the loop does not run.
        for (int i = 0; i < c.ContactCount; i++)
        {
            var cp = p.Points[i];
            cp.Normal *= sign;
            c.Points[i] = cp;
        }
        // Gives the other collider's velocity minus the receiver's, whichever side is being told.
        c.RelativeVelocity = fromA ? p.RelativeVelocity : -p.RelativeVelocity;
        DeliverCollisionTo(go, c, kind);
        if (rbGo != null && rbGo != go && !rbGo.IsDestroyed) DeliverCollisionTo(rbGo, c, kind);
    }

    /// <summary>
    /// Must stay in the order of the EventKind values.
    /// </summary>
    private static readonly string[] CollisionCallbackNames = { "OnCollisionExit", "OnCollisionEnter", "OnCollisionStay" };

    private static bool HasHandler(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++) if (go.GetComponentAt(i) is ICollisionHandler) return true;
        return false;
    }

    private void DeliverCollisionTo(GameObject go, Collision c, EventKind kind)
    {
        var trace = _rt.AllocTrace;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not ICollisionHandler h || ((Component)h).IsDestroyed) continue;
            var a = trace != null ? AllocationTrace.Now() : default;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: h.OnCollisionEnter(c); break;
                    case EventKind.Stay: h.OnCollisionStay(c); break;
                    default: h.OnCollisionExit(c); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{h} collision callback failed"); }
            trace?.Add(h.GetType(), CollisionCallbackNames[(int)kind], a);
        }
    }
}
