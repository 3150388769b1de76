/*
 * Keeps the pending reminders between runs as one serialized record. The tracker calls Write with
 * its complete list at each scheduling and Read when the game starts or resumes. Both turn the
 * listed file and format errors into a plain result, an empty list or false, so reminders cannot
 * stop the game over them.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.Records;

namespace Velkars.Services.Notifications;

/// <summary>The reminders' cache file "pushnotifications.bin" in the data folder.</summary>
public sealed class PushNotificationsCache
{
    public string CacheFilePath { get; }

    public PushNotificationsCache(string? folder = null) =>
        CacheFilePath = Path.Combine(folder ?? Application.PersistentDataPath, PushNotificationsCached.FileName);

    /// <summary>The cached reminders; an empty list (the error logged) when the file is missing, unreadable or holds none.</summary>
    public List<PushNotificationData> Read()
    {
        // No file yet is an ordinary first start, so this returns without logging.
        if (!File.Exists(CacheFilePath))
            return new List<PushNotificationData>();
        try
        {
            byte[] bytes;
            try
            {
                // Reads at most 1 MiB (1024 * 1024 = 1,048,576 bytes); a larger file is set aside
                // and counts as empty. An IOException from setting it aside still reaches the
                // outer catch.
                bytes = BoundedFile.ReadAllBytes(CacheFilePath, 1024 * 1024);
            }
            catch (FileTooLargeException)
            {
                BoundedFile.SetAside(CacheFilePath);
                return new List<PushNotificationData>();
            }
            var cached = Serializer.Deserialize<PushNotificationsCached>(bytes);
            // Null entries are dropped because the tracker reads each reminder's Timestamp without
            // a check.
            return cached?.Notifications?.Where(n => n != null).ToList() ?? new List<PushNotificationData>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordSerializationException
                                       or MessagePack.MessagePackSerializationException or InvalidOperationException or FormatException)
        {
            Log.Error("Failed to get push notifications cache. " + e.Message);
            return new List<PushNotificationData>();
        }
    }

    /// <summary>Writes the list whole (atomically); false, the error logged, when it cannot be written.</summary>
    public bool Write(List<PushNotificationData> notifications)
    {
        try
        {
            // Serializing comes first, so a record that fails to serialize leaves the earlier file
            // untouched. An empty list is written too, which keeps withdrawn reminders from
            // returning at the next Read.
            AtomicFile.WriteAllBytes(CacheFilePath, Serializer.Serialize(new PushNotificationsCached { Notifications = notifications }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordSerializationException)
        {
            Log.Error("Failed to store push notifications cache. " + e.Message);
            return false;
        }
    }
}
