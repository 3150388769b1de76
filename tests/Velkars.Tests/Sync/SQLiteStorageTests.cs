/*
 * Exercises the SQLite store for the command log, the user profile and string pairs against a real
 * database file in a temporary folder. xunit builds a new instance for each test case, so every
 * case starts with a fresh file, its own open storage and an empty error list. Tests write and
 * read through the storage, and the layout and change-detection tests also look at the same file
 * over a second connection. Errors that the storage reports instead of throwing arrive through its
 * callback and collect in one list for the assertions.
 */
using SQLite;
using Velkars.Sync.Storage;

namespace Velkars.Tests.Sync;

public sealed class SQLiteStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(string Tag, string Text)> _errors = new();
    private readonly SQLiteStorage _storage;

    public SQLiteStorageTests()
    {
        _storage = Open();
    }

    public void Dispose()
    {
        // The storage closes first because its database file lies inside the folder, and Windows
        // refuses to delete a file that is still open.
        _storage.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each call opens another storage on the same file and sends its errors to the shared list,
    /// which lets the reopening test see what an earlier instance left on disk.
    /// </summary>
    private SQLiteStorage Open() => new(_folder.File(SQLiteStorage.DefaultFileName), (tag, text) => _errors.Add((tag, text)));

    /// <summary>
    /// Both unsigned values exceed int.MaxValue and the timestamp needs 64 bits, so a column read
    /// back as a signed 32-bit number would show up as a wrong value. The serial is mixed into the
    /// data and the timestamp: Cmd(4) carries the bytes 4, 1, 2 and a timestamp ending in 4, which
    /// ties a row read back to its serial.
    /// </summary>
    private static Command Cmd(int serial, int? hash = null) => new()
    {
        SerialNumber = serial,
        SerializedCommandData = [(byte)serial, 1, 2],
        SharedLogicCrc = 4_000_000_000u,
        DefinitionsVersion = uint.MaxValue,
        Hash = hash,
        Timestamp = 638_000_000_000_000_000L + serial,
    };

    private void AddRange(params int[] serials)
    {
        foreach (int s in serials) _storage.AddCommand(Cmd(s));
    }

    private sealed class ColumnRow
    {
        public string name { get; set; } = "";
        public string type { get; set; } = "";
        public int pk { get; set; }
        public int nn { get; set; }
    }

    [Fact]
    public void Tables_columns_and_indexes_have_the_stored_layout()
    {
        // The constructor has already opened the storage on this file, so the tables exist by the
        // time this second connection looks.
        using var db = new SQLiteConnection(_folder.File(SQLiteStorage.DefaultFileName));
        string Sql(string name) => db.ExecuteScalar<string>("select sql from sqlite_master where name = ?", name);
        // Builds one text per table in column order. A column with type integer, pk 1 and nn 1
        // becomes "SerialNumber integer pk not null", so a renamed, reordered or retyped column
        // changes the string.
        string Columns(string table) => string.Join(", ", db.Query<ColumnRow>("select name, type, pk, \"notnull\" as nn from pragma_table_info(?)", table)
            .Select(c => c.name + " " + c.type + (c.pk == 1 ? " pk" : "") + (c.nn == 1 ? " not null" : "")));
        Assert.Equal("SerialNumber integer pk not null, SerializedCommandData blob, SharedLogicCrc bigint, " +
                     "DefinitionsVersion bigint, Hash integer, Timestamp bigint", Columns("Command"), ignoreCase: true);
        Assert.Equal("Id integer pk not null, Data blob", Columns("UserProfile"), ignoreCase: true);
        Assert.Equal("Key varchar pk not null, Value varchar", Columns("StringPair"), ignoreCase: true);
        Assert.Contains("create unique index", Sql("Command_SerialNumber"), StringComparison.OrdinalIgnoreCase);
        Assert.Contains("create unique index", Sql("StringPair_Key"), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_older_table_gains_missing_columns_and_keeps_its_rows()
    {
        // A file of its own, apart from the one the fixture's storage has open, so that the old
        // layout is in place before any storage sees it.
        string path = _folder.File("old.sqlite");
        using (var db = new SQLiteConnection(path))
        {
            // Only two of the six columns exist here, and the raw insert leaves one row that must
            // survive the upgrade.
            db.Execute("create table \"Command\"(\"SerialNumber\" integer primary key not null, \"SerializedCommandData\" blob)");
            db.Execute("insert into \"Command\" values (7, x'0102')");
        }
        // Opening the storage is what adds the columns. Errors are dropped here, so a failed
        // upgrade shows only through the assertions below.
        using var storage = new SQLiteStorage(path, (_, _) => { });
        Command row = Assert.Single(storage.GetCommands(0, 100));
        Assert.Equal(7, row.SerialNumber);
        // A row written before the column existed holds NULL there, which reads as null and not as
        // zero.
        Assert.Null(row.Hash);
        // Writing and reading a non-null Hash shows that the added column really stores values.
        storage.AddCommand(Cmd(8, 5));
        Assert.Equal(5, storage.GetCommands(8, 8)[0].Hash);
    }

    [Fact]
    public void An_empty_log_reads_as_empty_and_zero()
    {
        Assert.False(_storage.IsHaveAnyCommands);
        // Zero is the answer for both ends of an empty log, so IsHaveAnyCommands is the direct way
        // to tell that there are no rows.
        Assert.Equal(0, _storage.FirstCommandSerial);
        Assert.Equal(0, _storage.LastCommandSerial);
        Assert.Empty(_storage.GetCommands(0, 0));
        Assert.Equal(0, _storage.RemoveCommandsRange(0, 0));
        Assert.True(_storage.IsStorageEmpty);
    }

    [Fact]
    public void Commands_round_trip_every_field_and_come_back_inclusive_and_ascending()
    {
        // The serials go in shuffled so that ascending output cannot be mere insertion order. 3
        // and 9 lie just outside the range 4 to 8 read below, which checks both of its ends.
        AddRange(9, 3, 7, 5, 4, 8, 6);
        _storage.AddCommand(Cmd(10, hash: -123));
        List<Command> got = _storage.GetCommands(4, 8);
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, got.Select(c => c.SerialNumber));
        Command four = got[0];
        Assert.Equal(new byte[] { 4, 1, 2 }, four.SerializedCommandData);
        Assert.Equal(4_000_000_000u, four.SharedLogicCrc);
        Assert.Equal(uint.MaxValue, four.DefinitionsVersion);
        Assert.Null(four.Hash);
        Assert.Equal(638_000_000_000_000_004L, four.Timestamp);
        Assert.Equal(-123, _storage.GetCommands(10, 10)[0].Hash);
        Assert.Equal(3, _storage.FirstCommandSerial);
        Assert.Equal(10, _storage.LastCommandSerial);
        Assert.True(_storage.IsHaveAnyCommands);
    }

    /// <summary>
    /// The rows cover an inner range, a reversed range that matches nothing, a range below the log,
    /// and one wider than the log that removes all seven rows.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 3, new[] { 3, 4, 8, 9 })]
    [InlineData(7, 5, 0, new[] { 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0, 0, 0, new[] { 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(1, 100, 7, new int[0])]
    public void RemoveCommandsRange_deletes_the_inclusive_range_and_counts_it(int from, int to, int removed, int[] left)
    {
        AddRange(3, 4, 5, 6, 7, 8, 9);
        Assert.Equal(removed, _storage.RemoveCommandsRange(from, to));
        // Reading the widest possible range shows every remaining row, so a deletion outside the
        // requested range would be caught too.
        Assert.Equal(left, _storage.GetCommands(int.MinValue, int.MaxValue).Select(c => c.SerialNumber));
    }

    [Fact]
    public void A_duplicate_serial_is_logged_and_the_first_row_stays()
    {
        _storage.AddCommand(Cmd(5, 1));
        // The different Hash reveals which row survived. Outside a transaction the duplicate does
        // not throw: it reaches the error callback and the stored row keeps Hash 1.
        _storage.AddCommand(new Command { SerialNumber = 5, Hash = 2 });
        Assert.Equal(1, _storage.GetCommands(5, 5).Single().Hash);
        var (tag, text) = Assert.Single(_errors);
        Assert.Equal("Storage", tag);
        Assert.StartsWith("AddCommand: ", text);
    }

    [Fact]
    public void Profile_and_strings_read_back_with_their_defaults()
    {
        // Setting null counts as having no profile, so the storage must still report itself empty.
        _storage.UserProfile = null;
        Assert.True(_storage.IsStorageEmpty);
        _storage.UserProfile = [1, 2, 3];
        // The second assignment replaces the first value; the next check would fail if the earlier
        // bytes were kept or extended.
        _storage.UserProfile = [4, 5];
        Assert.Equal(new byte[] { 4, 5 }, _storage.UserProfile);
        Assert.False(_storage.IsStorageEmpty);

        // A stored empty string is treated like a missing one on reading, so the caller's default
        // comes back.
        _storage.SetString("PlayerId", "");
        Assert.Equal("dflt", _storage.GetString("PlayerId", "dflt"));
        _storage.SetString("PlayerId", "a-b");
        Assert.Equal("a-b", _storage.GetString("PlayerId", "dflt"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void SetString_skips_an_unchanged_value()
    {
        _storage.SetString("PlayerId", "x");
        using var observer = new SQLiteConnection(_folder.File(SQLiteStorage.DefaultFileName));
        // data_version moves for an observing connection whenever another connection commits a change.
        long Version() => observer.ExecuteScalar<long>("pragma data_version");
        // The counter has meaning only when compared within one connection, so both readings must
        // come from the same observer.
        long before = Version();
        _storage.SetString("PlayerId", "x");
        Assert.Equal(before, Version());
        _storage.SetString("PlayerId", "y");
        Assert.NotEqual(before, Version());
    }

    [Fact]
    public void Data_survives_closing_and_reopening()
    {
        _storage.BeginTransaction();
        AddRange(1, 2);
        _storage.UserProfile = [9];
        Assert.True(_storage.Commit());
        // Closing here makes the next storage read from disk. The fixture disposes this same
        // instance again at the end, so a second Dispose has to be harmless.
        _storage.Dispose();
        using var again = Open();
        Assert.Equal(2, again.LastCommandSerial);
        Assert.Equal(new byte[] { 9 }, again.UserProfile);
    }

    [Fact]
    public void A_second_BeginTransaction_is_refused_and_the_first_stays_open()
    {
        _storage.BeginTransaction();
        _storage.AddCommand(Cmd(1));
        // The refusal must not disturb the open transaction: the row added before it is still
        // committed below.
        var e = Assert.Throws<InvalidOperationException>(_storage.BeginTransaction);
        Assert.Equal("Cannot begin a transaction while already in a transaction.", e.Message);
        Assert.True(_storage.IsInTransaction);
        Assert.True(_storage.Commit());
        Assert.True(_storage.Commit()); // nothing open: does nothing
        Assert.Equal(1, _storage.LastCommandSerial);
    }

    [Fact]
    public void A_failed_insert_rolls_the_whole_transaction_back_and_Commit_reports_it()
    {
        // Written outside any transaction, this command and profile are the state the rollback has
        // to return to.
        _storage.AddCommand(Cmd(3));
        _storage.UserProfile = [3];

        _storage.BeginTransaction();
        _storage.AddCommand(Cmd(4));
        _storage.AddCommand(Cmd(3));   // already logged: fails
        _storage.AddCommand(Cmd(5));   // skipped: the transaction is gone
        _storage.UserProfile = [5];    // skipped too: no profile without its commands
        // The failure is remembered after the rollback, so Commit can return false although no
        // transaction is open any more.
        Assert.True(_storage.TransactionFailed);
        Assert.False(_storage.Commit());

        // Serial 4 was undone and serial 5 never written, although neither was a duplicate.
        // Storing 5 alone would have left a gap in the log.
        Assert.Equal(new[] { 3 }, _storage.GetCommands(0, 10).Select(c => c.SerialNumber));
        Assert.Equal(new byte[] { 3 }, _storage.UserProfile);
        Assert.Contains(_errors, e => e.Text.StartsWith("AddCommand: ") && e.Text.EndsWith("(transaction rolled back)"));

        // The storage is usable again at once.
        _storage.BeginTransaction();
        _storage.AddCommand(Cmd(4));
        Assert.True(_storage.Commit());
        Assert.Equal(4, _storage.LastCommandSerial);
    }

    [Fact]
    public void An_exception_in_a_write_rolls_back_so_a_new_transaction_can_begin()
    {
        _storage.BeginTransaction();
        _storage.AddCommand(Cmd(1));
        // Unlike a duplicate serial, a null command throws to the caller, yet the transaction is
        // rolled back all the same.
        Assert.Throws<ArgumentNullException>(() => _storage.AddCommand(null!));
        Assert.False(_storage.IsInTransaction);
        // With nothing open Commit normally returns true; here it returns false because the last
        // transaction was lost.
        Assert.False(_storage.Commit());
        _storage.BeginTransaction();
        _storage.AddCommand(Cmd(2));
        Assert.True(_storage.Commit());
        Assert.Equal(new[] { 2 }, _storage.GetCommands(0, 10).Select(c => c.SerialNumber));
    }

    [Fact]
    public void Rollback_discards_the_open_transaction()
    {
        _storage.BeginTransaction();
        _storage.AddCommand(Cmd(1));
        _storage.UserProfile = [1];
        _storage.Rollback();
        Assert.False(_storage.IsInTransaction);
        Assert.False(_storage.IsHaveAnyCommands);
        // This covers the profile as well as the commands, since a profile alone makes the storage
        // count as not empty.
        Assert.True(_storage.IsStorageEmpty);
        _storage.Rollback(); // nothing open: nothing happens
    }

    /// <summary>
    /// No property is marked as primary key, so the mapping gives DeleteRange no column to apply
    /// its range to.
    /// </summary>
    private sealed class NoKey
    {
        public int A { get; set; }
    }

    [Fact]
    public void DeleteRange_refuses_a_table_without_a_primary_key()
    {
        var e = Assert.Throws<SQLiteException>(() => _storage.DeleteRange<NoKey>(1, 2));
        Assert.Equal("DeleteRange: Cannot delete NoKey: it has no PK", e.Message);
    }
}
