using System.Diagnostics;
using Velkars.Backend;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Tests.Sync;

/// <summary>
/// A session of 500 facade commands with offline play, the client process killed at random points and started
/// again over the same save database until it has synced everything: the backend ends with exactly the client's
/// state, no command missing and none applied twice.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class SyncSessionKillTests : IDisposable
{
    private const int Target = 500;
    private readonly TempFolder _data = new();
    private readonly BackendServer _backend = BackendServer.Start(new Config
    {
        AuthKey = BackendWorld.TestKey,
        SharedConfig = new SharedConfig { SharedLogicCrc = BackendWorld.LogicCrc },
    });

    public void Dispose()
    {
        _backend.Dispose();
        _data.Dispose();
    }

    private Process StartChild()
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(SyncSessionChild).Assembly.Location);
        info.ArgumentList.Add(SyncSessionChild.Verb);
        info.ArgumentList.Add(_data.Path);
        info.ArgumentList.Add(_backend.Url);
        info.ArgumentList.Add(Target.ToString());
        Process child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>Reads the child's lines until <paramref name="stop"/> holds for one; returns that line, or null at its end.</summary>
    private static string? ReadUntil(Process child, Func<string, bool> stop, List<string> seen)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline)
        {
            string? line = child.StandardOutput.ReadLine();
            if (line == null)
                return null;
            seen.Add(line);
            if (stop(line))
                return line;
        }
        throw new TimeoutException("the child did not get there in time: " + string.Join(" | ", seen.TakeLast(5)));
    }

    private static int SerialOf(string line) => line.StartsWith("serial ") ? int.Parse(line[7..]) : -1;

    [Fact]
    public void Killed_and_restarted_clients_lose_no_command_and_send_none_twice()
    {
        var random = new Random(20261227);
        var seen = new List<string>();
        int reached = 0, askedByTheFirst = 0, runs = 0;
        // A run near the end may finish the session before it is killed: then there is nothing left to cut short.
        for (int kill = 0; kill < 7 && reached < Target - 5; kill++)
        {
            runs++;
            using Process child = StartChild();
            try
            {
                if (kill == 0)
                {
                    // The first run dies during its start-up, before or while the first answer arrives.
                    ReadUntil(child, l => l == "started", seen);
                    Thread.Sleep(random.Next(0, 300));
                }
                else
                {
                    int at = Math.Min(Target - 5, reached + random.Next(20, 90));
                    string? line = ReadUntil(child, l => SerialOf(l) >= at || l.StartsWith("done") || l == "blocked", seen);
                    Assert.True(line != null && !line.StartsWith("done") && line != "blocked", "run " + kill + " ended: " + line);
                    Thread.Sleep(random.Next(0, 40));
                }
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                // What it printed before it died: on a busy machine the child runs well ahead of the lines read.
                seen.AddRange(child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
            // The first run may die before its call went out (on a busy machine its start-up is slow).
            if (kill == 0)
                askedByTheFirst = _backend.CountOf("InitRequest");
            reached = Math.Max(reached, seen.Select(SerialOf).DefaultIfEmpty(0).Max());
        }

        string done;
        using (Process last = StartChild())
        {
            done = ReadUntil(last, l => l.StartsWith("done") || l == "blocked" || l == "stuck", seen)
                   ?? "ended: " + string.Join(" | ", seen.TakeLast(5));
            last.WaitForExit(30000);
        }
        Assert.StartsWith("done ", done);
        int asked = _backend.CountOf("InitRequest");
        Assert.True(asked >= runs + askedByTheFirst, $"every run asks for the profile: {asked} calls, {askedByTheFirst} by the first of {runs + 1} runs");
        Assert.True(_backend.CountOf("ProcessCommandsBatchRequest") >= runs, "the commands went in batches");
        string[] parts = done.Split(' ');
        Guid player = Guid.Parse(parts[1]);
        Assert.Equal(Target, int.Parse(parts[2]));

        UserProfile profile = Serializer.Deserialize<UserProfile>(_backend.Service.ProfileOf(player)!);
        var engine = new SharedLogicCore(profile, BuiltInDefinitions.Load());
        Assert.Equal(Target, engine.CommandSerialNumber);
        Assert.Equal(int.Parse(parts[3]), engine.GetStateControlHash());
        // Every command is a function of its serial number: one achievement per third serial, the last write per slot.
        Assert.Equal(Enumerable.Range(1, Target).Where(s => s % 3 == 0).Select(s => "kill-test-" + s), engine.GetModule<AchievementModule>()!.Achievements);
        var prefs = engine.GetModule<PlayerPrefsModule>()!;
        for (int slot = 0; slot < 50; slot++)
        {
            int last = Enumerable.Range(1, Target).Last(s => s % 50 == slot && s % 3 != 0);
            Assert.Equal(last, prefs.GetInt("k" + slot));
        }
    }
}
