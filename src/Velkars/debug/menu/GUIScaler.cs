using System.Numerics;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Platform;
using Velkars.Engine.Core;

namespace Velkars.Debug.DebugMenu;

/// <summary>
/// Scales immediate-mode drawing up on high-density screens: 160 dots per inch count as scale 1, and scaling only
/// switches on from 1.1. Wrap the drawing in <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public static class GUIScaler
{
    /// <summary>The screen density (dots per inch) that counts as scale 1.</summary>
    public const float BASE_SCALE = 160.0f;

    /// <summary>Scales below this leave drawing unscaled.</summary>
    public const float Threshold = 1.1f;

    private static readonly WorldLocal<bool> InitializedSlot = new(static () => default, heldByHost: true);
    private static bool initialized { get => InitializedSlot.Value; set => InitializedSlot.Value = value; }
    private static readonly WorldLocal<bool> ScalingSlot = new(static () => default, heldByHost: true);
    private static bool scaling { get => ScalingSlot.Value; set => ScalingSlot.Value = value; }
    private static readonly WorldLocal<Vector3> GuiScaleSlot = new(static () => Vector3.One, heldByHost: true);
    private static Vector3 guiScale { get => GuiScaleSlot.Value; set => GuiScaleSlot.Value = value; }
    private static readonly WorldLocal<Matrix4x4> RestoreMatrixSlot = new(static () => Matrix4x4.Identity, heldByHost: true);
    private static Matrix4x4 restoreMatrix { get => RestoreMatrixSlot.Value; set => RestoreMatrixSlot.Value = value; }

    /// <summary>The current scale factor.</summary>
    private static readonly WorldLocal<float> ScaleSlot = new(static () => default, heldByHost: true);
    public static float Scale { get => ScaleSlot.Value; set => ScaleSlot.Value = value; }

    public static bool Initialized => initialized;

    /// <summary>Whether drawing between <see cref="Begin"/> and <see cref="End"/> is scaled.</summary>
    public static bool Scaling => scaling;

    public static Vector3 GuiScale => guiScale;

    /// <summary>Scale 1, then the screen's density over <see cref="BASE_SCALE"/>.</summary>
    public static void Initialize()
    {
        Scale = 1f;
        Initialize(Screen.Dpi / BASE_SCALE);
    }

    /// <summary>Only the first call acts: a scale of at least <see cref="Threshold"/> switches scaling on.</summary>
    public static void Initialize(float scale)
    {
        if (initialized)
            return;
        initialized = true;
        if (scale == 0 || scale < Threshold)
            return;
        guiScale = new Vector3(scale, scale, scale);
        Scale = scale;
        scaling = true;
    }

    /// <summary>Keeps the GUI matrix and, when scaling, scales what is drawn next (before the matrix it had).</summary>
    public static void Begin()
    {
        if (!initialized)
            Initialize();
        if (!scaling)
            return;
        restoreMatrix = GUI.Matrix;
        // Points are scaled first, then go through the matrix that was current.
        GUI.Matrix = Matrix4x4.CreateScale(guiScale) * restoreMatrix;
    }

    /// <summary>Puts back the GUI matrix <see cref="Begin"/> kept.</summary>
    public static void End()
    {
        if (scaling)
            GUI.Matrix = restoreMatrix;
    }

    /// <summary>Back to a new run's state (uninitialised, unscaled).</summary>
    public static void Forget()
    {
        initialized = false;
        scaling = false;
        guiScale = Vector3.One;
        restoreMatrix = Matrix4x4.Identity;
        Scale = 0f;
    }
}
