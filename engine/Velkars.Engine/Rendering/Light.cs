using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Rendering;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>
/// A light. The lit shader takes one directional light per view — <see cref="RenderSettings.Sun"/> when set
/// and enabled, else the brightest enabled directional light — shining along the object's forward (+Z).
/// Point and spot lights are kept as data for game code; they do not light meshes.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;
    public int CullingMask { get; set; } = -1;

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
