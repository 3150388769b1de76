using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Velkars.App;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Sync.Logging;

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
        OnlineStandIns? online = null;
        if (options.Online)
        {
            try
            {
                online = OnlineStandIns.Start(Path.Combine(AppContext.BaseDirectory, "content"),
                    DataFolder.Resolve(options.DataFolder, GameInfo.Product), options.IsCopterEdition);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine("Velkars: --online: " + e.Message);
                return 1;
            }
        }
        // The first Ctrl-C or SIGTERM ends the run as closing the window does (report written, stand-ins
        // stopped); a second one ends the process at once.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using (online)
        {
            int code = DesktopHost.Run(HostOptions(options));
            // A render of the icons that wrote fewer pictures than there are items ends as a failure.
            return code == DesktopHost.ExitOk && options.RenderIcons != null && Debug.Tools.IconStudioScene.LastRunFailed ? 1 : code;
        }
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        if (Application.IsQuitRequested)
            return;
        context.Cancel = true;
        Application.Quit();
    }

    /// <summary>The host's part of the command line, with the scenes this build knows; <paramref name="more"/> adds to the loop after the game's own setup.</summary>
    internal static DesktopHostOptions HostOptions(LaunchOptions o, Action<EngineLoop>? more = null) => new()
    {
        Product = GameInfo.Product,
        Width = o.Width,
        Height = o.Height,
        DataFolder = o.DataFolder,
        Scene = o.RenderIcons != null ? Debug.Tools.IconStudioScene.Name : BootScenes.HostSceneFor(o.Scene),
        // A menu scene asked for opens after the start-up: the frames and the input script count from its first frame.
        CountFramesFrom = o.RenderIcons == null && BootScenes.StartsAfterStartUp(o.Scene) ? o.Scene : null,
        Headless = o.Headless,
        Frames = o.Frames,
        FixedDeltaTime = o.FixedDeltaTime,
        Screenshot = o.Screenshot,
        ScreenshotsAt = o.ScreenshotsAt.Select(s => new FrameScreenshot(s.Frame, s.File)).ToList(),
        InputScript = o.InputScript,
        StartScene = BootScenes.FirstSceneName,
        Setup = loop =>
        {
            EngineLogAppender.Install();
            if (o.IsCopterEdition)
            {
                // Before the scenes are registered, so the training scene and loading view take the edition's names.
                PreloaderInitializerCopter.ApplyEditionDefaults();
                BootScenes.InitializerType = typeof(PreloaderInitializerCopter);
            }
            BootScenes.Register();
            if (o.RenderIcons == null && BootScenes.StartsAfterStartUp(o.Scene))
                LaunchState.AskedScene = o.Scene;
            if (o.Event)
                Progression.IngameEventController.Design = Progression.IngameEventDesign.Apply;   // the running event
            Content.Levels.LevelContent.Register();
            DesktopDebugScenes.Register();
            // Once, before the first scene's components exist: the entries see the scene the run starts in.
            ApplicationStart.Run(o.Scene ?? BootScenes.FirstSceneName);
            SceneManager.SceneLoaded += ReportStartupTime;
            SceneManager.SceneLoaded += BootScenes.EnsureAnalytics;
            loop.AddSystem(new FirstFrameReport());
            if (o.Report != null)
                loop.AddSystem(new RunReport(o.Report));
            if (o.Seed is { } seed)
                Engine.Maths.EngineRandom.InitState(seed);
            Bots.Autopilot.SwitchedOn = o.Autopilot;
            Missions.MenuTutorial.CountAsFinished = o.TourDone;
            if (o.Tournament)
                Battle.TournamentBuildType.Type = Battle.TournamentBuildTypeEnum.TOURNAMENT;
            if (o.Level is { } level)
                Battle.Launcher.Hangar.DrawLevel = _ => level;
            if (o.Quality is { } quality)
                Velkars.Graphics.QnQualitySettingsManager.StoreChoice(quality);
            Velkars.Graphics.LevelAtmosphere.StartTime = o.TimeOfDay;
            if (o.RenderIcons is { } iconFolder)
            {
                Debug.Tools.IconStudioScene.OutputFolder = iconFolder;
                Debug.Tools.IconStudioScene.QuitWhenDone = true;
            }
            Velkars.Progression.DailyRewardsGate.OpensByItself = o.DailyPopup;
            if (!o.PremiumOffer)
                Velkars.Store.VipByAdsDialog.canShow = false;
            Velkars.Vehicles.Player.LogsFlight = o.FlightLog;
            Velkars.Services.Analytic.EchoToLog = o.AnalyticsLog;
            Velkars.Vehicles.Player.TouchMapping = o.TouchControls;
            Velkars.Services.AnalyticsServices.InstallLocal(loop, o.Analytics);
            // Debug builds have both developers' windows, hidden until their key; the options open them in any build.
            Velkars.Debug.DebugMenu.DebugTools.Install(new Velkars.Debug.DebugMenu.DebugToolsOptions(
                Menu: Log.IsDebugBuild || o.DebugMenu, OpenMenu: o.DebugMenu,
                Inspector: Log.IsDebugBuild || o.Inspector, ShowInspector: o.Inspector));
            if (o.Pace && o.FixedDeltaTime > 0)
                loop.AddSystem(new FramePacer(o.FixedDeltaTime));
            more?.Invoke(loop);
        },
    };

    /// <summary>The line written once the first game scene after start-up (menu or training) is shown.</summary>
    public const string StartupTimePrefix = "Start-up: ";

    private static void ReportStartupTime(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != Utilities.MainMenuPreloaderLevelName && scene.Name != Utilities.TrainingLevelName)
            return;
        SceneManager.SceneLoaded -= ReportStartupTime;
        Log.Info(StartupTimePrefix + "scene " + scene.Name + " shown " + SinceProcessStart() + " s after process start");
    }

    private static string SinceProcessStart(string format = "0.00") =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Logs once, at the end of the first frame, how long after the process start it came.</summary>
    private sealed class FirstFrameReport : IEngineSystem
    {
        private bool _done;

        public int Order => int.MaxValue;

        public void EndOfFrame()
        {
            if (_done)
                return;
            _done = true;
            Log.Info(StartupTimePrefix + "first frame shown " + SinceProcessStart("0.000") + " s after process start");
        }
    }
}
