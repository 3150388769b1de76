using System.Reflection;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Shared.Records;

namespace Velkars.Graphics;

/// <summary>
/// The typed settings of the settings file: music, sound and the graphics level, each under its key in the
/// file's value list. Values beyond the stored list keep their defaults; stored values beyond the settings are
/// ignored.
/// </summary>
public class GameSettingsSet
{
    [SettingsKey(0)] public ImmediateSetting<bool> MusicEnabled = new(true);
    [SettingsKey(1)] public ImmediateSetting<bool> SoundEnabled = new(true);
    [SettingsKey(2)] public ImmediateSetting<int> GraphicsLevel = new(GameSettingsValues.DefaultGraphicsLevel);

    /// <summary>The settings in key order.</summary>
    public IReadOnlyList<GameSetting> Ordered() =>
        GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (Field: f, Key: f.GetCustomAttribute<SettingsKeyAttribute>()))
            .Where(x => x.Key != null && typeof(GameSetting).IsAssignableFrom(x.Field.FieldType))
            .OrderBy(x => x.Key!.IntKey)
            .Select(x => (GameSetting)x.Field.GetValue(this)!)
            .ToList();

    /// <summary>The applied values, in key order (what the file keeps).</summary>
    public object?[] OnBeforeSerialize() => Ordered().Select(s => s.AppliedValueRaw).ToArray();

    /// <summary>Takes stored values in key order, raising nothing.</summary>
    public void OnAfterDeserialize(IReadOnlyList<object?> stored)
    {
        IReadOnlyList<GameSetting> settings = Ordered();
        for (int i = 0; i < settings.Count && i < stored.Count; i++)
            settings[i].SetAppliedValueRaw(stored[i]);
    }

    /// <summary>The file record of the applied values.</summary>
    public GameSettingsState ToRecord() => new()
    {
        MusicEnabled = MusicEnabled.AppliedValue,
        SoundEnabled = SoundEnabled.AppliedValue,
        GraphicsLevel = GraphicsLevel.AppliedValue,
    };

    public static GameSettingsSet FromRecord(GameSettingsState record)
    {
        var set = new GameSettingsSet();
        set.OnAfterDeserialize(new object?[] { record.MusicEnabled, record.SoundEnabled, record.GraphicsLevel });
        return set;
    }
}

/// <summary>
/// The settings file "settings.data" in the data folder, read once on first use and kept for the run. Without a
/// file the graphics level is the engine's quality level at that first read (the quality service sets it at
/// start-up); a file that cannot be decoded is logged, left as it is, and the defaults apply. The game itself
/// does not write the file.
/// </summary>
public static class GameSettings
{
    public const string SettingsFileName = "settings.data";

    private static readonly WorldLocal<GameSettingsSet?> SettingsSlot = new(static () => default!, heldByHost: true);
    private static GameSettingsSet? _settings { get => SettingsSlot.Value; set => SettingsSlot.Value = value; }

    private static readonly WorldLocal<bool> RestartRequiredSlot = new(static () => default!, heldByHost: true);
    public static bool RestartRequired { get => RestartRequiredSlot.Value; set => RestartRequiredSlot.Value = value; }

    public static string SettingsFilePath => Path.Combine(Application.PersistentDataPath, SettingsFileName);

    public static GameSettingsSet Settings => _settings ??= LoadSettings();

    /// <summary>Forgets the loaded settings, so the next read loads the file again (tests, a new data folder).</summary>
    public static void Forget() => _settings = null;

    public static GameSettingsSet LoadSettings()
    {
        string path = SettingsFilePath;
        if (File.Exists(path))
        {
            try
            {
                byte[] bytes;
                try
                {
                    bytes = BoundedFile.ReadAllBytes(path, 1024 * 1024);
                }
                catch (FileTooLargeException)
                {
                    BoundedFile.SetAside(path);
                    return GetDefaultGameSettings();
                }
                if (Serializer.IsTextMode)
                    return GameSettingsSet.FromRecord(Serializer.Deserialize<GameSettingsState>(bytes));
                var settings = new GameSettingsSet();
                settings.OnAfterDeserialize(StoredValues(bytes));
                return settings;
            }
            catch (Exception e) when (e is RecordSerializationException or MessagePack.MessagePackSerializationException
                or EndOfStreamException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The settings file {path} cannot be read, the defaults apply: {e.Message}");
            }
        }
        return GetDefaultGameSettings();
    }

    /// <summary>
    /// The stored values of a binary settings file, as many as it holds: the record is an array whose element 0
    /// is the value list (flags as booleans, numbers as integers). A shorter list leaves the later settings at
    /// their defaults.
    /// </summary>
    public static IReadOnlyList<object?> StoredValues(byte[] bytes)
    {
        var reader = new MessagePack.MessagePackReader(bytes);
        if (reader.End)
            throw new InvalidDataException("the settings file is empty");
        var values = new List<object?>();
        int fields = reader.ReadArrayHeader();
        for (int f = 0; f < fields; f++)
        {
            if (f != 0 || reader.TryReadNil())
            {
                if (f != 0)
                    reader.Skip();
                continue;
            }
            int count = reader.ReadArrayHeader();
            for (int i = 0; i < count; i++)
            {
                values.Add(reader.NextMessagePackType switch
                {
                    MessagePack.MessagePackType.Boolean => reader.ReadBoolean(),
                    MessagePack.MessagePackType.Integer => reader.ReadInt32(),
                    _ => throw new InvalidDataException($"setting {i} of the settings file is a {reader.NextMessagePackType}"),
                });
            }
        }
        if (!reader.End)
            throw new InvalidDataException("the settings file goes on after its record");
        return values;
    }

    public static void Save() => AtomicFile.WriteAllBytes(SettingsFilePath, Serializer.Serialize(Settings.ToRecord()));

    public static GameSettingsSet GetDefaultGameSettings()
    {
        var set = new GameSettingsSet();
        set.GraphicsLevel = new ImmediateSetting<int>(GetDefaultGraphicsLevel());
        return set;
    }

    public static int GetDefaultGraphicsLevel() => QualitySettings.GetQualityLevel();

    public static void MarkRestartRequired() => RestartRequired = true;

    public static void MarkRestartComplete() => RestartRequired = false;
}
