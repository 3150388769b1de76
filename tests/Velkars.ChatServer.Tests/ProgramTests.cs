/*
 * Checks the chat server program from the outside and its argument handling from the inside. The
 * first two tests start the built assembly as a child process, read the port from its first output
 * line, talk to it through RawChatClient and then close its standard input to make it exit. The
 * remaining tests call ModeratorTokenOptions.TryTake and Program.Main directly in the test
 * process.
 */
using System.Diagnostics;
using Velkars.Shared.Chat;
using Velkars.Tools;

namespace Velkars.ChatServer.Tests;

public class ProgramTests
{
    [Fact]
    public void The_program_prints_its_port_serves_a_login_and_stops_when_its_input_closes()
    {
        string dll = typeof(Program).Assembly.Location;
        // Port 0 lets the system pick a free port, so test runs don't collide; the real number is
        // known only from the program's output.
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "0", "--moderator-token", Guid.NewGuid().ToString()])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            string? line = process.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.Contains("listening on 127.0.0.1:", line);
            int port = int.Parse(line![(line.LastIndexOf(':') + 1)..]);
            using var client = new RawChatClient(port);
            Assert.Equal("true", client.Login("c", "Ann").Body);

            // End of input is the stop signal. The client is still connected here, so the exit
            // within ten seconds also covers stopping with a peer attached.
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(10000));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Still running here means something above threw. Disposing a Process only releases
            // its handle, so without Kill the server would outlive the test.
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Fact]
    public void Moderator_tokens_come_from_a_file_or_the_environment_and_never_show_on_the_command_line()
    {
        string fileToken = "file-token-" + Guid.NewGuid().ToString("N"), variableToken = "variable-token-" + Guid.NewGuid().ToString("N");
        string file = Path.GetTempFileName();
        File.WriteAllText(file, "# moderators of the test\n\n" + fileToken + "\n");
        string dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "0", "--moderator-token-file", file])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Set for the child process only. The file option is given as well, and the loop below
        // needs both tokens to work on the same server.
        start.Environment[ModeratorTokenOptions.Variable] = variableToken;
        using var process = Process.Start(start)!;
        try
        {
            string? line = process.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.Contains("listening on 127.0.0.1:", line);
            int port = int.Parse(line![(line!.LastIndexOf(':') + 1)..]);
            Assert.DoesNotContain(fileToken, string.Join(" ", start.ArgumentList));
            foreach (string token in new[] { fileToken, variableToken })
            {
                // New clients each round: Login makes up a fresh identity, so the second Bob is
                // not the identity banned in the first round.
                using var mod = new RawChatClient(port);
                using var player = new RawChatClient(port);
                mod.Login("c", "Mod", moderatorToken: token);
                player.Login("c", "Bob");
                mod.Send(new ChatProtocol { CommandType = CommandType.BanUser, Clients = [ClientInfo.Create(player.Token, "Bob")], Body = "60" });
                Assert.Equal(BanReason.AdminBan, player.Next(p => p.CommandType == CommandType.BanGranted).BanReason);
            }
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(10000));
            Assert.DoesNotContain("warning", process.StandardError.ReadToEnd());
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            File.Delete(file);
        }
    }

    [Fact]
    public void A_token_on_the_command_line_still_works_with_a_warning_and_a_weak_or_missing_file_is_refused()
    {
        var tokens = new List<string>();
        var error = new StringWriter();
        string[] args = ["--moderator-token", "a-token-typed-on-the-line"];
        int i = 0;
        Assert.True(ModeratorTokenOptions.TryTake(args, ref i, tokens, error));
        // The index moves from the option at 0 to its value at 1.
        Assert.Equal(1, i);
        Assert.Equal(["a-token-typed-on-the-line"], tokens);
        Assert.Contains("warning", error.ToString());
        Assert.DoesNotContain("a-token-typed-on-the-line", error.ToString());

        string weak = Path.GetTempFileName();
        File.WriteAllText(weak, "short\n");
        try
        {
            // Refused in turn: a file whose token is too short, a path that doesn't exist, and the
            // option without a value. The last is written with new[] to give the outer array its
            // element type.
            foreach (string[] refused in new[] { ["--moderator-token-file", weak], ["--moderator-token-file", weak + ".gone"], new[] { "--moderator-token-file" } })
            {
                i = 0;
                Assert.False(ModeratorTokenOptions.TryTake(refused, ref i, tokens, TextWriter.Null));
            }
        }
        finally
        {
            File.Delete(weak);
        }
        // The list still holds just the token from the first part, so no refused call added
        // anything.
        Assert.Single(tokens);
    }

    /// <summary>
    /// Main runs inside the test process, so these cases must be ones where it returns by itself: 2
    /// for refused arguments, 0 for help.
    /// </summary>
    [Theory]
    [InlineData(2, "--port", "many")]
    [InlineData(2, "--moderator", "0f8fad5b-d9cb-469f-a165-70867728950e")] // a claimable id proves nothing
    [InlineData(2, "--moderator-token", "short")]
    [InlineData(2, "--what")]
    [InlineData(0, "--help")]
    public void Arguments_are_checked(int exitCode, params string[] args) => Assert.Equal(exitCode, Program.Main(args));
}
