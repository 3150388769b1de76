using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Velkars.Desktop.Tests;

/// <summary>Two <c>--online</c> launches in a row on one data folder, each in its own window and its own stand-ins.</summary>
[Trait("WindowGroup", "2")]
public class OnlinePilotWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private const string KeptTransaction =
        "[{\"product\":\"velkars.hard.100\",\"transaction\":\"LS.delivered-twice\",\"payload\":\"\",\"deferred\":false}]";

    /// <summary>One windowed online run until the store has handled its kept transaction; the report and the output.</summary>
    private static (JObject Report, string Output) Launch(GameProcess game, int number)
    {
        string report = Path.Combine(game.DataFolder, "report-" + number + ".json");
        File.WriteAllText(Path.Combine(game.DataFolder, "local_store_transactions.json"), KeptTransaction);
        using var running = game.Start("--online", "--size", "1280x720", "--report", report);
        long window = X11Window.Find(running.Process.Id, "Velkars", Timeout);
        Assert.True(window != 0, "the window did not appear:\n" + running.OutputSoFar);
        Assert.NotNull(running.WaitForLine("Store: delivering the kept transaction LS.delivered-twice", Timeout));
        // The claim (or its refusal) is the next thing the store's delivery logs.
        Assert.NotNull(running.WaitForLine("ProcessPurchase:", Timeout));
        string shot = Path.Combine(game.DataFolder, "launch-" + number + ".png");
        X11Window.Capture(window, shot);
        X11Window.RequestClose(window);
        var result = running.Wait(Timeout);
        string output = result.Stdout + result.Stderr;
        Assert.True(result.ExitCode == 0, output);
        return (JObject.Parse(File.ReadAllText(report)), output);
    }

    private static string PlayerOf(string output)
    {
        Match m = Regex.Match(output, @"Player user id: ([0-9a-f-]{36})");
        Assert.True(m.Success, output);
        return m.Groups[1].Value;
    }

    [Fact]
    public void A_second_online_launch_continues_the_same_pilot_and_a_paid_transaction_delivered_again_pays_nothing()
    {
        using var game = new GameProcess();
        var (first, firstOutput) = Launch(game, 1);
        Assert.Contains("Backend: new player " + PlayerOf(firstOutput), firstOutput);
        Assert.Contains("ProcessPurchase: PASS. Product: 'velkars.hard.100', transaction: 'LS.delivered-twice'", firstOutput);
        int hard = (int)first["balances"]!["hard"]!;

        // A new process of the game and of its backend stand-in, on the same data folder, with the same
        // transaction put back into the store's file.
        var (second, secondOutput) = Launch(game, 2);
        Assert.Contains("Backend: 1 players kept in", secondOutput);
        Assert.DoesNotContain("Backend: new player", secondOutput);
        Assert.Equal(PlayerOf(firstOutput), PlayerOf(secondOutput));
        Assert.True(secondOutput.Contains("transaction 'LS.delivered-twice' of 'velkars.hard.100' was paid already", StringComparison.Ordinal),
            firstOutput + "\n=====\n" + secondOutput);
        Assert.Equal(hard, (int)second["balances"]!["hard"]!);
        Assert.DoesNotContain("[exception]", secondOutput);
    }
}
