using Velkars.Engine.Networking;

namespace Velkars.Desktop.Tests;

/// <summary>From the hub into the play panel and on to the custom games, against a loopback room server with rooms of other players.</summary>
[Trait("WindowGroup", "3")]
public class PlayPanelWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The game's version text and identifier: rooms are listed only to clients of the same game and version.</summary>
    private static string GamePartition
    {
        get
        {
            var info = Velkars.Engine.Platform.ApplicationInfo.FromAssembly(System.Reflection.Assembly.Load("Velkars.Desktop"));
            return info.Version + Velkars.Common.GameInfo.Product.Identifier;
        }
    }

    private static RoomClient HostRoom(MultiClient clients, string name, string? password)
    {
        var other = new RoomClient(new RoomClientSettings { Port = clients.Server.Port, DisconnectTimeoutMs = 4000, AppId = Velkars.Common.GameInfo.Product.Identifier })
        {
            NickName = name,
        };
        Assert.True(other.ConnectUsingSettings(GamePartition));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!other.InLobby && watch.Elapsed < Timeout) { other.Service(); Thread.Sleep(5); }
        var props = new PropertyTable { ["serverIdx"] = "1", ["level"] = "02_Coast", ["diff"] = 0, ["prop"] = 2, ["password"] = "" };
        Assert.True(other.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = 8,
            CustomRoomProperties = props,
            CustomRoomPropertiesForLobby = ["serverIdx", "level", "diff", "prop", "password"],
        }, password));
        while (!other.InRoom && watch.Elapsed < Timeout) { other.Service(); Thread.Sleep(5); }
        Assert.True(other.InRoom);
        return other;
    }

    [Fact]
    public void The_play_panel_locks_the_raid_below_its_level_and_the_custom_games_list_the_servers_rooms()
    {
        using var clients = new MultiClient { WindowSize = "1280x720" };
        using var open = HostRoom(clients, "Open skies", null);
        using var locked = HostRoom(clients, "Night wing", "owl");
        var pump = new Thread(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed < Timeout && open.InRoom) { open.Service(); locked.Service(); Thread.Sleep(10); }
        }) { IsBackground = true };
        pump.Start();

        string shot = Path.Combine(Path.GetTempPath(), $"velkars-custom-{Environment.ProcessId}.png");
        // Return presses PLAY on the hub, 5 the raid card, C the custom games; the list refreshes on its own.
        var game = clients.Start("player", 600, "1 focus off\n30 key tap Return\n60 key tap Alpha5\n150 key tap C\n", "MainMenu",
            "--screenshot-at", "550:" + shot);
        game.Report(Timeout);
        string log = game.Result!.Stdout + game.Result.Stderr;
        Assert.DoesNotContain("[exception]", log);
        foreach (string line in new[] { "Menu: Offline raid needs level 5", "Custom games: 2 rooms listed: ", "Open skies", "Night wing" })
            Assert.True(log.Contains(line, StringComparison.Ordinal), "missing: " + line + "\n" + log);
        Assert.DoesNotContain("Entering the battle", log);

        // The rows are on screen: light text on the dark rows in the list's band.
        var image = PngImage.Load(shot);
        int bright = 0;
        for (int y = (int)(image.Height * 0.38); y < image.Height * 0.50; y++)
            for (int x = (int)(image.Width * 0.2); x < image.Width * 0.5; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 200 && g > 200 && b > 200)
                    bright++;
            }
        Assert.True(bright > 150, $"only {bright} bright pixels in the room rows");
        File.Delete(shot);
    }
}

/// <summary>
/// A returning level-5 pilot from the start-up into the raid, with real keys each sent once the game has shown what
/// it answers: the terms, PLAY, the raid card, the tutorial's slides, then the raid's intro.
/// </summary>
[Trait("WindowGroup", "2")]
public class RaidIntroWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    // A key the game was not ready for is sent again after this long (a loaded machine draws a frame in well under it).
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(5);

    /// <summary>Bright orange pixels where the intro's TO BATTLE button stands, in the lower right of its box.</summary>
    private static int OrangeOfBattleButton(PngImage image)
    {
        int orange = 0;
        for (int y = (int)(image.Height * 0.72); y < image.Height * 0.81; y++)
            for (int x = (int)(image.Width * 0.49); x < image.Width * 0.69; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 220 && g > 130 && g < 190 && b < 90)
                    orange++;
            }
        return orange;
    }

    [Fact]
    public void A_pilot_at_the_raids_level_reads_the_tutorial_and_reaches_the_raids_intro()
    {
        using var game = new GameProcess();
        ProfileSeed.WithExperience(game.DataFolder, 500, trainingDone: true);
        string shot = Path.Combine(game.DataFolder, "raid-intro.png");
        var (running, w) = RealInput.Start(game, 2, Timeout, "--fixed-dt", "0.02", "--pace");
        string log;
        using (running)
        {
            long window = long.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
            // The terms accepted (a returning pilot: the menu comes next), PLAY, the raid card, the slides: the intro.
            RealInput.WaitFor(() => running.OutputSoFar.Contains("Show_GDPR", StringComparison.Ordinal), running, "the terms", Timeout);
            RealInput.TapUntil(window, "Return", running, "Accept_GDPR", Retry, Timeout);
            RealInput.WaitFor(() => running.OutputSoFar.Contains("Analytics: Hangar_Starts", StringComparison.Ordinal), running, "the hub", Timeout);
            RealInput.TapUntil(window, "Return", running, "Menu: PLAY pressed", Retry, Timeout);
            RealInput.TapUntil(window, "5", running, "Raid: tutorial slide 1 of ", Retry, Timeout);
            string first = running.WaitForLine("Raid: tutorial slide 1 of ", Timeout)!;
            int slides = int.Parse(first[(first.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            for (int slide = 2; slide <= slides; slide++)
                RealInput.TapUntil(window, "Return", running, $"Raid: tutorial slide {slide} of ", Retry, Timeout);
            RealInput.TapUntil(window, "Return", running, "Raid: the intro opens", Retry, Timeout);
            var image = RealInput.CaptureWhen(window, shot, i => OrangeOfBattleButton(i) > 2000, running, "the intro's battle button", Timeout);
            X11Window.RequestClose(window);
            var result = running.Wait(Timeout);
            log = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, log);
            Assert.True(OrangeOfBattleButton(image) > 2000, $"only {OrangeOfBattleButton(image)} orange pixels where the battle button should be");
        }
        Assert.DoesNotContain("[exception]", log);
        Assert.DoesNotContain("Offline raid needs level", log);
        int at = 0;
        foreach (string step in new[] { "Menu: Offline raid pressed", "Raid: the tutorial opens", "Raid: the intro opens (newBattle)" })
        {
            int next = log.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(next >= 0, "missing, or out of order: " + step + "\n" + log);
            at = next;
        }
        Assert.DoesNotContain("Entering the battle", log);
    }
}
