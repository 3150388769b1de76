using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Desktop;

/// <summary>A screenshot written at the end of a given frame (frames count from 1).</summary>
public readonly record struct FrameScreenshot(int Frame, string File);

/// <summary>What the desktop host runs and how.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>What the application calls itself: window title, product name, data folder, room application id.</summary>
    public ProductInfo Product { get; init; } = ProductInfo.Unnamed;

    /// <summary>The window title; null shows the product's name.</summary>
    public string? Title { get; init; }

    /// <summary>The data folder as given on the command line (null: the default one).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The scene loaded first, or null for the game's own start.</summary>
    public string? Scene { get; init; }

    /// <summary>Run the frame loop without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>A fixed frame time in seconds (frames then run as fast as they can); 0 uses real time.</summary>
    public double FixedDeltaTime { get; init; }

    /// <summary>Written at the last frame.</summary>
    public string? Screenshot { get; init; }

    public IReadOnlyList<FrameScreenshot> ScreenshotsAt { get; init; } = Array.Empty<FrameScreenshot>();

    /// <summary>An input script file replayed from the first frame (see <c>Velkars.Engine.Input.InputScript</c>).</summary>
    public string? InputScript { get; init; }

    /// <summary>
    /// When set, frame 1 of <see cref="Frames"/>, <see cref="ScreenshotsAt"/> and the input script is the first frame
    /// after this scene has loaded, not the host's first frame: the frames of a start-up scene that runs before the
    /// scene asked for are not counted.
    /// </summary>
    public string? CountFramesFrom { get; init; }

    /// <summary>Called once the engine loop exists and before the first scene loads: register scenes and systems here.</summary>
    public Action<EngineLoop>? Setup { get; init; }

    /// <summary>Loaded when <see cref="Scene"/> is not given; null starts with an empty scene.</summary>
    public string? StartScene { get; init; }
}
