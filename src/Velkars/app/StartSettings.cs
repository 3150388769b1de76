using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.App;

/// <summary>Display settings applied when the first scene wakes, and the full-screen toggle.</summary>
public class StartSettings : Behaviour
{
    public bool _showCursor;

    protected override void Awake()
    {
        QualitySettings.VSyncCount = 0;
        Cursor.Visible = _showCursor;
    }

    /// <summary>
    /// Sets the current screen resolution at 60 Hz and toggles full screen: the state flips from what it was
    /// before the call (the resolution change itself would otherwise already have switched it on).
    /// </summary>
    public void KRToggleFulScreen()
    {
        bool wasFullScreen = Screen.FullScreen;
        Resolution current = Screen.CurrentResolution;
        Screen.SetResolution(current.Width, current.Height, true, 60);
        Screen.FullScreen = !wasFullScreen;
        Log.Info("Changed");
    }
}
