using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Physics;

/// <summary>
/// Connects rigid body and collider components to a <see cref="PhysicsWorld"/> and runs it in the frame loop:
/// each fixed step it copies moved transforms in, steps the world, writes body poses back to their transforms
/// and sends the contact and trigger callbacks to the objects. Queries copy moved transforms in first, so they
/// see objects where Update left them (all but <see cref="Physics.LinecastAllAsCopied"/>, which reads the copy made
/// at the frame's start or later). One per engine world, made on first use.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem, IDisposable
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<(Collider A, Collider B)> _ignored = new();
    private List<Transform> _moving = new();

    public PhysicsSystem()
    {
        World.Gravity = new Vector3(0f, -9.81f, 0f);
    }

    /// <summary>The physics system of the running engine world.</summary>
    public static PhysicsSystem Current => EngineSystems.GetOrAdd(static () => new PhysicsSystem());

    /// <summary>After the other fixed-step systems.</summary>
    public int Order => 100;

    public PhysicsWorld World { get; } = new();

    /// <summary>
    /// What moved since the last frame's copy is copied in at the start of each frame, also in frames without a
    /// fixed step, so that <see cref="Physics.LinecastAllAsCopied"/> sees the world at most one frame old.
    /// </summary>
    public void FrameStart() => SyncTransforms();

    public void FixedStep(float fixedDeltaTime)
    {
        SyncTransforms();
        World.Step(fixedDeltaTime);
        WriteBack();
        Deliver();
    }

    public void Shutdown() => Dispose();

    /// <summary>Lets go of every component (they keep their settings) and frees the world.</summary>
    public void Dispose()
    {
        if (World.IsDisposed)
            return;
        foreach (var rb in _bodies)
            rb.ForgetBody();
        foreach (var collider in _colliders)
        {
            collider.Entry = null;
            collider.AttachedTo = null;
        }
        foreach (var rb in _bodies)
            Unwatch(rb);
        foreach (var collider in _colliders)
            Unwatch(collider);
        _bodies.Clear();
        _colliders.Clear();
        _ignored.Clear();
        foreach (var t in Transform.Moved)
            t.ClearMoveListed();
        Transform.Moved.Clear();
        World.Dispose();
    }

    /// <summary>
    /// Copies transforms moved since the last look into the physics world: only the transforms that hold a body
    /// or a collider and changed (<see cref="Transform.Moved"/>), bodies first, then colliders (whose frames
    /// hang on their bodies).
    /// </summary>
    public void SyncTransforms()
    {
        var moved = Transform.Moved;
        if (moved.Count == 0 || World.IsDisposed)
            return;
        // Syncing reads transforms but never moves them; the list is still taken first (swapped for the empty
        // one), so whatever a sync might touch is listed for the next look.
        _moving.Clear();
        Transform.Moved = _moving;
        _moving = moved;
        foreach (var t in _moving)
            t.ClearMoveListed();
        foreach (var t in _moving)
        {
            var parts = t.PhysicsParts;
            if (parts == null)
                continue;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is Rigidbody rb)
                    SyncBody(rb);
        }
        foreach (var t in _moving)
        {
            var parts = t.PhysicsParts;
            if (parts == null)
                continue;
            // Only bodies and colliders are listed, and the body type is sealed: the cheap test tells them apart.
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is not Rigidbody)
                    Sync(System.Runtime.CompilerServices.Unsafe.As<Collider>(parts[i]));
        }
        _moving.Clear();
    }

    private static void SyncBody(Rigidbody rb)
    {
        // A kinematic body without colliders (a part that only falls once it breaks off) is left where it was
        // copied last: it meets nothing, and it is brought up to date when it is read or starts to matter.
        if (rb.Body is { Idle: true })
            return;
        CatchUp(rb);
    }

    /// <summary>Copies the body's transform into it if it changed since the last copy.</summary>
    internal static void CatchUp(Rigidbody rb)
    {
        var t = rb.Transform;
        if (rb.Body == null || rb.Destroyed || t.Version == rb.SyncedVersion)
            return;
        rb.SyncedVersion = t.Version;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position != rb.WrittenPosition || rotation != rb.WrittenRotation)
        {
            rb.Body.SetPose(position, rotation);
            rb.MarkWritten(position, rotation);
        }
    }

    /// <summary>Lists a body or collider on its transform, so that its moves reach <see cref="SyncTransforms"/>.</summary>
    private static void Watch(Component part)
    {
        var t = part.Transform;
        (t.PhysicsParts ??= new List<Component>(2)).Add(part);
    }

    private static void Unwatch(Component part)
    {
        var parts = part.Transform.PhysicsParts;
        if (parts == null)
            return;
        parts.Remove(part);
    }

    /// <summary>Sets whether two colliders ignore each other (kept while both stay enabled).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null || ReferenceEquals(a, b))
            return;
        _ignored.RemoveAll(p => ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b) || ReferenceEquals(p.A, b) && ReferenceEquals(p.B, a));
        if (ignore)
            _ignored.Add((a, b));
        if (a.Entry != null && b.Entry != null)
            World.IgnoreCollision(a.Entry, b.Entry, ignore);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        _ignored.Exists(p => ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b) || ReferenceEquals(p.A, b) && ReferenceEquals(p.B, a));

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null || World.IsDisposed)
            return;
        rb.CreateBody(World);
        _bodies.Add(rb);
        Watch(rb);
        // Colliders at or below the new body may now belong to it.
        foreach (var collider in _colliders.ToArray())
            if (collider.Transform.IsChildOf(rb.Transform) && BodyFor(collider) != collider.AttachedTo)
                Attach(collider);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body == null)
            return;
        var body = rb.Body;
        _bodies.Remove(rb);
        Unwatch(rb);
        var orphans = _colliders.Where(c => c.AttachedTo == rb).ToList();
        foreach (var collider in orphans)
            Detach(collider);
        // Keep the velocities before the body goes: a removed body's state can no longer be read.
        rb.ForgetBody();
        World.RemoveBody(body);
        foreach (var collider in orphans)
            Attach(collider);
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Entry != null || _colliders.Contains(collider) || World.IsDisposed)
            return;
        _colliders.Add(collider);
        Watch(collider);
        Attach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!_colliders.Remove(collider))
            return;
        Unwatch(collider);
        Detach(collider);
        collider.PlacedAt = -1;
        _ignored.RemoveAll(p => ReferenceEquals(p.A, collider) || ReferenceEquals(p.B, collider));
    }

    private static Rigidbody? BodyFor(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null && !rb.Destroyed)
                return rb;
        }
        return null;
    }

    private void Detach(Collider collider)
    {
        if (collider.Entry != null)
            World.RemoveCollider(collider.Entry);
        collider.Entry = null;
        collider.AttachedTo = null;
    }

    private void Attach(Collider collider)
    {
        Detach(collider);
        if (World.IsDisposed)
            return;
        var rb = BodyFor(collider);
        if (rb != null)
            CatchUp(rb);
        var scale = collider.Transform.LossyScale;
        var geometry = collider.BuildGeometry(scale);
        collider.BuiltScale = scale;
        collider.ShapeDirty = false;
        collider.SyncedVersion = collider.Transform.Version;
        collider.PlacedAt = Transform.LocalClock;
        Frame(collider, rb, out var position, out var rotation);
        int layer = collider.GameObject.Layer;
        collider.Entry = rb?.Body != null
            ? World.AddCollider(rb.Body, geometry, position, rotation, collider.IsTrigger, layer)
            : World.AddStaticCollider(geometry, position, rotation, collider.IsTrigger, layer);
        collider.Entry.Owner = collider;
        collider.AttachedTo = rb;
        if (collider.Material != null)
            collider.Entry.Material = collider.Material;
        foreach (var (a, b) in _ignored)
        {
            var other = ReferenceEquals(a, collider) ? b : ReferenceEquals(b, collider) ? a : null;
            if (other?.Entry != null)
                World.IgnoreCollision(collider.Entry, other.Entry);
        }
    }

    /// <summary>
    /// The collider's frame: in the world without a body; with one, relative to the body, composed from the
    /// local placements between them (exact, so a moving body does not make its colliders look changed).
    /// </summary>
    private static void Frame(Collider collider, Rigidbody? rb, out Vector3 position, out Quaternion rotation)
    {
        var t = collider.Transform;
        if (rb == null)
        {
            position = t.TransformPoint(collider.LocalFrameOrigin);
            rotation = t.Rotation;
            return;
        }
        position = collider.LocalFrameOrigin;
        rotation = Quaternion.Identity;
        for (var at = t; at != null && !ReferenceEquals(at, rb.Transform); at = at.Parent)
        {
            position = Vector3.Transform(position * at.LocalScale, at.LocalRotation) + at.LocalPosition;
            rotation = at.LocalRotation * rotation;
        }
        position *= rb.Transform.LossyScale;
    }

    private void Sync(Collider collider)
    {
        if (collider.Destroyed || collider.Transform.Version == collider.SyncedVersion && collider.Entry != null)
            return;
        collider.SyncedVersion = collider.Transform.Version;
        // On a body, a collider whose own and its parents' placements up to the body are as they were sits where it
        // sat on the body: the body's move carried it (the planes' colliders, every frame).
        if (collider.Entry is { } placed && collider.AttachedTo is { Body: not null, Destroyed: false } carrier &&
            !collider.ShapeDirty && !collider.Transform.ChangedBelow(carrier.Transform, collider.PlacedAt) &&
            collider.Transform.LossyScale == collider.BuiltScale)
        {
            placed.Layer = collider.GameObject.Layer;
            return;
        }
        var rb = BodyFor(collider);
        if (collider.Entry == null || rb != collider.AttachedTo)
        {
            Attach(collider);
            return;
        }
        var entry = collider.Entry;
        entry.Layer = collider.GameObject.Layer;
        var scale = collider.Transform.LossyScale;
        var geometry = entry.Geometry;
        if (collider.ShapeDirty || collider.BuiltScale != scale)
        {
            geometry = collider.BuildGeometry(scale);
            collider.BuiltScale = scale;
            collider.ShapeDirty = false;
        }
        collider.PlacedAt = Transform.LocalClock;
        Frame(collider, rb, out var position, out var rotation);
        if (entry.OwnsBody)
        {
            entry.Body.SetPose(position, rotation);
            entry.SetGeometry(geometry, Vector3.Zero, Quaternion.Identity);
        }
        else
        {
            entry.SetGeometry(geometry, position, rotation);
        }
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || rb.Destroyed || body.Kind == BodyKind.Static)
                continue;
            var position = body.Position;
            var rotation = body.Rotation;
            if (position == rb.WrittenPosition && rotation == rb.WrittenRotation)
                continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(position, rotation);
            // Remember what the transform reads back (it normalises), so the next sync sees no move.
            rb.MarkWritten(t.Position, t.Rotation);
        }
    }

    private static readonly string[] TriggerNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private static readonly string[] CollisionNames = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    private void Deliver()
    {
        var events = World.Events;
        if (events.Count == 0)
            return;
        // Callbacks may step or change the world: deliver from a copy (a pooled one, the list is long when much overlaps).
        int count = events.Count;
        var copy = System.Buffers.ArrayPool<ContactEvent>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
            copy[i] = events[i];
        try
        {
            for (int i = 0; i < count; i++)
                Deliver(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<ContactEvent>.Shared.Return(copy);
        }
    }

    private static void Deliver(ContactEvent e)
    {
        if (e.A.Owner is not Collider a || e.B.Owner is not Collider b || a.Destroyed || b.Destroyed)
            return;
        int phase = (int)e.Phase;
        if (e.IsTrigger)
        {
            SendTo(a, TriggerNames[phase], b);
            SendTo(b, TriggerNames[phase], a);
        }
        else
        {
            SendTo(a, CollisionNames[phase], new Collision(a, b, e.PointsFor(e.A), e.RelativeVelocity, e.Impulse));
            SendTo(b, CollisionNames[phase], new Collision(b, a, e.PointsFor(e.B), -e.RelativeVelocity, -e.Impulse));
        }
    }

    /// <summary>A callback goes to the collider's object, and to its rigid body's object when that is another one.</summary>
    private static void SendTo(Collider receiver, string method, object argument)
    {
        var go = receiver.GameObject;
        Messages.Send(go, method, argument, true);
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject != null && !ReferenceEquals(rbObject, go))
            Messages.Send(rbObject, method, argument, true);
    }
}

/// <summary>What a collision callback receives: the other collider and the contact.</summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The contact points; normals point from the other collider towards the receiver (none on exit).</summary>
    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The other's velocity minus the receiver's, at the start of the step.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The impulse the contact gave the receiver in the step.</summary>
    public Vector3 Impulse { get; }
}
