using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>
/// Pushes an animated colour into one material of the object's renderer every frame. A material index outside
/// the renderer's materials is logged and leaves the component idle.
/// </summary>
public class ColorAnimationProxy : Behaviour
{
    public Color _animatedColor = Color.White;
    public string _colorShaderId = Material.ColorProperty;
    public int _materialIdx;
    [NonSerialized] private Renderer? _renderer;
    [NonSerialized] private Material? _material;

    public Material? TargetMaterial => _material;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        Material?[] materials = _renderer != null ? _renderer.Materials : Array.Empty<Material?>();
        if (_materialIdx < 0 || _materialIdx >= materials.Length)
        {
            Log.Error("Material id is outside of range");
            return;
        }
        _material = materials[_materialIdx];
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply() => _material?.SetColor(_colorShaderId, _animatedColor);
}
