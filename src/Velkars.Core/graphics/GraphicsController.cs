using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Applies the settings file's graphics level to the renderer: pixel lights, the distance scale of coarser
/// meshes and the finest mesh level used. Made once at start-up, after the quality service set the level. The
/// density column is recorded for the log only: the desktop window keeps the size its player gave it.
/// </summary>
public class GraphicsController
{
    /// <summary>Pixel lights, LOD bias, maximum LOD level and target density of each graphics level.</summary>
    public static readonly (int PixelLights, float LodBias, int MaximumLodLevel, float TargetDpi)[] Levels =
    {
        (0, 0.5f, 1, 225f),
        (2, 0.75f, 0, 290f),
        (2, 1f, 0, 325f),
    };

    private static int _OriginalScreenWidth, _OriginalScreenHeight;
    private static readonly WorldLocal<float> OriginalScreenDPISlot = new(static () => default!, heldByHost: true);
    private static float _OriginalScreenDPI { get => OriginalScreenDPISlot.Value; set => OriginalScreenDPISlot.Value = value; }
    private static readonly WorldLocal<bool> FixedDpiSetSlot = new(static () => default, heldByHost: true);
    private static bool _FixedDpiSet { get => FixedDpiSetSlot.Value; set => FixedDpiSetSlot.Value = value; }
    private static readonly WorldLocal<GraphicsController?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static GraphicsController? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public static int OriginalScreenWidth => _OriginalScreenWidth != 0 ? _OriginalScreenWidth : Screen.Width;
    public static int OriginalScreenHeight => _OriginalScreenHeight != 0 ? _OriginalScreenHeight : Screen.Height;
    public static float OriginalScreenDPI => _OriginalScreenDPI != 0 ? _OriginalScreenDPI : Screen.Dpi;

    /// <summary>The density the levels asked for, once (see <see cref="SetFixedResolution"/>).</summary>
    private static readonly WorldLocal<float> RequestedDpiSlot = new(static () => 0f, heldByHost: true);
    public static float RequestedDpi { get => RequestedDpiSlot.Value; private set => RequestedDpiSlot.Value = value; }

    public GraphicsController()
    {
        GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplyGraphicSettings;
        _OriginalScreenWidth = Screen.Width;
        _OriginalScreenHeight = Screen.Height;
        _OriginalScreenDPI = Screen.Dpi > 0 ? Screen.Dpi : 340f;
        ApplyGraphicSettings();
    }

    /// <summary>Makes the run's controller once.</summary>
    public static GraphicsController EnsureCreated() => _instance ??= new GraphicsController();

    /// <summary>Forgets the run's controller and the fixed density (tests).</summary>
    public static void Forget()
    {
        _instance = null;
        _FixedDpiSet = false;
        RequestedDpi = 0;
    }

    public void ApplyGraphicSettings()
    {
        int level = GameSettings.Settings.GraphicsLevel.AppliedValue;
        if (level < 0 || level >= Levels.Length)
            return;
        var row = Levels[level];
        QualitySettings.PixelLightCount = row.PixelLights;
        QualitySettings.LodBias = row.LodBias;
        QualitySettings.MaximumLodLevel = row.MaximumLodLevel;
        SetFixedResolution(row.TargetDpi);
    }

    /// <summary>Records the density share once per run; the window is left as it is.</summary>
    public void SetFixedResolution(float dpi)
    {
        if (_FixedDpiSet)
            return;
        float s = Math.Clamp(dpi / OriginalScreenDPI, 0f, 1f);
        RequestedDpi = s * OriginalScreenDPI;
        Log.Info(string.Format("Set screen params: OriginalDPI:{0}; TargetDPI:{1}; CurrentDPI:{2}; OriginalWidth:{3}; OriginalHeight:{4}; CurrentWidth:{5}; CurrentHeight:{6};",
            OriginalScreenDPI, RequestedDpi, Screen.Dpi, OriginalScreenWidth, OriginalScreenHeight, Screen.Width, Screen.Height));
        _FixedDpiSet = true;
    }
}
