using System.Globalization;
using Velkars.App;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Commands;
using Velkars.Sync.Configuration;
using Velkars.Sync.Network;
using Velkars.Sync.Profile;
using Velkars.Sync.Storage;
using Facade = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Tests.Sync;

/// <summary>
/// A client run in its own process for the kill-and-restart test: "sync-session-child DATA URL TARGET" starts the
/// client over the data folder DATA against the backend at URL with offline play, runs the profile start-up, then
/// issues facade commands frame by frame until the player's serial number reaches TARGET, printing "serial N"
/// after each frame. The command of serial s is a function of s alone, so a command lost from memory by a kill is
/// issued again, the same, by the next run. Once everything is acknowledged it prints "done PLAYER SERIAL HASH".
/// </summary>
public static class SyncSessionChild
{
    public const string Verb = "sync-session-child";

    /// <summary>The command for serial number <paramref name="serial"/>: every third one registers an achievement of its own.</summary>
    public static void Issue(int serial)
    {
        if (serial % 3 == 0)
            Facade.AchievementModule.RegisterAchievement("kill-test-" + serial.ToString(CultureInfo.InvariantCulture));
        else
            Facade.PlayerPrefsModule.SetInt("k" + (serial % 50).ToString(CultureInfo.InvariantCulture), serial);
    }

    public static int Run(string[] args)
    {
        string data = args[1];
        string url = args[2];
        int target = int.Parse(args[3], CultureInfo.InvariantCulture);
        Application.Current = new ApplicationInfo(data);
        PlayerPrefs.Store = PreferenceStore.InMemory();
        NetworkState.DefaultReachabilitySource = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        using var host = new HeadlessHost(0.02f);
        ContainerHolder.Container = new Container();
        Container root = ContainerHolder.Container;
        TaskInitDependencyInjection.Register(root);
        ClientConfig.Register(root, new VelkarsConfig
        {
            UseLocalState = false,
            EnableOfflineSharedLogic = true,
            DynamicURL = url,
            AuthKey = BackendWorld.TestKey,
            SharedConfig = new SharedConfig { SharedLogicCrc = BackendWorld.LogicCrc, DefinitionsVersion = 1 },
        });

        bool started = false;
        var task = new TaskInitUserProfile();
        task.OnComplete += _ => started = true;
        task.Run();
        Console.Out.WriteLine("started");
        while (!started)
            Frame(host);

        var engine = root.Resolve<ISharedLogic>()!;
        var processor = root.Resolve<CommandProcessor>()!;
        var storage = root.Resolve<IStorage>()!;
        var random = new Random(Environment.ProcessId);
        while (engine.CommandSerialNumber < target)
        {
            int count = random.Next(1, 6);
            for (int i = 0; i < count && engine.CommandSerialNumber < target; i++)
                Issue(engine.CommandSerialNumber + 1);
            Frame(host);
            Console.Out.WriteLine("serial " + engine.CommandSerialNumber);
            if (processor.BlockedUntilGameRestart)
                return Blocked();
        }
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (storage.IsHaveAnyCommands || processor.RAMBuffer.commandsList!.Count > 0)
        {
            if (processor.BlockedUntilGameRestart)
                return Blocked();
            if (DateTime.UtcNow > deadline)
            {
                Console.Out.WriteLine("stuck");
                return 4;
            }
            Frame(host);
        }
        Console.Out.WriteLine("done " + engine.PlayerId + " " + engine.CommandSerialNumber + " " + engine.GetStateControlHash());
        return 0;
    }

    private static void Frame(HeadlessHost host)
    {
        host.Step(0.02f);
        Thread.Sleep(1);
    }

    private static int Blocked()
    {
        Console.Out.WriteLine("blocked");
        return 3;
    }
}
