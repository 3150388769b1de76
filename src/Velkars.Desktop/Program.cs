using Velkars.Engine.Desktop;

namespace Velkars.Desktop;

/// <summary>The game's executable: reads the command line, picks the edition and starts the host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Velkars: " + e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return DesktopHost.Run(HostOptions(options));
    }

    /// <summary>The host's part of the command line, with the scenes this build knows.</summary>
    internal static DesktopHostOptions HostOptions(LaunchOptions o) => new()
    {
        Width = o.Width,
        Height = o.Height,
        DataFolder = o.DataFolder,
        Scene = o.Scene,
        Headless = o.Headless,
        Frames = o.Frames,
        FixedDeltaTime = o.FixedDeltaTime,
        Screenshot = o.Screenshot,
        ScreenshotsAt = o.ScreenshotsAt.Select(s => new FrameScreenshot(s.Frame, s.File)).ToList(),
        InputScript = o.InputScript,
        Setup = _ => { EngineTestScene.Register(); UITestScene.Register(); UIControlsTestScene.Register(); IMGUITestScene.Register(); EffectsTestScene.Register(); Content.AircraftGalleryScene.Register(); Content.FlightTestScene.Register(); },
    };
}
