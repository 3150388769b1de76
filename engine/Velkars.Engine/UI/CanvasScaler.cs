using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize = 0,

    /// <summary>The screen compared with <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>Canvas units of a fixed physical size, from the screen's DPI.</summary>
    ConstantPhysicalSize = 2,
}

/// <summary>How a screen of another aspect than the reference is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends (logarithmically) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The whole reference area stays visible (the canvas grows on one axis).</summary>
    Expand = 1,

    /// <summary>The canvas never exceeds the reference area (it is cropped on one axis).</summary>
    Shrink = 2,
}

/// <summary>The physical unit of <see cref="ScaleMode.ConstantPhysicalSize"/>.</summary>
public enum PhysicalUnit
{
    Centimeters = 0,
    Millimeters = 1,
    Inches = 2,
    Points = 3,
    Picas = 4,
}

/// <summary>Sets the scale factor of the root canvas on its object, so that layouts fit every screen size.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Canvas units per sprite unit, handed to the canvas.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public PhysicalUnit PhysicalUnit { get; set; } = PhysicalUnit.Points;

    /// <summary>The DPI assumed when the screen reports none.</summary>
    public float FallbackScreenDpi { get; set; } = 96f;

    /// <summary>The DPI sprites are drawn for, in physical-size mode.</summary>
    public float DefaultSpriteDpi { get; set; } = 96f;

    /// <summary>The scale factor for a screen (or camera view) of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        float f = UiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => WithScreenSize(screenSize),
            ScaleMode.ConstantPhysicalSize => Physical(),
            _ => ScaleFactor,
        };
        return f > 0 && float.IsFinite(f) ? f : 1f;
    }

    private float WithScreenSize(Vector2 screen)
    {
        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0)
            return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return Math.Min(sx, sy);
            case ScreenMatchMode.Shrink:
                return Math.Max(sx, sy);
            default:
                // Blending the logarithms keeps the result symmetric: halving one axis and doubling the other
                // at a match of 0.5 gives a factor of 1.
                float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                float log = (1 - m) * MathF.Log2(sx) + m * MathF.Log2(sy);
                return MathF.Pow(2, log);
        }
    }

    private float Physical()
    {
        float dpi = Screen.Dpi > 0 ? Screen.Dpi : FallbackScreenDpi;
        float perInch = PhysicalUnit switch
        {
            PhysicalUnit.Centimeters => 2.54f,
            PhysicalUnit.Millimeters => 25.4f,
            PhysicalUnit.Inches => 1f,
            PhysicalUnit.Picas => 6f,
            _ => 72f,
        };
        return dpi / perInch;
    }

    protected override void OnEnable() => GetComponent<Canvas>()?.UpdateRootRect();
}
