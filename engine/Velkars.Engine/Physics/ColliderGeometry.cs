using System.Numerics;

namespace Velkars.Engine.Physics;

/// <summary>The shape of a collider in its own (unscaled, already sized) frame.</summary>
public abstract record ColliderGeometry;

/// <summary>A box of the given full size, centred on the collider's origin.</summary>
public sealed record BoxGeometry(Vector3 Size) : ColliderGeometry;

/// <summary>A sphere centred on the collider's origin.</summary>
public sealed record SphereGeometry(float Radius) : ColliderGeometry;

/// <summary>
/// A capsule centred on the collider's origin: total height (caps included) along axis
/// <paramref name="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed record CapsuleGeometry(float Radius, float Height, int Direction = 1) : ColliderGeometry;

/// <summary>
/// A triangle mesh: vertices in the collider's frame and three indices per triangle. A triangle faces along
/// (b − a) × (c − a); a one-sided mesh collides and is hit only from that side, a two-sided one from both.
/// A <paramref name="Convex"/> mesh is the convex hull of its vertices instead (for rigid bodies; best up to a
/// few hundred vertices).
/// </summary>
public sealed record MeshGeometry(Vector3[] Vertices, int[] Indices, bool TwoSided = false, bool Convex = false) : ColliderGeometry;

/// <summary>
/// A terrain heightfield: <c>Heights[x, z]</c> in metres above the collider's origin, samples
/// <paramref name="CellSize"/> apart along X and Z, starting at the origin.
/// </summary>
public sealed record HeightfieldGeometry(float[,] Heights, Vector2 CellSize) : ColliderGeometry
{
    public int SamplesX => Heights.GetLength(0);
    public int SamplesZ => Heights.GetLength(1);

    /// <summary>Height at a point of the collider's frame (bilinear over the two triangles of its cell).</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = Math.Clamp(x / CellSize.X, 0f, SamplesX - 1);
        float fz = Math.Clamp(z / CellSize.Y, 0f, SamplesZ - 1);
        int ix = Math.Min((int)fx, SamplesX - 2), iz = Math.Min((int)fz, SamplesZ - 2);
        if (ix < 0 || iz < 0)
            return Heights[0, 0];
        float u = fx - ix, v = fz - iz;
        float h00 = Heights[ix, iz], h10 = Heights[ix + 1, iz], h01 = Heights[ix, iz + 1], h11 = Heights[ix + 1, iz + 1];
        // Each cell is split along its (x1, z0)–(x0, z1) diagonal, as the collision triangles are.
        return u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }
}
