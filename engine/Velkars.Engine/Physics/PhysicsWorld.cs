using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Velkars.Engine.Physics;

/// <summary>
/// A physics scene: bodies and colliders simulated by the rigid-body library, with layers and a layer collision
/// matrix, ignored collider pairs, triggers, contact events and queries. Everything is single-threaded and
/// deterministic: the same calls in the same order give the same results. Driven with plain data
/// (System.Numerics poses and velocities), so it works without any scene objects.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    /// <summary>The fixed step the engine runs; the library wants at most 1/60 s per substep.</summary>
    public const float DefaultStep = 0.02f;

    internal readonly World Jitter;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsCollider> _triggers = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private Dictionary<long, Pair> _pairs = new();
    private Dictionary<long, Pair> _nextPairs = new();
    private readonly HashSet<Arbiter> _visited = new(ReferenceEqualityComparer.Instance);
    private readonly List<Arbiter> _arbiters = new();
    private readonly List<Pair> _ordered = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private int _nextBodyId = 1, _nextColliderId = 1;

    public PhysicsWorld()
    {
        Jitter = new World { SubstepCount = 2, AllowDeactivation = true, BroadPhaseFilter = this };
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = AcceptProxy;
        _rayPostNearest = r => r.Lambda > 0f;
        _rayPostAll = CollectRayHit;
        _sweepPre = AcceptProxy;
        _sweepPost = r => r.Lambda > 0f;
    }

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToV();
        set => Jitter.Gravity = value.ToJ();
    }

    /// <summary>Substeps per step (at least 2, so a 0.02 s step stays within the library's 1/60 s).</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether queries report triggers when they do not say otherwise (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Constraint solver iterations per substep (at least 1).</summary>
    public int SolverIterations
    {
        get => Jitter.SolverIterations.solver;
        set => Jitter.SolverIterations = (Math.Max(1, value), Jitter.SolverIterations.relaxation);
    }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>The contact and trigger events of the last <see cref="Step"/>, triggers first, each group ordered
    /// by collider ids: enters and stays, then exits.</summary>
    public IReadOnlyList<ContactEvent> Events => _events;

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion rotation)
    {
        var body = new PhysicsBody(this, _nextBodyId++, kind, position, rotation);
        _bodies.Add(body);
        body.RefreshMass();
        return body;
    }

    /// <summary>Removes a body with all its colliders. Pairs it was part of end without exit events.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.World != this || body.IsRemoved || IsDisposed)
            return;
        foreach (var collider in body.Colliders.ToArray())
            RemoveCollider(collider);
        body.IsRemoved = true;
        _bodies.Remove(body);
        Jitter.Remove(body.Rb);
    }

    /// <summary>Adds a collider to <paramref name="body"/> at a pose relative to the body's origin.</summary>
    public PhysicsCollider AddCollider(PhysicsBody body, ColliderGeometry geometry, Vector3 localPosition,
        Quaternion localRotation, bool isTrigger = false, int layer = 0)
    {
        if (body.World != this || body.IsRemoved)
            throw new ArgumentException("the body is not part of this world", nameof(body));
        return Attach(body, false, geometry, localPosition, localRotation, isTrigger, layer);
    }

    /// <summary>Adds a collider on a static body of its own at a world pose (moved with <see cref="PhysicsBody.SetPose"/>).</summary>
    public PhysicsCollider AddStaticCollider(ColliderGeometry geometry, Vector3 position, Quaternion rotation,
        bool isTrigger = false, int layer = 0)
    {
        var body = CreateBody(BodyKind.Static, position, rotation);
        return Attach(body, true, geometry, Vector3.Zero, Quaternion.Identity, isTrigger, layer);
    }

    /// <summary>Removes a collider (and its own static body). Pairs it was part of end without exit events.</summary>
    public void RemoveCollider(PhysicsCollider collider)
    {
        if (collider.World != this || collider.IsRemoved || IsDisposed)
            return;
        DetachShapes(collider);
        collider.IsRemoved = true;
        SolidsChanged();
        collider.Body.Colliders.Remove(collider);
        _triggers.Remove(collider);
        ForgetPairs(collider);
        foreach (var key in _ignoredPairs.Where(k => (int)(k >> 32) == collider.Id || (int)k == collider.Id).ToList())
            _ignoredPairs.Remove(key);
        if (collider.OwnsBody)
            RemoveBody(collider.Body);
        else
            collider.Body.RefreshMass();
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and trigger).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        else
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        if (ignore)
            DropContacts((x, y) => x.Layer == a && y.Layer == b || x.Layer == b && y.Layer == a);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>Sets whether two colliders ignore each other: no contacts, no trigger events.</summary>
    public void IgnoreCollision(PhysicsCollider a, PhysicsCollider b, bool ignore = true)
    {
        if (a == b || a.World != this || b.World != this)
            return;
        long key = PairKey(a, b);
        if (!ignore)
        {
            _ignoredPairs.Remove(key);
            return;
        }
        if (!_ignoredPairs.Add(key))
            return;
        DropContacts((x, y) => x == a && y == b || x == b && y == a);
    }

    public bool GetIgnoreCollision(PhysicsCollider a, PhysicsCollider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds: forces, drag and kinematic moves, the
    /// library's step, then contacts and trigger overlaps become <see cref="Events"/>.
    /// </summary>
    public void Step(float dt)
    {
        _events.Clear();
        if (!(dt > 0f) || !float.IsFinite(dt) || IsDisposed)
            return;
        // The step brings every awake body's shape bounds up to date itself, the posed ones with them.
        ForgetPoses();
        foreach (var body in _bodies)
            body.PreStep(dt);
        Jitter.Step(dt, false);
        foreach (var body in _bodies)
            body.PostStep();
        _nextPairs.Clear();
        CollectContacts();
        CollectTriggers();
        BuildEvents();
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private readonly List<PhysicsBody> _posed = new();

    /// <summary>Notes an awake kinematic body whose pose was written without bringing its shapes' bounds along.</summary>
    internal void PoseMoved(PhysicsBody body)
    {
        if (body.PoseQueued)
            return;
        body.PoseQueued = true;
        _posed.Add(body);
    }

    /// <summary>
    /// Brings the bounds of the shapes of bodies posed since the last step up to date, so a query sees them where
    /// they are: each shape's box is worked out anew and it is re-sorted in the tree only when it left its margin.
    /// </summary>
    internal void SettlePoses()
    {
        if (_posed.Count == 0)
            return;
        if (IsDisposed)
        {
            ForgetPoses();
            return;
        }
        var tree = Jitter.DynamicTree;
        foreach (var body in _posed)
        {
            body.PoseQueued = false;
            if (body.IsRemoved)
                continue;
            foreach (var shape in body.Rb.Shapes)
            {
                int node = ((IDynamicTreeProxy)shape).NodePtr;
                if (node < 0)
                    continue;
                ((IUpdatableBoundingBox)shape).UpdateWorldBoundingBox(0f);
                if (!tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
                    tree.Update(shape);
            }
        }
        _posed.Clear();
    }

    private void ForgetPoses()
    {
        foreach (var body in _posed)
            body.PoseQueued = false;
        _posed.Clear();
    }

    /// <summary>After disposal the world stays usable but empty: steps do nothing, queries find nothing.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        Jitter.Dispose();
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        var ca = a.Collider;
        var cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && CanInteract(ca, cb);
    }

    /// <summary>
    /// Ends the contacts between collider pairs that may no longer collide. The library decides whether a pair
    /// may collide only when the pair's contact starts, so a contact made before a change would go on.
    /// </summary>
    internal void DropContacts(Func<PhysicsCollider, PhysicsCollider, bool> match)
    {
        List<Arbiter>? doomed = null;
        CollectArbiters();
        foreach (var arbiter in _arbiters)
        {
            ref var data = ref arbiter.Handle.Data;
            if (ColliderOf(data.Key.Key1) is { } c1 && ColliderOf(data.Key.Key2) is { } c2 && match(c1, c2))
                (doomed ??= new List<Arbiter>()).Add(arbiter);
        }
        _arbiters.Clear();
        if (doomed != null)
            foreach (var arbiter in doomed)
                Jitter.Remove(arbiter);
    }

    internal void AttachShapes(PhysicsCollider collider)
    {
        if (collider.Shapes.Count == 0)
            return;
        collider.Body.Rb.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var shape in collider.Shapes)
            _shapes[shape.ShapeId] = shape;
        collider.Body.RefreshMass();
    }

    internal void DetachShapes(PhysicsCollider collider)
    {
        if (collider.Shapes.Count == 0)
            return;
        collider.Body.Rb.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var shape in collider.Shapes)
            _shapes.Remove(shape.ShapeId);
        collider.Shapes.Clear();
        collider.Body.RefreshMass();
    }

    internal void OnDisabled(PhysicsCollider collider)
    {
        SolidsChanged();
        DetachShapes(collider);
        ForgetPairs(collider);
    }

    internal void OnTriggerFlagChanged(PhysicsCollider collider)
    {
        _triggers.Remove(collider);
        if (collider.IsTrigger && !collider.IsRemoved)
            InsertOrdered(_triggers, collider);
        ForgetPairs(collider);
        // New shapes drop the contacts made under the old flag.
        if (collider.Enabled && !collider.IsRemoved)
            collider.Rebuild();
    }

    private PhysicsCollider Attach(PhysicsBody body, bool ownsBody, ColliderGeometry geometry, Vector3 localPosition,
        Quaternion localRotation, bool isTrigger, int layer)
    {
        var collider = new PhysicsCollider(this, _nextColliderId++, body, ownsBody, geometry, localPosition, localRotation, layer);
        body.Colliders.Add(collider);
        SolidsChanged();
        if (isTrigger)
            collider.IsTrigger = true;
        else
            collider.Rebuild();
        return collider;
    }

    private bool CanInteract(PhysicsCollider a, PhysicsCollider b) =>
        (_layerCollides[a.Layer] & (1u << b.Layer)) != 0 && !_ignoredPairs.Contains(PairKey(a, b));

    private PhysicsCollider? ColliderOf(ulong shapeId) =>
        _shapes.TryGetValue(shapeId, out var shape) ? ((IColliderShape)shape).Collider : null;

    private static long PairKey(PhysicsCollider a, PhysicsCollider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static void InsertOrdered(List<PhysicsCollider> list, PhysicsCollider collider)
    {
        int i = list.FindIndex(c => c.Id > collider.Id);
        list.Insert(i < 0 ? list.Count : i, collider);
    }

    private void ForgetPairs(PhysicsCollider collider)
    {
        if (_pairs.Count == 0)
            return;
        List<long>? stale = null;
        foreach (var (key, pair) in _pairs)
            if (pair.A == collider || pair.B == collider)
                (stale ??= new List<long>()).Add(key);
        if (stale != null)
            foreach (var key in stale)
                _pairs.Remove(key);
    }

    private Pair PairFor(PhysicsCollider c1, PhysicsCollider c2, bool trigger)
    {
        long key = PairKey(c1, c2);
        if (!_nextPairs.TryGetValue(key, out var pair))
        {
            pair = c1.Id < c2.Id ? new Pair(key, c1, c2, trigger) : new Pair(key, c2, c1, trigger);
            _nextPairs[key] = pair;
        }
        return pair;
    }

    /// <summary>Every contact of the world once, into <see cref="_arbiters"/> (each involves a dynamic body).</summary>
    private void CollectArbiters()
    {
        _arbiters.Clear();
        _visited.Clear();
        foreach (var body in _bodies)
        {
            if (body.Kind != BodyKind.Dynamic)
                continue;
            foreach (var arbiter in body.Rb.Contacts)
                if (_visited.Add(arbiter))
                    _arbiters.Add(arbiter);
        }
        _visited.Clear();
    }

    private void CollectContacts()
    {
        CollectArbiters();
        foreach (var arbiter in _arbiters)
        {
            ref var data = ref arbiter.Handle.Data;
            uint valid = data.UsageMask & ContactData.MaskContactAll;
            if (valid == 0 || !_shapes.TryGetValue(data.Key.Key1, out var s1) || !_shapes.TryGetValue(data.Key.Key2, out var s2))
                continue;
            var c1 = ((IColliderShape)s1).Collider;
            var c2 = ((IColliderShape)s2).Collider;
            if (c1 == c2)
                continue;
            var pair = PairFor(c1, c2, false);
            pair.Awake |= arbiter.Body1.IsActive || arbiter.Body2.IsActive;
            // The library's contact normals point from the arbiter's first body to its second; events want
            // them towards pair.A.
            float towardsA = pair.A.Body.Rb == arbiter.Body1 ? -1f : 1f;
            var origin1 = arbiter.Body1.Position;
            var origin2 = arbiter.Body2.Position;
            for (int i = 0; i < 4; i++)
            {
                if ((valid & (1u << i)) == 0)
                    continue;
                ref var contact = ref ContactAt(ref data, i);
                var p1 = (origin1 + contact.RelativePosition1).ToV();
                var p2 = (origin2 + contact.RelativePosition2).ToV();
                var n = contact.Normal.ToV();
                float separation = Vector3.Dot(p2 - p1, n);
                pair.Points.Add(new ContactPoint((p1 + p2) * 0.5f, n * towardsA, separation));
                pair.Impulse += n * (towardsA * contact.Impulse);
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void CollectTriggers()
    {
        foreach (var trigger in _triggers)
        {
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                _triggerCandidates.Clear();
                Jitter.DynamicTree.Query(_triggerCandidates, box);
                foreach (var proxy in _triggerCandidates)
                {
                    if (proxy is not IColliderShape { Collider: var other } || proxy is not RigidBodyShape otherShape)
                        continue;
                    if (other == trigger || other.Body == trigger.Body ||
                        trigger.Body.Kind == BodyKind.Static && other.Body.Kind == BodyKind.Static ||
                        !CanInteract(trigger, other) || _nextPairs.ContainsKey(PairKey(trigger, other)))
                        continue;
                    if (ShapesOverlap(shape, otherShape))
                        PairFor(trigger, other, true).Awake = true;
                }
            }
        }
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void BuildEvents()
    {
        // Triggers first, then collisions; in each group enters and stays, then exits, by collider ids.
        foreach (bool triggers in stackalloc[] { true, false })
        {
            _ordered.Clear();
            foreach (var pair in _nextPairs.Values)
                if (pair.Trigger == triggers)
                    _ordered.Add(pair);
            _ordered.Sort(Pair.Compare);
            foreach (var pair in _ordered)
            {
                bool known = _pairs.ContainsKey(pair.Key);
                if (!known || pair.Awake)
                    _events.Add(pair.ToEvent(known ? ContactPhase.Stay : ContactPhase.Enter));
            }
            _ordered.Clear();
            foreach (var pair in _pairs.Values)
                if (pair.Trigger == triggers && !_nextPairs.ContainsKey(pair.Key))
                    _ordered.Add(pair);
            _ordered.Sort(Pair.Compare);
            foreach (var pair in _ordered)
            {
                pair.Points.Clear();
                pair.Impulse = Vector3.Zero;
                _events.Add(pair.ToEvent(ContactPhase.Exit));
            }
        }
    }

    /// <summary>Two colliders in contact or overlapping during one step.</summary>
    private sealed class Pair(long key, PhysicsCollider a, PhysicsCollider b, bool trigger)
    {
        public readonly long Key = key;
        public readonly PhysicsCollider A = a;
        public readonly PhysicsCollider B = b;
        public readonly bool Trigger = trigger;
        public readonly List<ContactPoint> Points = new();
        public Vector3 Impulse;
        public bool Awake;

        public static int Compare(Pair x, Pair y) => x.Key.CompareTo(y.Key);

        public ContactEvent ToEvent(ContactPhase phase) => new(phase, Trigger, A, B, Points.ToArray(),
            B.Body.StepStartVelocity - A.Body.StepStartVelocity, Impulse);
    }
}
