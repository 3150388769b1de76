using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Draws a mesh whose vertices each follow one bone: before a camera culls, when a bone moved since the last
/// frame, the vertices are placed again from the bind mesh (bone i's world matrix × its bind pose, into this
/// object's space). The mesh goes to this object's <see cref="MeshFilter"/> and is drawn by its
/// <see cref="MeshRenderer"/> in one call with one material.
/// </summary>
public class SkinnedMeshRenderer : Behaviour
{
    public Transform[] Bones = Array.Empty<Transform>();
    public Matrix4x4[] BindPoses = Array.Empty<Matrix4x4>();
    /// <summary>The one bone of each vertex.</summary>
    public int[] BoneOfVertex = Array.Empty<int>();
    public Mesh? SharedMesh;
    public bool UpdateWhenOffscreen = true;
    public ReflectionProbeUsage ReflectionProbes;
    [NonSerialized] private Vector3[] _bindVertices = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _bindNormals = Array.Empty<Vector3>();
    [NonSerialized] private Matrix4x4[] _lastBoneMatrices = Array.Empty<Matrix4x4>();
    [NonSerialized] private Matrix4x4 _lastOwn;

    /// <summary>Takes the mesh's present vertices (world space) as the bind mesh.</summary>
    public void Bind(Mesh mesh)
    {
        SharedMesh = mesh;
        _bindVertices = mesh.Vertices;
        _bindNormals = mesh.Normals;
        _lastBoneMatrices = new Matrix4x4[Bones.Length];
        Skin(force: true);
    }

    protected override void OnEnable() => Camera.AnyPreCull += OnCull;

    protected override void OnDisable() => Camera.AnyPreCull -= OnCull;

    private void OnCull(Camera camera) => Skin(force: false);

    /// <summary>Places the vertices again when a bone or this object moved (or when forced).</summary>
    public void Skin(bool force)
    {
        if (SharedMesh == null || _bindVertices.Length == 0)
            return;
        bool moved = force || Transform.LocalToWorldMatrix != _lastOwn;
        for (int b = 0; b < Bones.Length && !moved; b++)
            moved = Bones[b] != null && Bones[b].LocalToWorldMatrix != _lastBoneMatrices[b];
        if (!moved)
            return;
        _lastOwn = Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(_lastOwn, out Matrix4x4 toOwn);
        var skinning = new Matrix4x4[Bones.Length];
        for (int b = 0; b < Bones.Length; b++)
        {
            Matrix4x4 bone = Bones[b] != null ? Bones[b].LocalToWorldMatrix : Matrix4x4.Identity;
            _lastBoneMatrices[b] = bone;
            // Row vectors: bind pose first, then the bone's world matrix, then into this object's space.
            skinning[b] = BindPoses[b] * bone * toOwn;
        }
        var vertices = new Vector3[_bindVertices.Length];
        var normals = _bindNormals.Length == vertices.Length ? new Vector3[vertices.Length] : Array.Empty<Vector3>();
        for (int i = 0; i < vertices.Length; i++)
        {
            Matrix4x4 m = skinning[BoneOfVertex[i]];
            vertices[i] = Vector3.Transform(_bindVertices[i], m);
            if (normals.Length > 0)
            {
                Vector3 n = Vector3.TransformNormal(_bindNormals[i], m);
                normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n;
            }
        }
        SharedMesh.Vertices = vertices;
        if (normals.Length > 0)
            SharedMesh.Normals = normals;
        SharedMesh.RecalculateBounds();
    }
}
