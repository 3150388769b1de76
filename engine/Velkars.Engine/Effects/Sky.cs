using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

/// <summary>
/// A sky drawn behind everything by cameras that clear to the sky (<see cref="CameraClearFlags.Skybox"/>): a
/// dome coloured by elevation — <see cref="GroundColor"/> below, <see cref="HorizonColor"/> at the horizon,
/// <see cref="ZenithColor"/> overhead — and a sun disc with a glow. The sun stands opposite the scene's
/// directional light unless <see cref="SunDirection"/> is set. A camera uses the sky on its own object, else the
/// last sky enabled in the world.
/// </summary>
public sealed class Sky : Behaviour
{
    // Ring elevations in degrees: dense near the horizon, where the colour changes fastest.
    private static readonly float[] Rings = { -90, -40, -15, -5, -1.5f, 0, 1.5f, 4, 8, 14, 22, 34, 50, 68, 90 };
    private const int Segments = 24;
    /// <summary>The dome's radius as a share of the camera's far distance.</summary>
    public const float FarShare = 0.96f;
    [NonSerialized] private Color32[] _ringColors = new Color32[Rings.Length];

    public Color ZenithColor { get; set; } = new(0.22f, 0.42f, 0.82f);
    public Color HorizonColor { get; set; } = new(0.72f, 0.82f, 0.95f);
    public Color GroundColor { get; set; } = new(0.36f, 0.38f, 0.4f);

    /// <summary>How fast the colour turns from horizon to zenith (lower = more zenith colour).</summary>
    public float Exponent { get; set; } = 0.55f;

    public bool ShowSun { get; set; } = true;
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Apparent diameter of the disc in degrees.</summary>
    public float SunSize { get; set; } = 5f;
    /// <summary>Apparent diameter of the glow in degrees.</summary>
    public float GlowSize { get; set; } = 24f;

    /// <summary>Direction towards the sun (normalised when used), or null to follow the light.</summary>
    public Vector3? SunDirection { get; set; }

    /// <summary>The sky's colour seen along a direction.</summary>
    public Color ColorAt(Vector3 direction)
    {
        float len = direction.Length();
        float s = len > 0 ? Math.Clamp(direction.Y / len, -1, 1) : 0;
        return ColorAtSine(s);
    }

    private Color ColorAtSine(float s) => s >= 0
        ? Color.LerpUnclamped(HorizonColor, ZenithColor, MathF.Pow(s, Exponent))
        : Color.LerpUnclamped(HorizonColor, GroundColor, MathF.Pow(-s, 0.35f));

    /// <summary>The direction towards the sun for a view's light.</summary>
    public Vector3 SunDirectionFor(in ViewLighting lighting)
    {
        var d = SunDirection ?? -lighting.LightDirection;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    /// <summary>Adds the dome and the sun to the background of a view's effect list.</summary>
    internal void Build(in EffectView view, in ViewLighting lighting, EffectDrawList list)
    {
        // Just inside the far plane: beyond everything the camera draws, so that drawn after the opaque meshes
        // (depth-tested) it shows only where they left the view open.
        float radius = MathF.Max(view.Far * FarShare, view.Near * 2);
        var eye = view.Position;
        for (int r = 0; r < Rings.Length; r++)
            _ringColors[r] = ColorAtSine(MathF.Sin(Rings[r] * Mathf.Deg2Rad));
        list.Begin(EffectMaterials.Sky, 0, background: true);
        for (int r = 0; r + 1 < Rings.Length; r++)
        {
            float e0 = Rings[r] * Mathf.Deg2Rad, e1 = Rings[r + 1] * Mathf.Deg2Rad;
            for (int s = 0; s < Segments; s++)
            {
                float a0 = s * MathF.Tau / Segments, a1 = (s + 1) * MathF.Tau / Segments;
                var p00 = eye + Dir(e0, a0) * radius;
                var p01 = eye + Dir(e0, a1) * radius;
                var p10 = eye + Dir(e1, a0) * radius;
                var p11 = eye + Dir(e1, a1) * radius;
                list.AddQuad(p00, p01, p11, p10, _ringColors[r], _ringColors[r + 1]);
            }
        }
        list.End();
        if (!ShowSun)
            return;
        var sun = SunDirectionFor(lighting);
        var right = Vector3.Cross(Vector3.UnitY, sun);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(sun, right);
        var center = eye + sun * (radius * 0.9f);
        float glow = MathF.Tan(GlowSize * 0.5f * Mathf.Deg2Rad) * radius * 0.9f;
        float disc = MathF.Tan(SunSize * 0.5f * Mathf.Deg2Rad) * radius * 0.9f;
        list.Begin(EffectMaterials.Additive, 0, background: true);
        list.AddBillboard(center, right * glow, up * glow, SunColor.WithAlpha(0.35f));
        // The soft dot twice gives the disc a bright core and a soft rim.
        list.AddBillboard(center, right * disc, up * disc, SunColor);
        list.AddBillboard(center, right * disc * 0.7f, up * disc * 0.7f, SunColor);
        list.End();
    }

    private static Vector3 Dir(float elevation, float azimuth)
    {
        float c = MathF.Cos(elevation);
        return new Vector3(c * MathF.Sin(azimuth), MathF.Sin(elevation), c * MathF.Cos(azimuth));
    }

    protected override void OnEnable() => EffectsSystem.Current.Add(this);

    protected override void OnDisable() => EngineSystems.Get<EffectsSystem>()?.Remove(this);
}
