using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>How the mouse cursor is held.</summary>
public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}

/// <summary>Values of <see cref="IScreenBackend.SleepTimeout"/> besides a number of seconds.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>A display size with its refresh rate.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate);

/// <summary>
/// The display as the game sees it. The window backend implements it over its window; <see cref="HeadlessScreen"/>
/// keeps plain values for the headless host and tests.
/// </summary>
public interface IScreenBackend
{
    int Width { get; }
    int Height { get; }
    /// <summary>Dots per inch; 0 when unknown.</summary>
    float Dpi { get; }
    bool FullScreen { get; set; }
    Resolution CurrentResolution { get; }
    void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate = 0);
    bool CursorVisible { get; set; }
    CursorLockMode CursorLockState { get; set; }
    /// <summary>Seconds without input before the display may sleep, or a <see cref="Platform.SleepTimeout"/> value.</summary>
    int SleepTimeout { get; set; }
    /// <summary>Frames per second the host aims at; -1 for the platform's default.</summary>
    int TargetFrameRate { get; set; }
}

/// <summary>A screen without a window: every value is kept as set.</summary>
public class HeadlessScreen : IScreenBackend
{
    public HeadlessScreen(int width = 1280, int height = 720, float dpi = 96f, int refreshRate = 60)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "a screen needs a positive size");
        Width = width;
        Height = height;
        Dpi = dpi;
        RefreshRate = refreshRate;
    }

    public virtual int Width { get; protected set; }
    public virtual int Height { get; protected set; }
    public virtual float Dpi { get; protected set; }
    public virtual int RefreshRate { get; protected set; }
    public virtual bool FullScreen { get; set; }
    public virtual Resolution CurrentResolution => new(Width, Height, RefreshRate);

    /// <summary>Takes the new size; a size that is not positive is ignored, as a window could not take it.</summary>
    public virtual void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate = 0)
    {
        if (width <= 0 || height <= 0)
            return;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (preferredRefreshRate > 0)
            RefreshRate = preferredRefreshRate;
    }

    public virtual bool CursorVisible { get; set; } = true;
    public virtual CursorLockMode CursorLockState { get; set; }
    public virtual int SleepTimeout { get; set; } = Platform.SleepTimeout.SystemSetting;
    public virtual int TargetFrameRate { get; set; } = -1;
}

/// <summary>The host's screen, forwarding to <see cref="Backend"/> (headless until the host installs one).</summary>
public static class Screen
{
    private static readonly WorldLocal<IScreenBackend> Held = new(static () => new HeadlessScreen(), heldByHost: true);

    public static IScreenBackend Backend
    {
        get => Held.Value;
        set => Held.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int Width => Backend.Width;
    public static int Height => Backend.Height;
    public static float Dpi => Backend.Dpi;
    public static Resolution CurrentResolution => Backend.CurrentResolution;

    public static bool FullScreen
    {
        get => Backend.FullScreen;
        set => Backend.FullScreen = value;
    }

    public static int SleepTimeout
    {
        get => Backend.SleepTimeout;
        set => Backend.SleepTimeout = value;
    }

    public static int TargetFrameRate
    {
        get => Backend.TargetFrameRate;
        set => Backend.TargetFrameRate = value;
    }

    public static void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate = 0) =>
        Backend.SetResolution(width, height, fullScreen, preferredRefreshRate);
}

/// <summary>The mouse cursor of the host's <see cref="Screen"/>.</summary>
public static class Cursor
{
    public static bool Visible
    {
        get => Screen.Backend.CursorVisible;
        set => Screen.Backend.CursorVisible = value;
    }

    public static CursorLockMode LockState
    {
        get => Screen.Backend.CursorLockState;
        set => Screen.Backend.CursorLockState = value;
    }
}
