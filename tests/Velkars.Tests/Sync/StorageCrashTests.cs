/*
 * Checks that a process killed while writing to the save database leaves only whole transactions
 * behind. A theory starts this test assembly as a child program, follows its progress lines on
 * standard output and kills it at a chosen point. It then opens the same file in the test's own
 * process and compares rows, hash and profile. The child must be dead before the file is opened
 * again.
 */
using System.Diagnostics;
using System.Text;
using Velkars.Sync.Storage;

namespace Velkars.Tests.Sync;

public sealed class StorageCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static Process StartChild(string database, string mode)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The redirected input is never written to, so a child in "pause" mode blocks in its
        // ReadLine until it is killed; a closed input would let it exit with code 3.
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(StorageCrashChild).Assembly.Location);
        info.ArgumentList.Add(StorageCrashChild.Verb);
        info.ArgumentList.Add(database);
        info.ArgumentList.Add(mode);
        return Process.Start(info)!;
    }

    /// <summary>Reads the child's lines until <paramref name="until"/> matches one; fails on a silent end.</summary>
    private static void ReadUntil(Process child, Func<string, bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            string? line = child.StandardOutput.ReadLine();
            if (line == null)
                Assert.Fail("the child ended early: " + child.StandardError.ReadToEnd());
            if (until(line))
                return;
        }
        Assert.Fail("the child did not get there in time");
    }

    [Theory]
    [InlineData("pause", 0)]     // killed while its third transaction is half written
    [InlineData("run", 0)]       // killed at once after its second commit, wherever it is
    [InlineData("run", 37)]
    [InlineData("run", 150)]
    public void A_process_killed_mid_transaction_leaves_all_or_none_of_its_rows(string mode, int delayMs)
    {
        string database = _folder.File(SQLiteStorage.DefaultFileName);
        using (Process child = StartChild(database, mode))
        {
            try
            {
                // "mid 3" is printed after row 500 of the third transaction, so 2,500 rows have
                // been added but only 2,000 committed.
                ReadUntil(child, line => mode == "pause" ? line == "mid 3" : line == "committed 2000");
                if (delayMs > 0)
                    Thread.Sleep(delayMs);
            }
            finally
            {
                // Runs also when ReadUntil fails, so no child outlives the test, and the wait ends
                // its hold on the database before it is reopened.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }

        using var storage = new SQLiteStorage(database, (tag, text) => Assert.Fail(tag + " " + text));
        int last = storage.LastCommandSerial;
        List<Command> rows = storage.GetCommands(int.MinValue, int.MaxValue);
        Assert.True(last >= 2000, "the two committed transactions are kept, last = " + last);
        // Serials grow by 1,000 per commit, so a last serial of 2,500, for example, would mean
        // half a transaction survived.
        Assert.Equal(0, last % StorageCrashChild.RowsPerTransaction);
        if (mode == "pause")
            Assert.Equal(2000, last);
        Assert.Equal(Enumerable.Range(1, last), rows.Select(r => r.SerialNumber));
        // The child sets a hash only on row 1,000 of a transaction, so finding it proves that the
        // closing row arrived too.
        Assert.Equal(last, rows[^1].Hash);
        Assert.Equal(last.ToString(), Encoding.ASCII.GetString(storage.UserProfile!));

        // The reopened storage takes new transactions.
        storage.BeginTransaction();
        storage.AddCommand(new Command { SerialNumber = last + 1 });
        Assert.True(storage.Commit());
    }
}
