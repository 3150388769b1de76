/*
 * Resolves the mesh through a cached MeshFilter on each read, so bounds follow mesh swaps and the
 * object's current transform.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh k with material k.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? _filter;

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            return mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            // Looks again when the cached filter is no longer alive; while none is found, every
            // read repeats the search.
            if (_filter is null || !_filter.IsAlive)
                _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }
}
