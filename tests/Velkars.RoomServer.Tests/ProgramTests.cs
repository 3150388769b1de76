/*
 * Starts the built room server as a separate process and checks it from outside, through its
 * output, its network port and its exit code. The port is read from the first line it prints, and
 * two clients then go through lobby, room, call and stream before the closed input tells it to
 * stop. A second test calls Main directly in the test process to check the exit codes for command
 * lines that should end at once.
 */
using System.Diagnostics;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class ProgramTests
{
    [Fact]
    public void The_program_prints_its_port_lets_two_clients_play_and_stops_when_its_input_closes()
    {
        string dll = typeof(Program).Assembly.Location;
        // Port 0 lets the system pick a free one, so the test cannot collide with a server already
        // running; the real number has to be read from the output.
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "0"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            // Blocks until the server prints a line, and gives null if it exits without printing
            // any.
            string? line = process.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.Contains("listening on 127.0.0.1:", line);
            int port = int.Parse(line![(line.LastIndexOf(':') + 1)..]);

            // Two game clients meet in one room of the server process and exchange a call and a stream.
            using var a = new RoomClient(new RoomClientSettings { Port = port }) { NickName = "a" };
            using var b = new RoomClient(new RoomClientSettings { Port = port }) { NickName = "b" };
            var calls = new List<string>();
            var streams = new List<object?[]>();
            b.RpcReceived += c => calls.Add(c.Method);
            b.StreamReceived += u => streams.Add(u.Values);
            // Both clients are serviced in each round because no engine host does it here, and
            // most steps need an answer on either side.
            void Until(Func<bool> done)
            {
                var watch = Stopwatch.StartNew();
                while (!done())
                {
                    Assert.True(watch.ElapsedMilliseconds < 10000, "timed out talking to the server process");
                    a.Service();
                    b.Service();
                    Thread.Sleep(2);
                }
            }
            a.ConnectUsingSettings("1.0");
            b.ConnectUsingSettings("1.0");
            Until(() => a.InLobby && b.InLobby);
            a.CreateRoom("Room1", new RoomOptions { MaxPlayers = 8 });
            // b may join only once the room exists, so a's creation has to be confirmed first.
            Until(() => a.InRoom);
            b.JoinRoom("Room1");
            // Also waits until a knows about b, so that both sides agree on the members before
            // anything is sent.
            Until(() => b.InRoom && a.PlayerList.Length == 2);
            // These clients have no sessions, so 1001 needs no object behind it; the message is
            // only relayed and reported through the events.
            a.SendRpc(1001, "SendChatMessage", RpcTarget.Others, ["hello"]);
            a.SendStream(1001, [1, true]);
            Until(() => calls.Count == 1 && streams.Count == 1);
            Assert.Equal(new object?[] { 1, true }, streams[0]);

            // Closing the input is the stop signal. The server must then end by itself within ten
            // seconds and report success.
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(10000));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Reached with a live process when an assertion failed. Disposing a Process only
            // releases the handle, so without Kill the server would keep running.
            if (!process.HasExited)
                process.Kill();
        }
    }

    /// <summary>
    /// Refused arguments give exit code 2 and help gives 0. Main runs in this process, so it has to
    /// return instead of starting to serve.
    /// </summary>
    [Fact]
    public void Bad_arguments_are_refused()
    {
        Assert.Equal(2, Program.Main(["--port", "many"]));
        Assert.Equal(2, Program.Main(["--moderator", "6f9619ff-8b86-d011-b42d-00c04fc964ff"])); // a claimable id proves nothing
        Assert.Equal(2, Program.Main(["--moderator-token", "short"]));
        Assert.Equal(0, Program.Main(["--help"]));
    }
}
