/*
 * Checks how log output is shaped on its way to the engine log and to dump files. The typed logger
 * and the session log are driven directly, and their lines are looked up in the captured lists
 * inherited from the base class. The dump tests point the static Application.Current at a
 * temporary folder, write through the dump's buffer and inspect the resulting file or the logged
 * failure. They put the previous application info back in a finally block, since later tests would
 * otherwise use a folder that is gone.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Sync.Logging;
using Velkars.Tests.App;
using DumpLog = Velkars.Sync.Logging.Dump.Log;

namespace Velkars.Tests.Sync;

public class LoggingGlueTests : ClientWorld
{
    /// <summary>
    /// Serves just as a type argument. It is nested, so its full name, the default tag, contains a
    /// plus sign: LoggingGlueTests+Radar after the namespace.
    /// </summary>
    private sealed class Radar;

    [Fact]
    public void A_typed_logger_tags_its_lines_and_forwards_formats_with_a_context_and_failures_untagged()
    {
        var logger = new TypedLogger<Radar>();
        var custom = new TypedLogger<Radar>("Radar");
        Assert.Equal(typeof(Radar).FullName, logger.Tag);

        logger.Log(LogType.Warning, "lost lock");
        custom.Log("sweep");
        custom.LogError("jammed");
        custom.LogFormat(LogType.Log, "{0} contacts at {1}", 3, 1.5);
        // The overload with a context object does not add the tag, so the expected text is the
        // bare "untagged 7".
        custom.LogFormat(LogType.Warning, this, "untagged {0}", 7);
        custom.LogException(new InvalidOperationException("burnt"));

        Assert.Contains(Logged, m => m.Type == LogType.Warning && m.Text == typeof(Radar).FullName + ": lost lock");
        Assert.Contains(Logged, m => m.Type == LogType.Log && m.Text == "Radar: sweep");
        Assert.Contains(Logged, m => m.Type == LogType.Error && m.Text == "Radar: jammed");
        Assert.Contains(Logged, m => m.Type == LogType.Log && m.Text == "Radar: 3 contacts at 1.5");
        Assert.Contains(Logged, m => m.Type == LogType.Warning && m.Text == "untagged 7");
        Assert.Contains(Logged, m => m.Type == LogType.Exception && m.Text.Contains("burnt", StringComparison.Ordinal));
        Assert.True(custom.IsLogTypeAllowed(LogType.Log));
    }

    [Fact]
    public void The_session_debug_log_writes_tag_and_message()
    {
        SessionDebugLog.Log("Match", "round 2");
        Assert.Contains("Match: round 2", Infos);
    }

    [Fact]
    public void A_dump_writes_the_header_and_the_buffer_once_and_an_empty_log_writes_nothing()
    {
        using var folder = new TempFolder();
        var previous = Application.Current;
        Application.Current = new ApplicationInfo(folder.Path);
        try
        {
            var log = new DumpLog("Net");
            // Nothing has been written yet, so this must return before it creates the Logs folder.
            log.Dump();
            Assert.False(Directory.Exists(Path.Combine(folder.Path, "Logs")));

            log.Data.WriteLine("12 | 0.2 | joined");
            log.Data.Write("13 | 0.3 | left");
            // The header is added after the data but has to come out above it, below the column
            // titles and the separator. The last line was added with Write, so the file ends
            // without a line break.
            log.Data.AddHeader("session 4");
            // The exact comparison of the file below also proves that this text does not reach it.
            log.Message("ignored");
            // The time passed in names the file: 4 March 2026, 05:06:07 becomes 260304_050607.
            log.Dump(new DateTime(2026, 3, 4, 5, 6, 7));

            string file = Path.Combine(folder.Path, "Logs", "Net", "Net_260304_050607.txt");
            string nl = Environment.NewLine;
            Assert.Equal("Frame      | Time       | Message" + nl + DumpLog.Separator + nl + "session 4" + nl + "12 | 0.2 | joined" + nl + "13 | 0.3 | left",
                File.ReadAllText(file));
            // A successful dump empties the buffer, so the next one does not write the same lines
            // again.
            Assert.True(log.Data.IsEmpty);
        }
        finally
        {
            Application.Current = previous;
        }
    }

    [Fact]
    public void A_dump_that_cannot_make_its_folder_logs_it_and_keeps_the_buffer()
    {
        using var folder = new TempFolder();
        // A file where the logs folder should be.
        File.WriteAllText(Path.Combine(folder.Path, "Logs"), "");
        var previous = Application.Current;
        Application.Current = new ApplicationInfo(folder.Path);
        try
        {
            var log = new DumpLog("Net");
            log.Data.Write("kept");
            // The failure must come out as a logged error and not as an exception, and the buffer
            // keeps its text so that it is not lost.
            log.Dump();
            Assert.Contains(Errors, e => e.StartsWith(DumpLog.CannotDumpPrefix, StringComparison.Ordinal));
            Assert.Equal("kept", log.Data.GetData());
        }
        finally
        {
            Application.Current = previous;
        }
    }
}
