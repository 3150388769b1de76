using System.Collections;
using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Core;

/// <summary>Which axes a transform operation uses.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the ordered list of children. World
/// values are computed on demand and cached until this transform or a parent changes. Matrices follow
/// System.Numerics (row vectors: <c>Vector3.Transform(p, LocalToWorldMatrix)</c>).
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? ParentRef;
    internal readonly List<Transform> ChildList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Copies the placement and hierarchy of the transform this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        ParentRef = old.ParentRef;
        if (ParentRef != null)
            ParentRef.ChildList[ParentRef.ChildList.IndexOf(old)] = this;
        foreach (Transform c in old.ChildList)
        {
            c.ParentRef = this;
            ChildList.Add(c);
        }
        old.ChildList.Clear();
        PhysicsParts = old.PhysicsParts;
        old.PhysicsParts = null;
        _dirty = false;
        MarkDirty(); // reaches the children, which may hold world values cached from the old transform
        LocalPositionChanged();
    }

    /// <summary>Called after the local position was set (subtypes that derive values from it re-read it).</summary>
    internal virtual void LocalPositionChanged() { }

    /// <summary>Called after the parent changed, with the placement rule that was used.</summary>
    internal virtual void ParentChanged(bool worldPositionStays) { }

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            LocalPositionChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value.Normalized();
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles();
        set => LocalRotation = Quat.Euler(value);
    }

    // ---- world values ----

    public Vector3 Position
    {
        get
        {
            // A root's world position is its local one: no matrix to build for it.
            if (ParentRef == null)
                return _localPosition;
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            LocalPosition = ParentRef == null ? value : ParentRef.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (ParentRef == null)
                return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = ParentRef == null ? value : Quaternion.Inverse(ParentRef.Rotation) * value;
        }
    }

    /// <summary>The world rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles();
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    /// <summary>The world direction of local +Z; setting it turns the object to look that way.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vec3.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vec3.Right, Rotation);
        set => Rotation = Quat.FromToRotation(Vec3.Right, value);
    }

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vec3.Up, Rotation);
        set => Rotation = Quat.FromToRotation(Vec3.Up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        LocalRotation = rotation;
        LocalPositionChanged();
    }

    /// <summary>Bumped when this transform's world placement (or its object's layer) may have changed.</summary>
    internal int Version;

    /// <summary>The rigid bodies and colliders of this object that the physics system holds (null: none).</summary>
    internal List<Component>? PhysicsParts;
    private bool _moveListed;

    /// <summary>
    /// Transforms holding physics parts whose <see cref="Version"/> changed since the physics system last looked,
    /// each once: the system copies just these into its world instead of walking every body and collider.
    /// </summary>
    internal static List<Transform> Moved
    {
        get => MovedSlot.Value;
        set => MovedSlot.Value = value;
    }

    private static readonly WorldLocal<List<Transform>> MovedSlot = new(static () => new List<Transform>(), heldByHost: true);

    /// <summary>Marks this transform's placement (or its object's layer, or a collider's shape) as changed.</summary>
    internal void Touch()
    {
        Version++;
        if (PhysicsParts is { Count: > 0 } && !_moveListed)
        {
            _moveListed = true;
            Moved.Add(this);
        }
    }

    /// <summary>Takes this transform off <see cref="Moved"/>'s bookkeeping (the list itself is cleared by its reader).</summary>
    internal void ClearMoveListed() => _moveListed = false;

    /// <summary>Counts changes of local placements (position, rotation, scale, parent) across every transform.</summary>
    internal static long LocalClock => Interlocked.Read(ref _localClock);

    private static long _localClock;

    /// <summary>The <see cref="LocalClock"/> at this transform's last change of its own local placement or parent.</summary>
    internal long LocalChangedAt;

    /// <summary>This transform's own placement changed: it and everything below it.</summary>
    private void MarkDirty()
    {
        LocalChangedAt = Interlocked.Increment(ref _localClock);
        MarkTreeDirty();
    }

    private void MarkTreeDirty()
    {
        Touch();
        if (_dirty)
            return;
        _dirty = true;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ChildList))
            child.MarkTreeDirty();
    }

    /// <summary>
    /// Whether this transform or one of its parents below <paramref name="top"/> changed its local placement or
    /// parent after <paramref name="since"/> (a <see cref="LocalClock"/> reading); true also when
    /// <paramref name="top"/> is no longer above it.
    /// </summary>
    internal bool ChangedBelow(Transform top, long since)
    {
        for (var at = this; !ReferenceEquals(at, top); at = at.ParentRef)
            if (at == null || at.LocalChangedAt > since)
                return true;
        return false;
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (ParentRef == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            ParentRef.Refresh();
            _localToWorld = local * ParentRef._localToWorld;
            _worldRotation = (ParentRef._worldRotation * _localRotation).Normalized();
            _lossyScale = ParentRef._lossyScale * _localScale;
        }
        _dirty = false;
    }

    // ---- conversions ----

    /// <summary>A local point in world space (position, rotation and scale applied).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv))
            return Vector3.Transform(point, inv);
        // A zero scale cannot be inverted: undo position and rotation only.
        return Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
    }

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 vector) =>
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? Vector3.TransformNormal(vector, inv) : Vector3.Zero;

    // ---- movement ----

    /// <summary>Moves by a vector in local axes (<see cref="Space.Self"/>) or world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles (degrees) about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        Quaternion q = Quat.Euler(eulerAngles);
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about an axis given in local or world axes.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else
            Rotation = Quat.AngleAxis(angle, axis) * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quat.AngleAxis(angle, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at the world point, with up leaning to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec3.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Vec3.Up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    // ---- hierarchy ----

    /// <summary>The parent; setting it keeps the world placement.</summary>
    public Transform? Parent
    {
        get => ParentRef;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.ParentRef != null)
                t = t.ParentRef;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene), last among its
    /// siblings. With <paramref name="worldPositionStays"/> its world placement is kept, otherwise its local one.
    /// A parent inside this transform's own subtree is refused.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, ParentRef))
            return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
            return;
        }
        if (parent is not null && parent.Destroyed)
            parent = null;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        GameObject go = GameObjectRef;
        if (ParentRef != null)
            ParentRef.ChildList.Remove(this);
        else
            go.SceneRef?.RemoveRoot(go);
        ParentRef = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            GameObject pgo = parent.GameObjectRef;
            go.SetSceneRecursive(pgo.SceneRef, pgo.IsPrototype);
        }
        else if (!go.IsPrototype)
        {
            Scenes.Scene scene = go.SceneRef ?? World.Current.SceneForNewObjects;
            go.SetSceneRecursive(scene, false);
            scene.AddRoot(go);
        }
        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : (Quaternion.Inverse(parent.Rotation) * worldRot).Normalized();
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        _dirty = false;
        MarkDirty();
        ParentChanged(worldPositionStays);
        go.RefreshActivation();
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Whether this transform is <paramref name="parent"/> or lies under it.</summary>
    public bool IsChildOf(Transform? parent)
    {
        if (parent is null)
            return false;
        for (Transform? t = this; t != null; t = t.ParentRef)
            if (ReferenceEquals(t, parent))
                return true;
        return false;
    }

    /// <summary>The index among the siblings (roots: among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (ParentRef != null)
            return ParentRef.ChildList.IndexOf(this);
        return GameObjectRef.SceneRef?.RootList.IndexOf(GameObjectRef) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (ParentRef != null)
            MoveWithin(ParentRef.ChildList, this, index);
        else if (GameObjectRef.SceneRef != null)
            MoveWithin(GameObjectRef.SceneRef.RootList, GameObjectRef, index);
    }

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        if (!list.Remove(item))
            return;
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by path of names ("Body/Gun"), inactive ones included; null if none.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (Transform c in current.ChildList)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Moves every child to the scene root, keeping world placement.</summary>
    public void DetachChildren()
    {
        foreach (Transform c in ChildList.ToArray())
            c.SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)ChildList.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
