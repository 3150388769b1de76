using Velkars.Sync.Storage;

namespace Velkars.Tests.Sync;

/// <summary>
/// The entry point of this test assembly when it is run as a program: "storage-crash-child DB MODE" writes
/// transactions of 1,000 command rows plus the profile (the last serial as text) to the database at DB until it
/// is killed, telling the parent on standard output where it is. In MODE "pause" it stops in the middle of its
/// third transaction and waits to be killed.
/// </summary>
public static class StorageCrashChild
{
    public const string Verb = "storage-crash-child";
    public const int RowsPerTransaction = 1000;
    /// <summary>The child ends by itself after this many transactions, so one whose parent died (and so never
    /// kills it) does not write for ever; the tests kill it within three.</summary>
    public const int MaxTransactions = 200;

    public static int Main(string[] args)
    {
        if (args.Length >= 4 && args[0] == SyncSessionChild.Verb)
            return SyncSessionChild.Run(args);
        if (args.Length < 3 || args[0] != Verb)
            return 0;
        using var storage = new SQLiteStorage(args[1], (tag, text) => Console.Error.WriteLine(tag + " " + text));
        bool pause = args[2] == "pause";
        int serial = storage.LastCommandSerial;
        for (int transaction = 1; transaction <= MaxTransactions; transaction++)
        {
            storage.BeginTransaction();
            for (int i = 1; i <= RowsPerTransaction; i++)
            {
                int s = serial + i;
                storage.AddCommand(new Command
                {
                    SerialNumber = s,
                    SerializedCommandData = BitConverter.GetBytes(s),
                    Hash = i == RowsPerTransaction ? s : null,
                    Timestamp = s,
                });
                if (i == RowsPerTransaction / 2)
                {
                    Console.Out.WriteLine("mid " + transaction);
                    Console.Out.Flush();
                    // Paused until killed; a closed input means the parent is gone.
                    if (pause && transaction == 3 && Console.In.ReadLine() == null)
                        return 3;
                }
            }
            serial += RowsPerTransaction;
            storage.UserProfile = System.Text.Encoding.ASCII.GetBytes(serial.ToString());
            if (!storage.Commit())
                return 2;
            Console.Out.WriteLine("committed " + serial);
            Console.Out.Flush();
        }
        return 0;
    }
}
