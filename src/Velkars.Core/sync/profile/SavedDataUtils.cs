using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Logging;
using Velkars.Sync.Network;
using Velkars.Sync.Prefs;
using Velkars.Sync.Storage;

namespace Velkars.Sync.Profile;

/// <summary>
/// Helpers of the choice between the device's, the backend's and legacy progress: progress is compared by the
/// experience held in a profile's money module; the legacy progress is the device preferences of older versions.
/// </summary>
public static class SavedDataUtils
{
    public const string Tag = "SaveSystem";
    public const string ReplaceStateMethod = "ReplaceState";

    /// <summary>The device preference that held the experience in older versions: "Currency." + "EXPIRIENCE".</summary>
    public static readonly string ExpKey = "Currency." + CurrencyType.EXPIRIENCE;

    public static UserProfile UserProfileDeepClone(UserProfile profile) =>
        Serializer.Deserialize<UserProfile>(Serializer.Serialize(profile));

    /// <summary>The experience of a profile, read from a throw-away engine over a copy; 0 (logged) when it cannot be loaded.</summary>
    public static int GetExpFromUserProfile(UserProfile? profile)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(profile);
            Definitions defs = ContainerHolder.Container.Resolve<Definitions>() ?? throw new InvalidOperationException("no definitions");
            var engine = new SharedLogicCore(UserProfileDeepClone(profile), defs);
            return engine.GetModule<MoneyModule>()?.Exp ?? 0;
        }
        catch (Exception e)
        {
            ServerLog.Report(LogLevel.Exception, Tag, "Can't get exp from user profile: " + e.Message + " " + e.StackTrace);
            return 0;
        }
    }

    /// <summary>The experience of the running engine; 0 without one.</summary>
    public static int GetDevicePlayerExp()
    {
        Container root = ContainerHolder.Container;
        ISharedLogic? engine = root.IsRegistred<ISharedLogic>() ? root.Resolve<ISharedLogic>() : null;
        return engine?.GetModule<MoneyModule>()?.Exp ?? 0;
    }

    public static int GetExpFromLegacyLocalPrefs() => PlayerPrefs.GetInt(ExpKey, 0);

    public static int GetExpFromSave(PlayerPrefsData data) =>
        data.Ints != null && data.Ints.TryGetValue(ExpKey, out int exp) ? exp : 0;

    /// <summary>
    /// A new profile with the player id and serial number of <paramref name="currentUserProfile"/> whose only module
    /// state is the synced preferences converted from the device's legacy preferences; the engine built over it
    /// gives every other module its default and migrates the legacy keys.
    /// </summary>
    public static UserProfile ConstructUserProfileFromLegacyLocalSave(UserProfile currentUserProfile)
    {
        var profile = new UserProfile
        {
            UserId = currentUserProfile.UserId,
            CommandSerialNumber = currentUserProfile.CommandSerialNumber,
        };
        profile.ModulesDict![nameof(PlayerPrefsModule)] =
            Serializer.Serialize(TaskInitUserProfile.ConvertLegacyUserProfile(PlayerPrefsLoader.LegacyPrefsToData()));
        return profile;
    }

    /// <summary>
    /// Replaces the backend's copy with <paramref name="userProfile"/> (under the request queue's player id) through
    /// "ReplaceState", sending the device's command log with it (the backend takes the profile only as far as its own
    /// copy and that log account for it), and stores the same bytes as the device's profile at once;
    /// <paramref name="onReplaceComplete"/> runs on the OK answer, <paramref name="onRefused"/> on a refusal.
    /// </summary>
    public static RequestQueueItem? ReplaceUserProfileOnBackend(UserProfile userProfile, Action onReplaceComplete, Action<Response>? onRefused = null)
    {
        Container root = ContainerHolder.Container;
        RequestQueue? queue = root.Resolve<RequestQueue>();
        IStorage? storage = root.Resolve<IStorage>();
        string id = GuidBytes.TryFromBytes(userProfile.UserId, out Guid g) ? g.ToString() : "none";
        ServerLog.Report(LogLevel.Log, Tag, "SavedDataUtils.ReplaceUserProfileOnBackend() " + id + " exp: " + GetExpFromUserProfile(userProfile));
        if (queue != null)
            userProfile.UserId = GuidBytes.ToBytes(queue.PlayerId);
        byte[] state = Serializer.Serialize(userProfile);
        var request = new Request { ReplaceStateRequest = new ReplaceStateRequest { State = state } };
        RequestQueueItem? item = queue?.SendRequest(ReplaceStateMethod, request, (_, _) => onReplaceComplete(), data: CommandLog(storage),
            onRefused: onRefused);
        if (storage != null)
            storage.UserProfile = state;
        return item;
    }

    /// <summary>The device's command log as one encoded <see cref="CommandBatch"/>, or null when it holds none.</summary>
    private static byte[]? CommandLog(IStorage? storage)
    {
        if (storage is not { IsHaveAnyCommands: true })
            return null;
        var batch = new CommandBatch();
        foreach (Velkars.Sync.Storage.Command row in storage.GetCommands(storage.FirstCommandSerial, storage.LastCommandSerial))
            batch.commandsList!.Add(new Velkars.Shared.Records.Command { SerialNumber = row.SerialNumber, Timestamp = row.Timestamp, SerializedCommandData = row.SerializedCommandData });
        return Serializer.Serialize(batch);
    }
}
