using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>
/// Coarser meshes for an object seen from afar: before each camera culls, the object's <see cref="MeshFilter"/>
/// gets <see cref="Levels"/>[k], the first level whose <see cref="Distances"/>[k] is at least the distance from
/// the camera to the finest mesh's bounds (the last level beyond every distance). The distances are scaled by
/// <see cref="QualitySettings.LodBias"/>, and no level finer than <see cref="QualitySettings.MaximumLodLevel"/> is used.
/// A camera higher than <see cref="HiddenAbove"/> gets no mesh at all: the object lies under a surface that
/// hides it from above.
/// </summary>
public sealed class MeshLod : Behaviour
{
    public Mesh[] Levels = Array.Empty<Mesh>();
    /// <summary>One fewer than the levels, increasing: the farthest each level but the last is drawn at.</summary>
    public float[] Distances = Array.Empty<float>();

    /// <summary>The world height above which a camera does not draw the object (+∞: every camera draws it).</summary>
    public float HiddenAbove = float.PositiveInfinity;

    [NonSerialized] private MeshFilter? _filter;

    protected override void OnEnable() => Camera.AnyPreCull += Pick;

    protected override void OnDisable() => Camera.AnyPreCull -= Pick;

    /// <summary>The level for a camera at <paramref name="eye"/>, or −1 for none (no levels, or hidden from there).</summary>
    public int LevelFor(Vector3 eye)
    {
        if (Levels.Length == 0 || eye.Y > HiddenAbove)
            return -1;
        var bounds = Levels[0].Bounds.Transformed(Transform.LocalToWorldMatrix);
        float distance = Vector3.Distance(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
        float bias = QualitySettings.LodBias;
        int level = 0;
        while (level < Levels.Length - 1 && level < Distances.Length && distance > Distances[level] * bias)
            level++;
        return Math.Max(level, Math.Min(QualitySettings.MaximumLodLevel, Levels.Length - 1));
    }

    private void Pick(Camera camera)
    {
        if (Levels.Length == 0)
            return;
        int level = LevelFor(camera.Transform.Position);
        _filter ??= GetComponent<MeshFilter>();
        if (_filter != null)
            _filter.SharedMesh = level < 0 ? null : Levels[level];
    }
}
