using System.Diagnostics;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class ProgramTests
{
    [Fact]
    public void The_program_prints_its_port_serves_clients_and_stops_when_its_input_closes()
    {
        string dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "0"])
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

            using var client = new RoomClient(new RoomClientSettings { Port = port });
            client.ConnectUsingSettings("1.0");
            var watch = Stopwatch.StartNew();
            while (!client.InLobby && watch.ElapsedMilliseconds < 10000)
            {
                client.Service();
                Thread.Sleep(2);
            }
            Assert.True(client.InLobby);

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

    [Fact]
    public void Bad_arguments_are_refused()
    {
        Assert.Equal(2, Program.Main(["--port", "many"]));
        Assert.Equal(0, Program.Main(["--help"]));
    }
}
