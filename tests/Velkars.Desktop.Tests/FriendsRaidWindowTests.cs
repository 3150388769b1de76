using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two level-5 pilots whose level the loopback backend itself holds (their profiles kept in its store), in two
/// windows on one backend, room server and chat server (the first game's <c>--online</c> stand-ins), with real X
/// keys each sent once the game has shown what it answers: each goes from the start-up through PLAY, the raid card,
/// the raid's tutorial and intro into the raid, flies it to a kill, leaves it through the pause screen and finds it going
/// on from the raid card; the backend takes every command and its own copies hold both raids.
/// </summary>
[Trait("WindowGroup", "4")]
public class FriendsRaidWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(5);

    private static long Id(string window) => long.Parse(window, CultureInfo.InvariantCulture);

    /// <summary>From the start-up to the raid's first stage: the terms, PLAY, the raid card, the slides, the intro's battle.</summary>
    private static void IntoTheRaid(GameProcess.Running running, string window)
    {
        long w = Id(window);
        WaitFor(() => running.OutputSoFar.Contains("Show_GDPR", StringComparison.Ordinal), running, "the terms", Patience);
        TapUntil(w, "Return", running, "Accept_GDPR", Retry, Patience);
        WaitFor(() => running.OutputSoFar.Contains("Analytics: Hangar_Starts", StringComparison.Ordinal), running, "the hub", Patience);
        TapUntil(w, "Return", running, "Menu: PLAY pressed", Retry, Patience);
        TapUntil(w, "5", running, "Raid: tutorial slide 1 of ", Retry, Patience);
        string first = running.WaitForLine("Raid: tutorial slide 1 of ", Patience)!;
        int slides = int.Parse(first[(first.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        for (int slide = 2; slide <= slides; slide++)
            TapUntil(w, "Return", running, $"Raid: tutorial slide {slide} of ", Retry, Patience);
        TapUntil(w, "Return", running, "Raid: the intro opens", Retry, Patience);
        TapUntil(w, "Return", running, "Entering the battle on level 04_Fortress", Retry, Patience);
        WaitFor(() => running.OutputSoFar.Contains("Raid: level 0 stage 0 starts", StringComparison.Ordinal), running, "the raid's first stage", Patience);
    }

    [Fact]
    public void Two_pilots_at_the_raids_level_on_the_backend_fly_the_raid_and_leave_it_back_to_the_hub()
    {
        using var annGame = new GameProcess();
        using var bobGame = new GameProcess();
        var ann = ProfileSeed.WithExperience(annGame.DataFolder, 500, trainingDone: true);
        var bob = ProfileSeed.WithExperience(bobGame.DataFolder, 500, trainingDone: true);
        // Ann's --online run keeps the backend's players in her data folder: both pilots are there at level 5.
        ProfileSeed.OnBackend(annGame.DataFolder, ann, bob);

        var (annRun, annWindow) = Start(annGame, 2, Patience, "--online", "--autopilot", "--daily-popup", "off");
        using var annOwns = annRun;
        string servers = annRun.WaitForLine("Online run: backend ", Patience) ?? "";
        Match m = Regex.Match(servers, @"backend (\S+), room server (\S+), chat server (\S+)");
        Assert.True(m.Success, "no servers: " + Tail(annRun.OutputSoFar));
        bobGame.Environment[ConfigLoader.BackendUrlVariable] = m.Groups[1].Value;
        bobGame.Environment[ConfigLoader.RoomServerVariable] = m.Groups[2].Value;
        bobGame.Environment[ConfigLoader.ChatServerVariable] = m.Groups[3].Value;
        var (bobRun, bobWindow) = Start(bobGame, 2, Patience, "--autopilot", "--daily-popup", "off");
        using var bobOwns = bobRun;

        IntoTheRaid(annRun, annWindow);
        IntoTheRaid(bobRun, bobWindow);
        foreach (var (running, window) in new[] { (annRun, annWindow), (bobRun, bobWindow) })
        {
            // The autopilot flies the raid, mostly to a first kill (a patrol boat of the first stage) within the
            // time given; the pause screen's leave goes back to the hub, where the raid card opens the raid going on.
            WaitFor(() => running.OutputSoFar.Contains("HUD: instruments bound to", StringComparison.Ordinal), running, "the plane in the raid", Patience);
            running.WaitForLine("Kill log ", TimeSpan.FromSeconds(40));
            TapUntil(Id(window), "Escape", running, "Battle paused", Retry, Patience);
            int left = running.OutputLength;
            TapUntil(Id(window), "l", running, "Analytics: Match_abandoned", Retry, Patience);
            WaitFor(() => running.OutputSoFar[left..].Contains("Analytics: Hangar_Starts", StringComparison.Ordinal), running, "the hub again", Patience);
            TapUntil(Id(window), "Return", running, "Menu: PLAY pressed", Retry, Patience);
            TapUntil(Id(window), "5", running, "Raid: the intro opens (progressBattle)", Retry, Patience);
        }
        foreach (var (running, window) in new[] { (annRun, annWindow), (bobRun, bobWindow) })
        {
            X11Window.RequestClose(Id(window));
            var result = running.Wait(Patience);
            string log = result.Stdout + result.Stderr;
            Assert.True(result.ExitCode == 0, Tail(log));
            Assert.DoesNotContain("[exception]", log);
            Assert.DoesNotContain("Raid: needs level", log);
            Assert.DoesNotContain("refused", log);   // the backend took every command, the device's copy never stood alone
        }
        string annLog = annRun.OutputSoFar;
        Assert.Contains("Backend: player " + ann.Id + " registered its device credential", annLog);
        Assert.Contains("Backend: player " + bob.Id + " registered its device credential", annLog);
        // The backend's own copies hold both pilots' raids: the tutorial read and the raid started.
        using var store = Velkars.Backend.PlayerStore.Open(annGame.DataFolder);
        foreach (var pilot in new[] { ann, bob })
        {
            var kept = store.FindPlayer(pilot.Id);
            Assert.NotNull(kept);
            var engine = new SharedLogicCore(Serializer.Deserialize<UserProfile>(kept.Profile), BuiltInDefinitions.Load());
            var raid = engine.GetModule<HQRaidModule>()!;
            Assert.True(raid.wasTutorialFinished && raid.startTime.HasValue, $"the backend's copy of {pilot.Id} holds no raid:\n{Tail(annLog)}");
        }
    }
}
