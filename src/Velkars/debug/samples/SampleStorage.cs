using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Sync.Storage;

namespace Velkars.Debug.Samples;

/// <summary>
/// The save storage of a feature-package sample: a database file of its own in the data folder's "samples" folder,
/// opened on first use. A sample runs over a profile of its own; without this its command processor would take the
/// game's save in the same data folder and write the sample's profile over the player's.
/// </summary>
public static class SampleStorage
{
    public const string FolderName = "samples";

    /// <summary>Registers the sample's storage as the container's <see cref="IStorage"/>.</summary>
    public static void Register(Container container, string sampleName)
    {
        SQLiteStorage? storage = null;
        container.RegisterCustom<IStorage>(() => storage ??= Open(sampleName));
    }

    public static string PathOf(string sampleName) =>
        Path.Combine(Application.PersistentDataPath, FolderName, sampleName + ".sqlite");

    private static SQLiteStorage Open(string sampleName)
    {
        string path = PathOf(sampleName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new SQLiteStorage(path);
    }
}
