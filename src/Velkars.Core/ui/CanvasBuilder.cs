/*
 * Builds a complete UI canvas in code from a CanvasSetup, whose defaults suit a full-screen
 * overlay. Gui calls CreateCanvas for its pop-up canvas and, when it finds no usable scene canvas
 * or is told to force one, for its main canvas. The caller owns the result: Gui renames it,
 * adjusts its order or keeps it across scene loads afterwards.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;

namespace Velkars.UI;

/// <summary>Which objects besides graphics stop a pointer ray on a canvas.</summary>
public enum BlockingObjects
{
    None,
    TwoD,
    ThreeD,
    All,
}

/// <summary>How a canvas built in code is set up.</summary>
public class CanvasSetup
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public bool PixelPerfect;
    /// <summary>
    /// Gui raises its pop-up canvas from this value when it overrides sorting: the default 100
    /// becomes at least 110, or the dialog layer's order if that is higher.
    /// </summary>
    public int SortOrder = 100;
    public int TargetDisplay;
    public AdditionalCanvasShaderChannels AdditionalCanvasShaderChannels;
    public ScaleMode ScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float MatchWidthOrHeight = 1;
    public float ReferencePixelsPerUnit = 100;
    public bool IgnoreReversedGraphics = true;
    public BlockingObjects BlockingObjects = BlockingObjects.None;
}

public static class CanvasBuilder
{
    public const string CanvasName = "TamskLib.Canvas";

    /// <summary>A canvas with its scaler and pointer raycaster, made from <paramref name="setup"/>.</summary>
    public static Canvas CreateCanvas(CanvasSetup setup)
    {
        var go = new GameObject(CanvasName, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = setup.RenderMode;
        canvas.PixelPerfect = setup.PixelPerfect;
        canvas.SortingOrder = setup.SortOrder;
        canvas.TargetDisplay = setup.TargetDisplay;
        canvas.AdditionalShaderChannels = setup.AdditionalCanvasShaderChannels;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = setup.ScaleMode;
        scaler.ReferenceResolution = setup.ReferenceResolution;
        scaler.ScreenMatchMode = setup.ScreenMatchMode;
        scaler.MatchWidthOrHeight = setup.MatchWidthOrHeight;
        scaler.ReferencePixelsPerUnit = setup.ReferencePixelsPerUnit;
        go.AddComponent<GraphicRaycaster>();
        // Gui can build two canvases through here, so an event system is made only when none is
        // current.
        if (EventSystem.Current == null)
            EventSystem.Create();
        return canvas;
    }
}
