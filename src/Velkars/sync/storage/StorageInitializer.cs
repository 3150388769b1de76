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
/// the next resolution tries again.
/// </summary>
public static class StorageInitializer
{
    public const string HolderName = "IStorage";

    private static IStorage? _cached;

    /// <summary>
    /// The one-time import of older save files, run by <see cref="TryInitStorage"/> after the storage is open;
    /// set by the legacy file storage.
    /// </summary>
    public static Action<IStorage>? LegacyImport { get; set; }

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
        SQLiteStorage storage;
        try
        {
            storage = Application.IsEditor
                ? SQLiteStorage.MakeDefaultStorage(folder, Crc32.HashToUInt32(Encoding.UTF8.GetBytes(Application.DataPath)).ToString())
                : SQLiteStorage.MakeDefaultStorage(folder);
        }
        catch (SQLite.SQLiteException e)
        {
            // The file is left as it is (nothing is deleted); the next resolution tries again.
            Log.Error("Can't open the save database in " + folder + ": " + e.Message);
            throw;
        }
        _cached = storage;
        var holder = new GameObject(HolderName);
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<Velkars.Common.DisposableHandler>().Content = new ReleaseOnDispose(storage);
        return storage;
    }

    // Disposing the storage through its holder also forgets the cached instance, so a later run of the host opens it again.
    private sealed class ReleaseOnDispose(SQLiteStorage storage) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(_cached, storage))
                _cached = null;
            storage.Dispose();
        }
    }
}
