namespace Velkars.Sync.Storage.Legacy;

/// <summary>
/// Copies the profile, the whole command log and the player id of the older file storage into the save database,
/// once: only while the database holds no profile and the old profile file exists. The old files stay in place.
/// </summary>
public static class LegacyStorageImport
{
    /// <summary>Hooks the import into the storage start-up.</summary>
    public static void Install() => StorageInitializer.LegacyImport = storage => TryImport(storage, FileSystemStorage.MakeDefaultStorage());

    /// <summary>True when the import ran and its transaction committed.</summary>
    public static bool TryImport(IStorage database, FileSystemStorage old)
    {
        if (!database.IsStorageEmpty || !File.Exists(old.SavePath))
            return false;
        byte[]? profile = old.UserProfile;
        if (profile == null)
            return false; // a damaged old profile was dropped and logged by the old storage
        database.BeginTransaction();
        database.UserProfile = profile;
        foreach (Command command in old.ReadAllCommands())
        {
            // The old log keeps "no hash" as 0; a 0 sent as a control hash would fail the backend's check.
            if (command.Hash == 0)
                command.Hash = null;
            database.AddCommand(command);
        }
        database.SetString(FileSystemStorage.PlayerIdKey, old.GetString(FileSystemStorage.PlayerIdKey, ""));
        if (!database.Commit())
        {
            old.Log.LogError("Migration from FileSystemStorage to SQLiteStorage failed; it runs again on the next start");
            return false;
        }
        old.Log.ServerLogInfo("SaveSystem", "Migration from FileSystemStorage to SQLiteStorage completed");
        return true;
    }
}
