using System.Runtime.InteropServices;

namespace Velkars.Tools;

/// <summary>How a stand-in server process is told to stop: Ctrl-C, SIGTERM, or (when watched) its input closing.</summary>
internal static class StopSignal
{
    /// <summary>Blocks until the process is asked to stop. With <paramref name="watchInput"/>, a parent that closes
    /// our input (a test harness, the game's --online run) stops us too; an input of /dev/null does not count.</summary>
    public static void Wait(bool watchInput)
    {
        using var stop = new ManualResetEventSlim();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        if (watchInput && !InputIsDevNull())
        {
            new Thread(() =>
            {
                try
                {
                    while (Console.In.Read() >= 0) { }
                }
                catch (IOException) { }
                stop.Set();
            }) { IsBackground = true, Name = "StdinWatch" }.Start();
        }
        stop.Wait();
    }

    private static bool InputIsDevNull()
    {
        try
        {
            return new FileInfo("/proc/self/fd/0").LinkTarget == "/dev/null";
        }
        catch (Exception)
        {
            return false;
        }
    }
}
