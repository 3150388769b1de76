using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Rendering;

/// <summary>
/// Something a camera draws, with one material per sub-mesh. <see cref="SharedMaterials"/> are the materials
/// as set (possibly shared with other renderers); reading <see cref="Material"/> or <see cref="Materials"/>
/// first gives this renderer its own copies, so changing them changes only this renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = Array.Empty<Material?>();
    // A copy of the renderer starts with the same materials and makes its own copies when first asked.
    [NonSerialized]
    private bool _ownsMaterials;

    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = (Material?[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>The first material as set.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0)
                _shared = new Material?[1];
            else
                _shared = (Material?[])_shared.Clone();
            _shared[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwn();
            return (Material?[])_shared.Clone();
        }
        set
        {
            SharedMaterials = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use); null without materials.</summary>
    public Material? Material
    {
        get
        {
            MakeOwn();
            return SharedMaterialSpan.Length > 0 ? _shared[0] : null;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>The index of the scene lightmap this renderer uses; −1 for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (XY) and offset (ZW) of the lightmap coordinates.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    internal ReadOnlySpan<Material?> SharedMaterialSpan => _shared;

    /// <summary>The mesh drawn, or null when there is nothing to draw.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    private void MakeOwn()
    {
        if (_ownsMaterials)
            return;
        _ownsMaterials = true;
        var own = new Material?[_shared.Length];
        for (int i = 0; i < own.Length; i++)
            own[i] = _shared[i] is { } m ? new Material(m) { Name = m.Name + " (Instance)" } : null;
        _shared = own;
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
