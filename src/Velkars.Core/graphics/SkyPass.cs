using System.Numerics;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// A camera's sky pass: drawn behind everything before the camera's opaque geometry, centred on the camera so
/// the sky never moves against the viewer. The pass draws the sky of <see cref="SkyboxMaterial"/>: its colour
/// overhead, "_HorizonColor" at the horizon.
/// </summary>
public sealed class SkyPass
{
    public const string HorizonColorProperty = "_HorizonColor";

    public SkyPass(string name) => Name = name;

    public string Name { get; }
    public Camera? AttachedTo { get; private set; }
    public Mesh? Mesh { get; private set; }
    public Material? Material { get; private set; }
    /// <summary>The placement recorded for this frame: translation only.</summary>
    public Matrix4x4 Placement { get; private set; } = Matrix4x4.Identity;
    [NonSerialized] private Sky? _sky;

    public void Clear()
    {
        Mesh = null;
        Material = null;
    }

    public void DrawMesh(Mesh? mesh, Matrix4x4 placement, Material? material)
    {
        Mesh = mesh;
        Material = material;
        Placement = placement;
        if (_sky == null || material == null)
            return;
        _sky.ZenithColor = material.Color;
        _sky.HorizonColor = material.HasProperty(HorizonColorProperty) ? material.GetColor(HorizonColorProperty) : material.Color;
    }

    public void AttachTo(Camera camera)
    {
        AttachedTo = camera;
        _sky = camera.GameObject.GetComponent<Sky>() ?? camera.GameObject.AddComponent<Sky>();
        _sky.Enabled = true;
        camera.ClearFlags = CameraClearFlags.Skybox;
    }

    public void Detach()
    {
        if (_sky != null && _sky.IsAlive)
            _sky.Enabled = false;
        _sky = null;
        AttachedTo = null;
    }
}
