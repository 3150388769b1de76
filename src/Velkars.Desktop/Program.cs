using System.Diagnostics;
using System.Globalization;
using Velkars.App;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Scenes;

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
        StartScene = BootScenes.FirstSceneName,
        Setup = _ =>
        {
            if (o.IsCopterEdition)
            {
                // Before the scenes are registered, so the training scene and loading view take the edition's names.
                PreloaderInitializerCopter.ApplyEditionDefaults();
                BootScenes.InitializerType = typeof(PreloaderInitializerCopter);
            }
            BootScenes.Register();
            EngineTestScene.Register();
            UITestScene.Register();
            UIControlsTestScene.Register();
            IMGUITestScene.Register();
            EffectsTestScene.Register();
            Content.AircraftGalleryScene.Register();
            Content.FlightTestScene.Register();
            UI.UIFrameworkTestScene.Register();
            Content.WeaponsTestScene.Register();
            SceneManager.SceneLoaded += ReportStartupTime;
        },
    };

    /// <summary>The line written once the first game scene after start-up (menu or training) is shown.</summary>
    public const string StartupTimePrefix = "Start-up: ";

    private static void ReportStartupTime(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != Utilities.MainMenuPreloaderLevelName && scene.Name != Utilities.TrainingLevelName)
            return;
        SceneManager.SceneLoaded -= ReportStartupTime;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(StartupTimePrefix + "scene " + scene.Name + " shown " + seconds.ToString("0.00", CultureInfo.InvariantCulture) +
                 " s after process start");
    }
}
