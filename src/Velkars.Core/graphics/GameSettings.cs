using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Shared.Records;

namespace Velkars.Graphics;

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
