using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkars.Engine.Physics;

/// <summary>
/// One collider of a <see cref="PhysicsWorld"/>: a geometry placed on a body at a local pose, with a layer,
/// a trigger flag and a material. A collider without a rigid body gets a static body of its own.
/// </summary>
public sealed class PhysicsCollider
{
    internal readonly List<RigidBodyShape> Shapes = new();
    private bool _enabled = true;
    private bool _isTrigger;
    private int _layer;
    private PhysicsMaterial? _material;

    internal PhysicsCollider(PhysicsWorld world, int id, PhysicsBody body, bool ownsBody, ColliderGeometry geometry,
        Vector3 localPosition, Quaternion localRotation, int layer)
    {
        _layer = layer & 31;
        World = world;
        Id = id;
        Body = body;
        OwnsBody = ownsBody;
        Geometry = geometry;
        LocalPosition = localPosition;
        LocalRotation = JitterMath.Safe(localRotation);
    }

    public PhysicsWorld World { get; }

    /// <summary>Creation order within the world.</summary>
    public int Id { get; }

    /// <summary>The body carrying this collider (its own static body when it has no rigid body).</summary>
    public PhysicsBody Body { get; }

    /// <summary>Whether <see cref="Body"/> was made for this collider alone (and is moved with it).</summary>
    public bool OwnsBody { get; }

    /// <summary>The object that owns this collider (the collider component), if any.</summary>
    public object? Owner { get; set; }

    public ColliderGeometry Geometry { get; private set; }

    /// <summary>How many sortings of the ground queries' colliders this static collider moved between, and whether it moved since the last.</summary>
    internal int Moves;
    internal bool MovedSinceSorted;

    private HeightfieldGeometry? _topOf;
    private float _top;

    /// <summary>For a heightfield: its highest sample (in its own frame), worked out once per geometry.</summary>
    internal float FieldTop
    {
        get
        {
            if (Geometry is not HeightfieldGeometry heights)
                return float.PositiveInfinity;
            if (!ReferenceEquals(heights, _topOf))
            {
                float top = float.NegativeInfinity;
                foreach (float h in heights.Heights)
                    top = MathF.Max(top, h);
                _top = top;
                _topOf = heights;
            }
            return _top;
        }
    }

    /// <summary>Pose of the collider's frame relative to the body's origin.</summary>
    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>A disabled collider neither collides nor is found by queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsRemoved)
                return;
            _enabled = value;
            if (value)
            {
                World.SolidsChanged();
                Rebuild();
            }
            else
                World.OnDisabled(this);
        }
    }

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            World.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Layer 0–31, used by the layer collision matrix and query masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            value &= 31;
            if (_layer == value)
                return;
            _layer = value;
            if (!IsRemoved)
                World.DropContacts((a, b) => a == this || b == this);
        }
    }

    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            ApplyMaterial();
        }
    }

    /// <summary>World-space bounds of the collider (empty at its position while disabled).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                var p = Body.Position;
                return (p, p);
            }
            World.SettlePoses();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var shape in Shapes)
            {
                var box = shape.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
            }
            return (min, max);
        }
    }

    /// <summary>Changes the geometry or its local pose; the simulation shapes are rebuilt only on a real change.</summary>
    public void SetGeometry(ColliderGeometry geometry, Vector3 localPosition, Quaternion localRotation)
    {
        localRotation = JitterMath.Safe(localRotation);
        if (Equals(geometry, Geometry) && localPosition == LocalPosition && localRotation == LocalRotation)
            return;
        if ((geometry is HeightfieldGeometry) != (Geometry is HeightfieldGeometry))
            World.SolidsChanged();
        else if (Body.Kind == BodyKind.Static)
            World.SolidMoved(this);
        Geometry = geometry;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        if (_enabled && !IsRemoved)
            Rebuild();
    }

    /// <summary>For terrain colliders: the height of the terrain under a world point (its origin's height elsewhere).</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        var origin = Body.Position + Vector3.Transform(LocalPosition, Body.Rotation);
        if (Geometry is not HeightfieldGeometry field)
            return origin.Y;
        var rotation = Body.Rotation * LocalRotation;
        var local = Vector3.Transform(worldPoint - origin, Quaternion.Inverse(rotation));
        return origin.Y + field.SampleHeight(local.X, local.Z);
    }

    internal void Rebuild()
    {
        World.DetachShapes(this);
        if (!_enabled || IsRemoved)
            return;
        try
        {
            BuildShapes();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            Shapes.Clear();
            Core.Log.Error("Physics: collider geometry rejected (" + Geometry.GetType().Name + "): " + e.Message);
        }
        World.AttachShapes(this);
        ApplyMaterial();
    }

    private void BuildShapes()
    {
        var offset = LocalPosition - Body.CenterOfMass;
        switch (Geometry)
        {
            case BoxGeometry box:
            {
                var size = Vector3.Max(Vector3.Abs(box.Size), new Vector3(1e-4f));
                AddConvex(new BoxShape(size.ToJ()), offset, LocalRotation);
                break;
            }
            case SphereGeometry sphere:
                AddConvex(new SphereShape(MathF.Max(MathF.Abs(sphere.Radius), 1e-4f)), offset, LocalRotation);
                break;
            case CapsuleGeometry capsule:
            {
                float radius = MathF.Max(MathF.Abs(capsule.Radius), 1e-4f);
                float length = MathF.Max(0f, MathF.Abs(capsule.Height) - 2f * radius);
                // The simulation's capsule runs along Y; turn it onto the wanted axis.
                var axis = capsule.Direction switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                AddConvex(new CapsuleShape(radius, length), offset, LocalRotation * axis);
                break;
            }
            case MeshGeometry { Convex: true } hull:
                AddConvex(new PointCloudShape(hull.Vertices.Select(v => v.ToJ()).ToArray()), offset, LocalRotation);
                break;
            case MeshGeometry mesh:
                AddTriangles(mesh.Vertices, mesh.Indices, offset, mesh.TwoSided);
                break;
            case HeightfieldGeometry field:
                AddHeightfield(field, offset);
                break;
        }
    }

    private void AddConvex(RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    {
        Shapes.Add(new ConvexColliderShape(this, inner, translation.ToJ(), rotation.ToJMatrix()));
    }

    private void AddTriangles(Vector3[] vertices, int[] indices, Vector3 offset, bool twoSided)
    {
        if (indices.Length < 3 || indices.Length % 3 != 0)
        {
            Core.Log.Error("Physics: mesh collider needs three indices per triangle, got " + indices.Length);
            return;
        }
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            placed[i] = (Vector3.Transform(vertices[i], LocalRotation) + offset).ToJ();
        AddMesh(new TriangleMesh(placed, indices, true));
        if (twoSided)
        {
            // The simulation's triangles are one-sided: the back faces are a second mesh of reversed triangles.
            var reversed = new int[indices.Length];
            for (int i = 0; i < indices.Length; i += 3)
            {
                reversed[i] = indices[i];
                reversed[i + 1] = indices[i + 2];
                reversed[i + 2] = indices[i + 1];
            }
            AddMesh(new TriangleMesh(placed, reversed, true));
        }
    }

    private void AddHeightfield(HeightfieldGeometry field, Vector3 offset)
    {
        int nx = field.SamplesX, nz = field.SamplesZ;
        if (nx < 2 || nz < 2 || !(field.CellSize.X > 0f) || !(field.CellSize.Y > 0f))
        {
            Core.Log.Error("Physics: a terrain collider needs at least 2 × 2 samples and a positive cell size");
            return;
        }
        var vertices = new JVector[nx * nz];
        for (int x = 0; x < nx; x++)
        for (int z = 0; z < nz; z++)
        {
            var local = new Vector3(x * field.CellSize.X, field.Heights[x, z], z * field.CellSize.Y);
            vertices[x * nz + z] = (Vector3.Transform(local, LocalRotation) + offset).ToJ();
        }
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
        for (int z = 0; z < nz - 1; z++)
        {
            int p00 = x * nz + z, p10 = (x + 1) * nz + z, p01 = x * nz + z + 1, p11 = (x + 1) * nz + z + 1;
            // Both triangles of the cell face up; the cell is split along its (x1, z0)–(x0, z1) diagonal.
            indices[k++] = p00; indices[k++] = p01; indices[k++] = p10;
            indices[k++] = p11; indices[k++] = p10; indices[k++] = p01;
        }
        AddMesh(new TriangleMesh(vertices, indices, true));
    }

    private void AddMesh(TriangleMesh mesh)
    {
        for (int i = 0; i < mesh.Indices.Length; i++)
            Shapes.Add(new MeshColliderShape(this, mesh, i));
    }

    private void ApplyMaterial()
    {
        if (_material == null || Body.Colliders.Count == 0 || Body.Colliders[0] != this && Body.Colliders[0].Material != null)
            return;
        // The simulation keeps one material per body: the first collider's that has one.
        Body.Rb.Friction = Math.Clamp(_material.DynamicFriction, 0f, 10f);
        Body.Rb.Restitution = Math.Clamp(_material.Bounciness, 0f, 1f);
    }
}
