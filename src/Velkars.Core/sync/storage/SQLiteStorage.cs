using SQLite;
using Velkars.Sync.Logging;
using Velkars.Engine.Core;

namespace Velkars.Sync.Storage;

/// <summary>
/// <see cref="IStorage"/> on one SQLite database file ("database.sqlite" in the data folder), with the tables
/// <c>Command</c>, <c>UserProfile</c> and <c>StringPair</c>. SQLite errors of the writing and reading operations
/// are logged (tag "Storage") and turned into a neutral result; inside a transaction a failed write also rolls
/// the transaction back (see <see cref="IStorage"/>). Any other error, and the errors of the command queries,
/// reach the caller; an error that leaves a write inside a transaction rolls it back first.
/// </summary>
public sealed class SQLiteStorage : IStorage
{
    public const string LogTag = "Storage";
    public const string DefaultFileName = "database.sqlite";
    public const string SuffixedFileName = "database{0}.sqlite";
    private const int ProfileRowId = 1;

    private const string CreateCommandTable =
        "create table if not exists \"Command\"(\"SerialNumber\" integer primary key not null, " +
        "\"SerializedCommandData\" blob, \"SharedLogicCrc\" bigint, \"DefinitionsVersion\" bigint, " +
        "\"Hash\" integer, \"Timestamp\" bigint)";

    private readonly SQLiteConnection _db;
    private readonly Action<string, string> _logException;
    private bool _transactionFailed;

    /// <summary>Opens (creating when missing) the database at <paramref name="path"/> and its tables and indexes.</summary>
    /// <param name="logException">Where errors go (tag, text); by default the server log at level Exception.</param>
    public SQLiteStorage(string path, Action<string, string>? logException = null)
    {
        _logException = logException ?? ((tag, text) => ServerLog.Report(LogLevel.Exception, tag, text));
        Path = path;
        _db = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create,
            storeDateTimeAsTicks: true);
        try
        {
            // A database another process holds for a moment is waited for, not taken for a damaged one.
            _db.BusyTimeout = LockWait;
            // A new database gets the column types its readers expect (64-bit columns declared bigint); the
            // mapping's creation then adds the indexes and any column an older table lacks. Nothing is dropped.
            QuickCheck();
            _db.Execute(CreateCommandTable);
            _db.CreateTable<Row>();
            _db.CreateTable<UserProfileRow>();
            _db.CreateTable<StringPairRow>();
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>How long an open or a write waits for a database another process has locked (tests shorten it).</summary>
    private static readonly WorldLocal<TimeSpan> LockWaitSlot = new(static () => TimeSpan.FromSeconds(3), heldByHost: true);
    public static TimeSpan LockWait { get => LockWaitSlot.Value; set => LockWaitSlot.Value = value; }

    /// <summary>True for the errors of a database that another process holds locked (busy or locked), not a damaged one.</summary>
    public static bool IsLocked(SQLiteException e) => e.Result is SQLite3.Result.Busy or SQLite3.Result.Locked;

    /// <summary>A storage that keeps everything in memory for this run only (nothing reaches any file).</summary>
    public static SQLiteStorage InMemory() => new(":memory:");

    /// <summary>
    /// SQLite's quick integrity check: a file whose pages or indexes are damaged is refused like one that does not
    /// open at all, before anything is read from it or written into it.
    /// </summary>
    private void QuickCheck()
    {
        List<string> problems = _db.QueryScalars<string>("pragma quick_check(5)");
        if (problems.Count == 1 && problems[0] == "ok")
            return;
        throw SQLiteException.New(SQLite3.Result.Corrupt, "the integrity check failed: " + string.Join("; ", problems));
    }

    /// <summary>The storage at the data folder + "/database.sqlite".</summary>
    public static SQLiteStorage MakeDefaultStorage(string dataFolder) =>
        new(System.IO.Path.Combine(dataFolder, DefaultFileName));

    /// <summary>The storage at the data folder + "/database{suffix}.sqlite".</summary>
    public static SQLiteStorage MakeDefaultStorage(string dataFolder, string pathSuffix) =>
        new(System.IO.Path.Combine(dataFolder, string.Format(SuffixedFileName, pathSuffix)));

    // ---- transactions ----

    public bool IsInTransaction => _db.IsInTransaction;

    public bool TransactionFailed => _transactionFailed;

    public void BeginTransaction()
    {
        try
        {
            _db.BeginTransaction();
            _transactionFailed = false;
        }
        catch (SQLiteException e)
        {
            _logException("SQLiteStorage.BeginTransaction", e.Message);
        }
    }

    public bool Commit()
    {
        if (_transactionFailed)
        {
            _transactionFailed = false;
            return false;
        }
        if (!_db.IsInTransaction)
            return true;
        try
        {
            _db.Commit();
            return true;
        }
        catch (SQLiteException e)
        {
            _logException("SQLiteStorage.Commit", e.Message);
            RollbackQuietly();
            return false;
        }
    }

    public void Rollback()
    {
        _transactionFailed = false;
        RollbackQuietly();
    }

    private void RollbackQuietly()
    {
        try
        {
            _db.Rollback();
        }
        catch (SQLiteException e)
        {
            // SQLite may already have ended the transaction itself (for example on a full disk).
            _logException("SQLiteStorage.Rollback", e.Message);
        }
    }

    /// <summary>
    /// Runs one write. An SQLite error is logged with <paramref name="errorPrefix"/>; inside a transaction it rolls
    /// the transaction back. Any other error rolls an open transaction back and is thrown on.
    /// </summary>
    private T Write<T>(string errorPrefix, T neutral, Func<T> write)
    {
        if (_transactionFailed)
        {
            _logException(LogTag, errorPrefix + "skipped: the transaction was rolled back after an earlier error");
            return neutral;
        }
        try
        {
            return write();
        }
        catch (SQLiteException e)
        {
            bool inTransaction = _db.IsInTransaction;
            _logException(LogTag, errorPrefix + e.Message + (inTransaction ? " (transaction rolled back)" : ""));
            if (inTransaction)
            {
                RollbackQuietly();
                _transactionFailed = true;
            }
            return neutral;
        }
        catch
        {
            if (_db.IsInTransaction)
            {
                RollbackQuietly();
                _transactionFailed = true;
            }
            throw;
        }
    }

    // ---- command log ----

    public void AddCommand(Command command)
    {
        Write("AddCommand: ", 0, () => _db.Insert(Row.From(command ?? throw new ArgumentNullException(nameof(command)))));
    }

    public List<Command> GetCommands(int serialFrom, int serialTo) =>
        _db.Query<Row>("select * from \"Command\" where \"SerialNumber\" >= ? and \"SerialNumber\" <= ? order by \"SerialNumber\"",
                serialFrom, serialTo)
            .Select(r => r.ToCommand())
            .ToList();

    public bool IsHaveAnyCommands => _db.ExecuteScalar<int>("select count(SerialNumber) from Command") > 0;

    public int FirstCommandSerial => IsHaveAnyCommands ? _db.ExecuteScalar<int>("select min(SerialNumber) from Command") : 0;

    public int LastCommandSerial => IsHaveAnyCommands ? _db.ExecuteScalar<int>("select max(SerialNumber) from Command") : 0;

    public int RemoveCommandsRange(int serialFrom, int serialTo)
    {
        if (serialFrom == 0 && serialTo == 0)
            return 0;
        return Write("RemoveCommand: ", 0, () => DeleteRange<Row>(serialFrom, serialTo));
    }

    /// <summary>Deletes the rows of <typeparamref name="T"/>'s table whose primary key lies in [from, to].</summary>
    public int DeleteRange<T>(int from, int to)
    {
        TableMapping map = _db.GetMapping<T>();
        TableMapping.Column pk = map.PK ?? throw SQLiteException.New(SQLite3.Result.Error,
            "DeleteRange: Cannot delete " + map.TableName + ": it has no PK");
        string sql = string.Format("delete from \"{0}\" where \"{1}\" >= ? and \"{1}\" <= ?", map.TableName, pk.Name);
        return _db.Execute(sql, from, to);
    }

    // ---- profile ----

    public byte[]? UserProfile
    {
        get
        {
            try
            {
                return _db.Find<UserProfileRow>(ProfileRowId)?.Data;
            }
            catch (SQLiteException e)
            {
                _logException(LogTag, e.Message);
                return null;
            }
        }
        set => Write("UserProfile.set", 0, () => _db.InsertOrReplace(new UserProfileRow { Id = ProfileRowId, Data = value }));
    }

    public bool IsStorageEmpty => UserProfile == null;

    // ---- named strings ----

    public void SetString(string key, string? val)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (string.Equals(GetString(key, ""), val, StringComparison.Ordinal))
            return;
        Write("SetString", 0, () => _db.InsertOrReplace(new StringPairRow { Key = key, Value = val }));
    }

    public string? GetString(string key, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            StringPairRow? row = _db.Find<StringPairRow>(key);
            return row == null ? defaultValue : row.Value;
        }
        catch (SQLiteException e)
        {
            _logException(LogTag, "GetString" + e.Message);
            return defaultValue;
        }
    }

    /// <summary>True once the database was closed.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        _db.Dispose();
    }

    // ---- tables ----

    /// <summary>A row of the table <c>Command</c>.</summary>
    [Table("Command")]
    public sealed class Row
    {
        [PrimaryKey, Unique] public int SerialNumber { get; set; }
        public byte[]? SerializedCommandData { get; set; }
        // Unsigned 32-bit values, kept as their non-negative value in 64-bit columns.
        public long SharedLogicCrc { get; set; }
        public long DefinitionsVersion { get; set; }
        public int? Hash { get; set; }
        public long Timestamp { get; set; }

        public static Row From(Command c) => new()
        {
            SerialNumber = c.SerialNumber,
            SerializedCommandData = c.SerializedCommandData,
            SharedLogicCrc = c.SharedLogicCrc,
            DefinitionsVersion = c.DefinitionsVersion,
            Hash = c.Hash,
            Timestamp = c.Timestamp,
        };

        public Command ToCommand() => new()
        {
            SerialNumber = SerialNumber,
            SerializedCommandData = SerializedCommandData,
            SharedLogicCrc = unchecked((uint)SharedLogicCrc),
            DefinitionsVersion = unchecked((uint)DefinitionsVersion),
            Hash = Hash,
            Timestamp = Timestamp,
        };
    }

    /// <summary>The row of the table <c>UserProfile</c>; only <c>Id</c> 1 is used.</summary>
    [Table("UserProfile")]
    public sealed class UserProfileRow
    {
        [PrimaryKey] public int Id { get; set; }
        public byte[]? Data { get; set; }
    }

    /// <summary>A row of the table <c>StringPair</c>.</summary>
    [Table("StringPair")]
    public sealed class StringPairRow
    {
        [PrimaryKey, Unique] public string Key { get; set; } = "";
        public string? Value { get; set; }
    }
}
