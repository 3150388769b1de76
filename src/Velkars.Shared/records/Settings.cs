using MessagePack;
using Newtonsoft.Json;

namespace Velkars.Shared.Records;

/// <summary>
/// The settings file record: key 0 holds the setting values in setting-key order (music on, sound on, graphics
/// level), so the defaults are the five bytes 91 93 C3 C3 02. A file without values reads as the defaults.
/// </summary>
[MessagePackObject]
public class GameSettingsState
{
    [Key(0)] public GameSettingsValues? SettingsData = new();

    [IgnoreMember, JsonIgnore]
    public bool MusicEnabled
    {
        get => SettingsData?.MusicEnabled ?? true;
        set => Values().MusicEnabled = value;
    }

    [IgnoreMember, JsonIgnore]
    public bool SoundEnabled
    {
        get => SettingsData?.SoundEnabled ?? true;
        set => Values().SoundEnabled = value;
    }

    [IgnoreMember, JsonIgnore]
    public int GraphicsLevel
    {
        get => SettingsData?.GraphicsLevel ?? GameSettingsValues.DefaultGraphicsLevel;
        set => Values().GraphicsLevel = value;
    }

    private GameSettingsValues Values() => SettingsData ??= new GameSettingsValues();
}

/// <summary>The setting values of <see cref="GameSettingsState"/>, each under its setting key.</summary>
[MessagePackObject]
public class GameSettingsValues
{
    public const int DefaultGraphicsLevel = 2;

    [Key(0)] public bool MusicEnabled = true;
    [Key(1)] public bool SoundEnabled = true;
    [Key(2)] public int GraphicsLevel = DefaultGraphicsLevel;
}

/// <summary>A dump of the preferences store (cloud saves and old-save import).</summary>
[MessagePackObject]
public class PlayerPrefsData
{
    [Key(0)] public int Version = 1;
    [Key(1)] public Dictionary<string, int>? Ints = new();
    [Key(2)] public Dictionary<string, string>? Strings = new();
    [Key(3)] public Dictionary<string, float>? Floats = new();
}

/// <summary>One planned local notification.</summary>
[MessagePackObject]
public class PushNotificationData
{
    [Key(0)] public int NotificationId;
    [Key(1)] public string? DefId;
    /// <summary>Firing moment in whole seconds since 1970 on the device's local clock.</summary>
    [Key(2)] public long Timestamp;
    [Key(3)] public string? Caption;
    [Key(4)] public string? Description;
    [Key(5)] public int Priority;
}

/// <summary>The whole notification cache file; always plain MessagePack.</summary>
[MessagePackObject]
public class PushNotificationsCached
{
    public const string FileName = "pushnotifications.bin";

    [Key(0)] public List<PushNotificationData>? Notifications;
}
