using System.IO.Hashing;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;

namespace Velkars.Sync.Storage;

/// <summary>
/// Registers and opens the save storage. The storage is created on the first resolution of <see cref="IStorage"/>,
/// once per run, and hangs on a persistent object "IStorage" whose <see cref="Velkars.Common.DisposableHandler"/> closes the
/// database when the object is destroyed at the end of the run. A storage that cannot be opened is not kept:
/// the next resolution tries again. An unopenable file (one that does not open or fails the quick integrity
/// check) is kept aside and replaced by a new database; <see cref="PendingNotice"/> says what the player must be told.
/// </summary>
public static class StorageInitializer
{
    public const string HolderName = "IStorage";

    private static readonly WorldLocal<IStorage?> CachedSlot = new(static () => default!, heldByHost: true);
    private static IStorage? _cached { get => CachedSlot.Value; set => CachedSlot.Value = value; }
    private static readonly WorldLocal<string?> LockedPathSlot = new(static () => default!, heldByHost: true);
    private static string? _lockedPath { get => LockedPathSlot.Value; set => LockedPathSlot.Value = value; }
    private static readonly WorldLocal<Velkars.Common.DisposableHandler?> HolderSlot = new(static () => default!, heldByHost: true);
    private static Velkars.Common.DisposableHandler? _holder { get => HolderSlot.Value; set => HolderSlot.Value = value; }

    /// <summary>
    /// The one-time import of older save files, run by <see cref="TryInitStorage"/> after the storage is open;
    /// set by the legacy file storage.
    /// </summary>
    private static readonly WorldLocal<Action<IStorage>?> LegacyImportSlot = new(static () => default!, heldByHost: true);
    public static Action<IStorage>? LegacyImport { get => LegacyImportSlot.Value; set => LegacyImportSlot.Value = value; }

    /// <summary>Registers the default provider unless the container already has one for <see cref="IStorage"/>.</summary>
    public static void TryRegisterDefaultSqLiteStorage(Container? container = null)
    {
        container ??= ContainerHolder.Container;
        if (container.IsRegistred<IStorage>())
            return;
        container.RegisterCustom<IStorage>(GetOrCreate);
    }

    /// <summary>Registers the default provider, replacing any earlier registration (used by the start-up).</summary>
    public static void RegisterDefault(Container container) => container.RegisterCustom<IStorage>(GetOrCreate);

    /// <summary>Registers, opens the storage and runs the one-time import; calling it again is harmless.</summary>
    public static IStorage? TryInitStorage()
    {
        TryRegisterDefaultSqLiteStorage();
        IStorage? storage = ContainerHolder.Container.Resolve<IStorage>();
        if (storage != null)
            LegacyImport?.Invoke(storage);
        return storage;
    }

    private static IStorage GetOrCreate()
    {
        if (_cached != null)
            return _cached;
        string folder = Application.PersistentDataPath;
        string path = Application.IsEditor
            ? System.IO.Path.Combine(folder, string.Format(SQLiteStorage.SuffixedFileName, Crc32.HashToUInt32(Encoding.UTF8.GetBytes(Application.DataPath))))
            : System.IO.Path.Combine(folder, SQLiteStorage.DefaultFileName);
        SQLiteStorage storage;
        try
        {
            storage = new SQLiteStorage(path);
        }
        catch (SQLite.SQLiteException e) when (SQLiteStorage.IsLocked(e))
        {
            // Another copy of the game holds it: nothing is renamed or replaced; this run keeps its play in memory
            // only and the player is told to close the other copy.
            Log.Error("The save database " + path + " is locked by another running copy of the game (" + e.Message +
                      "); it is left as it is and this run's play is not saved");
            Raise(StorageNotice.Locked);
            storage = SQLiteStorage.InMemory();
            _lockedPath = path;
        }
        catch (SQLite.SQLiteException e)
        {
            Log.Error("Can't open the save database in " + folder + ": " + e.Message);
            storage = ReplaceUnopenable(path);
        }
        _cached = storage;
        var holder = new GameObject(HolderName);
        EngineObject.DontDestroyOnLoad(holder);
        _holder = holder.AddComponent<Velkars.Common.DisposableHandler>();
        _holder.Content = new ReleaseOnDispose(storage);
        return storage;
    }

    /// <summary>Whether this run plays on a stand-in in memory because another copy of the game held the save database.</summary>
    public static bool PlaysOnLockedFallback => _lockedPath != null && _cached != null;

    /// <summary>
    /// Tries again to open the save database another copy held: on success it takes the in-memory stand-in's place
    /// (the next resolution of <see cref="IStorage"/> gives it; whoever holds the stand-in must take it again) and is
    /// returned; null while it is still locked or there is nothing to retry. Nothing is renamed either way.
    /// </summary>
    public static IStorage? RetryLocked()
    {
        if (_lockedPath is not { } path || _cached == null)
            return null;
        SQLiteStorage opened;
        try
        {
            opened = new SQLiteStorage(path);
        }
        catch (SQLite.SQLiteException e) when (SQLiteStorage.IsLocked(e))
        {
            Log.Error("The save database " + path + " is still locked by another running copy of the game (" + e.Message + ")");
            return null;
        }
        IStorage stand = _cached;
        _cached = opened;
        _lockedPath = null;
        if (_holder != null && EngineObject.IsValid(_holder))
            _holder.Content = new ReleaseOnDispose(opened);
        (stand as IDisposable)?.Dispose();
        Log.Info("The save database " + path + " is free again: this run plays on it");
        return opened;
    }

    /// <summary>
    /// Keeps an unopenable database file aside (renamed beside it, with its journal files) and opens a new one in
    /// its place; the player is told either way. When the file cannot be moved or the new one cannot be made, the
    /// error goes on to the caller and this run plays without a save, which the player is told too.
    /// </summary>
    private static SQLiteStorage ReplaceUnopenable(string path)
    {
        string aside;
        try
        {
            aside = KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The unopenable save database " + path + " could not be kept aside, nothing is saved in this run: " + e.Message);
            Raise(StorageNotice.NotSaved);
            throw;
        }
        try
        {
            var storage = new SQLiteStorage(path);
            Log.Error("The unopenable save database is kept as " + aside + "; a new one was made in its place");
            Raise(StorageNotice.Replaced);
            return storage;
        }
        catch (Exception e) when (e is SQLite.SQLiteException or IOException or UnauthorizedAccessException)
        {
            Log.Error("A new save database could not be made in place of the unopenable one, nothing is saved in this run: " + e.Message);
            Raise(StorageNotice.NotSaved);
            throw;
        }
    }

    /// <summary>Moves the database file and its journals to a free name "…sqlite.unreadable-TIME[-N]"; returns the new file's path.</summary>
    public static string KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, aside);
        foreach (string journal in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(path + journal))
                File.Move(path + journal, aside + journal);
        return aside;
    }

    /// <summary>What the player must be told about the save database of this run, kept until the start-up shows it.</summary>
    private static readonly WorldLocal<StorageNotice> PendingNoticeSlot = new(static () => default!, heldByHost: true);
    public static StorageNotice PendingNotice { get => PendingNoticeSlot.Value; private set => PendingNoticeSlot.Value = value; }

    private static void Raise(StorageNotice notice)
    {
        if (PendingNotice is StorageNotice.NotSaved or StorageNotice.Locked)
            return;   // the worst news stays
        PendingNotice = notice;
    }

    /// <summary>The pending notice, cleared: the caller tells the player.</summary>
    public static StorageNotice TakeNotice()
    {
        StorageNotice notice = PendingNotice;
        PendingNotice = StorageNotice.None;
        return notice;
    }

    // Disposing the storage through its holder also forgets the cached instance, so a later run of the host opens it again.
    private sealed class ReleaseOnDispose(SQLiteStorage storage) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(_cached, storage))
            {
                _cached = null;
                _lockedPath = null;
            }
            storage.Dispose();
        }
    }
}

/// <summary>What happened to the save database when it was opened.</summary>
public enum StorageNotice
{
    None = 0,
    /// <summary>The file could not be used: it is kept aside and play is saved in a new database.</summary>
    Replaced = 1,
    /// <summary>No database could be opened: this run's play is not saved.</summary>
    NotSaved = 2,
    /// <summary>Another running copy of the game holds the database: it is left alone and this run's play is not saved.</summary>
    Locked = 3,
}
