using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it; without one it is static (it may still be moved through its transform). Scale, centre and size
/// follow the transform; queries see a collider where its transform is now.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    [NonSerialized] internal PhysicsCollider? Entry;
    [NonSerialized] internal Rigidbody? AttachedTo;
    [NonSerialized] internal bool ShapeDirty = true;
    [NonSerialized] internal int SyncedVersion = -1;
    /// <summary>The transforms' local clock when the physics system last placed this collider on its body.</summary>
    [NonSerialized] internal long PlacedAt = -1;
    /// <summary>The world scale its shape was last built at.</summary>
    [NonSerialized] internal System.Numerics.Vector3 BuiltScale;

    /// <summary>A disabled collider neither collides nor is found by queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshState();
        }
    }

    internal override bool EnabledSelf => _enabled;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Entry != null) Entry.IsTrigger = value;
        }
    }

    /// <summary>Friction and bounciness (default: friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Entry != null) Entry.Material = value;
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => AttachedTo;

    /// <summary>World-space bounds (empty at the object's position while the collider is off).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            PhysicsSystem.Current.SyncTransforms();
            return Entry?.Bounds ?? (Transform.Position, Transform.Position);
        }
    }

    /// <summary>The ray's hit on this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (Entry == null)
            return false;
        PhysicsSystem.Current.SyncTransforms();
        foreach (var h in Entry.World.RaycastAll(origin, direction, maxDistance, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide))
        {
            if (h.Entry == Entry)
            {
                hit = h;
                return true;
            }
        }
        return false;
    }

    /// <summary>The shape in the collider's own frame with the object's world scale applied.</summary>
    internal abstract ColliderGeometry BuildGeometry(Vector3 lossyScale);

    /// <summary>The collider's frame origin in the object's local space (its centre).</summary>
    internal virtual Vector3 LocalFrameOrigin => Vector3.Zero;

    /// <summary>Call when a setting that changes the shape was changed.</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        Transform.Touch();
    }

    protected override void OnEnable() => PhysicsSystem.Current.AddCollider(this);

    protected override void OnDisable() => PhysicsSystem.Current.RemoveCollider(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A collider whose shape sits at <see cref="Center"/> in the object's local space.</summary>
public abstract class CenteredCollider : Collider
{
    private Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    internal override Vector3 LocalFrameOrigin => _center;
}

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/> in the object's local axes.</summary>
public sealed class BoxCollider : CenteredCollider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeChanged(); }
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale)
    {
        return new BoxGeometry(_size * Vector3.Abs(lossyScale));
    }
}

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : CenteredCollider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale)
    {
        var s = lossyScale;
        return new SphereGeometry(_radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}

/// <summary>A capsule collider: <see cref="Height"/> (caps included) along axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : CenteredCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); MarkShapeChanged(); }
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        return new CapsuleGeometry(_radius * across, _height * along, _direction);
    }
}

/// <summary>
/// A triangle mesh collider (vertices in the object's local space, three indices per triangle). One-sided by
/// default: a triangle collides and is hit only from the side its (b − a) × (c − a) normal faces;
/// <see cref="TwoSided"/> makes it solid from both sides, <see cref="Convex"/> makes it the vertices' hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _twoSided;
    private bool _convex;

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Collide as the convex hull of the vertices (what a rigid body's mesh collider should be).</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; MarkShapeChanged(); }
    }
    public IReadOnlyList<int> Indices => _indices;

    public bool TwoSided
    {
        get => _twoSided;
        set { _twoSided = value; MarkShapeChanged(); }
    }

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _indices = indices ?? Array.Empty<int>();
        MarkShapeChanged();
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale)
    {
        var scale = lossyScale;
        var scaled = new Vector3[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++)
            scaled[i] = _vertices[i] * scale;
        if (_indices.Length == 0 || _convex)
            return new MeshGeometry(scaled, _indices, _twoSided, _convex);
        // A mirroring scale turns the triangles inside out: keep them facing the way they were built.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        var indices = _indices;
        if (mirrored)
        {
            indices = (int[])_indices.Clone();
            for (int i = 0; i + 2 < indices.Length; i += 3)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        return new MeshGeometry(scaled, indices, _twoSided);
    }
}

/// <summary>
/// A terrain collider: heights in metres (<c>Heights[x, z]</c>) above the object's origin, samples
/// <see cref="CellSize"/> apart along the object's X and Z. The object's scale is not applied.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[,] _heights = new float[2, 2];
    private Vector2 _cellSize = Vector2.One;

    public float[,] Heights => _heights;
    public Vector2 CellSize => _cellSize;

    /// <summary>The terrain's size along X and Z in metres.</summary>
    public Vector2 Size => new((_heights.GetLength(0) - 1) * _cellSize.X, (_heights.GetLength(1) - 1) * _cellSize.Y);

    public void SetHeights(float[,] heights, Vector2 cellSize)
    {
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2 || !(cellSize.X > 0f) || !(cellSize.Y > 0f))
        {
            Log.Error($"TerrainCollider '{Name}': needs at least 2 × 2 heights and a positive cell size");
            return;
        }
        _heights = heights;
        _cellSize = cellSize;
        MarkShapeChanged();
    }

    /// <summary>The terrain's height under a world point (world Y).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var local = Transform.InverseTransformDirection(worldPosition - Transform.Position);
        return Transform.Position.Y + new HeightfieldGeometry(_heights, _cellSize).SampleHeight(local.X, local.Z);
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale)
    {
        return new HeightfieldGeometry(_heights, _cellSize);
    }
}
