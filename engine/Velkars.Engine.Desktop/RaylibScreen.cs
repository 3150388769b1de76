/*
 * Passes the engine's screen queries and settings to Raylib, which needs its window open first.
 * Sizes, DPI, full-screen state and cursor visibility are read from Raylib on each call, while the
 * lock mode, target frame rate and sleep timeout are only remembered here. A new frame rate
 * reaches the host through the event.
 */
using Raylib_cs;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Desktop;

/// <summary>The screen facts and settings of the open window.</summary>
public sealed class RaylibScreen : IScreenBackend
{
    private int _targetFrameRate = -1;
    private CursorLockMode _lock;

    /// <summary>Raised when game code changes the target frame rate; the host decides how to wait.</summary>
    public event Action<int>? TargetFrameRateChanged;

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();
    /// <summary>
    /// Scales the 96 DPI baseline by the horizontal factor alone: a scale of 1.5 gives 144.
    /// </summary>
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;

    public bool FullScreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            // Raylib only offers a toggle, so setting the state already in force must do nothing
            // or it would flip.
            if (value != Raylib.IsWindowFullscreen())
                Raylib.ToggleFullscreen();
        }
    }

    public Resolution CurrentResolution
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return new Resolution(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), Raylib.GetMonitorRefreshRate(m));
        }
    }

    public void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate = 0)
    {
        if (width <= 0 || height <= 0)
            return;
        Raylib.SetWindowSize(width, height);
        FullScreen = fullScreen;
    }

    public bool CursorVisible
    {
        get => !Raylib.IsCursorHidden();
        set
        {
            if (value)
                Raylib.ShowCursor();
            else
                Raylib.HideCursor();
        }
    }

    public CursorLockMode CursorLockState
    {
        get => _lock;
        set
        {
            // Capturing again would put the pointer back to the window's centre: only a change acts.
            if (_lock == value)
                return;
            _lock = value;
            // Every mode except Locked releases the pointer; Raylib also hides or shows the cursor
            // here, which changes CursorVisible.
            if (value == CursorLockMode.Locked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
        }
    }

    public int SleepTimeout { get; set; } = Platform.SleepTimeout.SystemSetting;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate == value)
                return;
            // Stored before the event, so handlers reading the property see the new value.
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }
}
