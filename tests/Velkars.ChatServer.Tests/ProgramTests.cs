using System.Diagnostics;
using Velkars.Shared.Chat;

namespace Velkars.ChatServer.Tests;

public class ProgramTests
{
    [Fact]
    public void The_program_prints_its_port_serves_a_login_and_stops_when_its_input_closes()
    {
        string dll = typeof(Program).Assembly.Location;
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

            process.StandardInput.Close();
            Assert.True(process.WaitForExit(10000));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Theory]
    [InlineData(2, "--port", "many")]
    [InlineData(2, "--moderator", "0f8fad5b-d9cb-469f-a165-70867728950e")] // a claimable id proves nothing
    [InlineData(2, "--moderator-token", "short")]
    [InlineData(2, "--what")]
    [InlineData(0, "--help")]
    public void Arguments_are_checked(int exitCode, params string[] args) => Assert.Equal(exitCode, Program.Main(args));
}
