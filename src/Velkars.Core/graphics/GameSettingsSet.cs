using System.Reflection;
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
