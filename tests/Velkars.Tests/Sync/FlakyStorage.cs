using Velkars.Sync.Storage;

namespace Velkars.Tests.Sync;

/// <summary>A save storage that passes everything to a real one, and fails one kind of write while told to.</summary>
public sealed class FlakyStorage(IStorage inner) : IStorage
{
    public enum Fault { None, CommitFalse, AddCommandThrows, ProfileThrows }

    public Fault Failing { get; set; }

    public void BeginTransaction() => inner.BeginTransaction();

    public bool Commit() => Failing == Fault.CommitFalse ? false : inner.Commit();

    public void Rollback() => inner.Rollback();

    public bool IsInTransaction => inner.IsInTransaction;

    public bool TransactionFailed => inner.TransactionFailed;

    public void AddCommand(Command command)
    {
        // The second row of a write fails, so that one row is already written when it does.
        if (Failing == Fault.AddCommandThrows && inner.IsInTransaction && command.Hash != null)
            throw new IOException("disk full");
        inner.AddCommand(command);
    }

    public List<Command> GetCommands(int serialFrom, int serialTo) => inner.GetCommands(serialFrom, serialTo);

    public bool IsHaveAnyCommands => inner.IsHaveAnyCommands;

    public int FirstCommandSerial => inner.FirstCommandSerial;

    public int LastCommandSerial => inner.LastCommandSerial;

    public int RemoveCommandsRange(int serialFrom, int serialTo) => inner.RemoveCommandsRange(serialFrom, serialTo);

    public byte[]? UserProfile
    {
        get => inner.UserProfile;
        set
        {
            if (Failing == Fault.ProfileThrows)
                throw new IOException("disk full");
            inner.UserProfile = value;
        }
    }

    public bool IsStorageEmpty => inner.IsStorageEmpty;

    public void SetString(string key, string? val) => inner.SetString(key, val);

    public string? GetString(string key, string? defaultValue) => inner.GetString(key, defaultValue);

    public void Dispose() => inner.Dispose();
}
