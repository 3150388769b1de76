using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>How a combined renderer uses reflection probes (kept for the data that sets it).</summary>
public enum ReflectionProbeUsage
{
    Off,
    BlendProbes,
    BlendProbesAndSkybox,
    Simple,
}

/// <summary>
/// Merges the meshes under its object into one mesh drawn in one call with the first mesh's material, while
/// every source object stays a bone: moving a source moves its part. The sources' renderers are switched off.
/// A level combines per tile (one combiner per tile), so each tile keeps its own bounds for the camera's view
/// test.
/// </summary>
public class TamskMeshCombiner : Behaviour
{
    public bool _useOnlyMeshesWithSameMaterial;
    public List<Transform> _excludedTransforms = new();
    public ReflectionProbeUsage _reflectionProbeUsabe;
    public bool IncludeThisTransformToCombine;

    public bool UseOnlyMeshesWithSameMaterial
    {
        get => _useOnlyMeshesWithSameMaterial;
        set => _useOnlyMeshesWithSameMaterial = value;
    }

    /// <summary>The renderer made by the combination, or null before it (or when nothing was combined).</summary>
    public SkinnedMeshRenderer? Combined { get; private set; }

    protected override void Start() => Combine();

    public bool IsMeshToInclude(MeshFilter filter) =>
        (IncludeThisTransformToCombine || !ReferenceEquals(filter.Transform, Transform)) && !Excluded(filter.Transform);

    /// <summary>Whether the transform or one of its parents below the scene root is in the excluded list.</summary>
    public bool Excluded(Transform transform)
    {
        for (Transform? t = transform; t != null && t.Parent != null; t = t.Parent)
            if (_excludedTransforms.Contains(t))
                return true;
        return false;
    }

    public void Combine()
    {
        List<MeshFilter> filters = GetComponentsInChildren<MeshFilter>()
            .Where(f => f.SharedMesh != null && IsMeshToInclude(f)).ToList();
        if (filters.Count == 0)
            return;
        if (_useOnlyMeshesWithSameMaterial)
        {
            Material? first = filters[0].GetComponent<MeshRenderer>()?.SharedMaterial;
            filters = filters.Where(f => ReferenceEquals(f.GetComponent<MeshRenderer>()?.SharedMaterial, first)).ToList();
        }
        MeshRenderer? firstRenderer = filters[0].GetComponent<MeshRenderer>();
        Material? material = firstRenderer?.SharedMaterial != null ? new Material(firstRenderer.SharedMaterial) : null;

        var bones = filters.Select(f => f.Transform).ToArray();
        var bindPoses = new Matrix4x4[bones.Length];
        var boneOfVertex = new List<int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        for (int i = 0; i < filters.Count; i++)
        {
            Matrix4x4 toWorld = bones[i].LocalToWorldMatrix;
            Matrix4x4.Invert(toWorld, out bindPoses[i]);
            Mesh mesh = filters[i].SharedMesh!;
            int start = vertices.Count;
            Vector3[] v = mesh.Vertices, n = mesh.Normals;
            Vector2[] t = mesh.Uv;
            Color32[] c = mesh.Colors;
            for (int k = 0; k < v.Length; k++)
            {
                vertices.Add(Vector3.Transform(v[k], toWorld));
                normals.Add(n.Length == v.Length ? Vector3.Normalize(Vector3.TransformNormal(n[k], toWorld)) : Vector3.UnitY);
                uv.Add(t.Length == v.Length ? t[k] : Vector2.Zero);
                colors.Add(c.Length == v.Length ? c[k] : new Color32(255, 255, 255, 255));
                boneOfVertex.Add(i);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
                foreach (int index in mesh.GetTriangles(s))
                    triangles.Add(start + index);
            MeshRenderer? source = filters[i].GetComponent<MeshRenderer>();
            if (source != null)
                source.Enabled = false;
        }
        var combined = new Mesh(Name + " combined")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        combined.RecalculateBounds();

        SkinnedMeshRenderer skin = GameObject.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = bones;
        skin.BindPoses = bindPoses;
        skin.BoneOfVertex = boneOfVertex.ToArray();
        skin.ReflectionProbes = _reflectionProbeUsabe;
        skin.UpdateWhenOffscreen = true;
        skin.Bind(combined);
        MeshFilter own = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        own.SharedMesh = combined;
        MeshRenderer drawn = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        drawn.Enabled = true;
        drawn.SharedMaterial = material;
        Combined = skin;
    }
}
