namespace Velkars.Sync.Storage;

/// <summary>
/// The save storage: the command log (commands the backend has not acknowledged yet), the last serialized
/// player profile and a few named strings. Transactions are single-level. A write that fails inside a
/// transaction rolls the whole transaction back: the later writes of that transaction are skipped and
/// <see cref="Commit"/> returns false, so a profile is never committed without its command rows. Main thread only.
/// </summary>
public interface IStorage : IDisposable
{
    /// <summary>Opens a transaction; throws <see cref="InvalidOperationException"/> when one is already open.</summary>
    void BeginTransaction();

    /// <summary>
    /// Makes the transaction's writes durable. False when nothing was committed because a write of the transaction
    /// failed (it was rolled back) or the commit itself failed; true otherwise, also when no transaction is open.
    /// </summary>
    bool Commit();

    /// <summary>Discards the open transaction's writes; nothing happens when none is open.</summary>
    void Rollback();

    /// <summary>True between <see cref="BeginTransaction"/> and <see cref="Commit"/> or <see cref="Rollback"/>.</summary>
    bool IsInTransaction { get; }

    /// <summary>True when a write of the open transaction failed and the transaction was rolled back.</summary>
    bool TransactionFailed { get; }

    /// <summary>Appends one command row (plain insert: a serial number already present is refused and logged).</summary>
    void AddCommand(Command command);

    /// <summary>The rows with serialFrom ≤ serial ≤ serialTo, ascending.</summary>
    List<Command> GetCommands(int serialFrom, int serialTo);

    bool IsHaveAnyCommands { get; }

    /// <summary>The lowest logged serial number; 0 when the log is empty.</summary>
    int FirstCommandSerial { get; }

    /// <summary>The highest logged serial number; 0 when the log is empty.</summary>
    int LastCommandSerial { get; }

    /// <summary>Deletes the rows with serialFrom ≤ serial ≤ serialTo and returns how many went; (0, 0) deletes nothing.</summary>
    int RemoveCommandsRange(int serialFrom, int serialTo);

    /// <summary>The serialized player profile, or null when none is stored.</summary>
    byte[]? UserProfile { get; set; }

    /// <summary>True when no profile is stored.</summary>
    bool IsStorageEmpty { get; }

    /// <summary>Stores a named string; an unchanged value is not written.</summary>
    void SetString(string key, string? val);

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key has none.</summary>
    string? GetString(string key, string? defaultValue);
}

/// <summary>A logged command as callers hand it in and get it back.</summary>
public sealed class Command
{
    /// <summary>The command's serial number in the player's command sequence; unique in the log.</summary>
    public int SerialNumber;
    /// <summary>The encoded command container, stored as it is.</summary>
    public byte[]? SerializedCommandData;
    /// <summary>The shared-logic checksum when the command was logged.</summary>
    public uint SharedLogicCrc;
    /// <summary>The definitions version when the command was logged.</summary>
    public uint DefinitionsVersion;
    /// <summary>The state control hash after this command; set on the last command of each write only.</summary>
    public int? Hash;
    /// <summary>The command's time in ticks of 100 ns.</summary>
    public long Timestamp;
}
