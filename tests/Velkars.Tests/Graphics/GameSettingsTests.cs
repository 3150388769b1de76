/*
 * Checks how the game settings are read, saved and applied. GameSettings is static and finds its
 * file under the current application's data path, so the constructor points that path at a
 * temporary folder and calls Forget, and Dispose undoes both. The first read of Settings after
 * Forget loads the file or falls back to defaults, so a test has to write its file or set the
 * quality level before that read. The last two tests use setting objects on their own, without a
 * file.
 */
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class GameSettingsTests : ClientWorld
{
    private readonly TempFolder _data = new();
    private readonly ApplicationInfo _previous = Application.Current;

    public GameSettingsTests()
    {
        Application.Current = new ApplicationInfo(_data.Path);
        GameSettings.Forget();
        QualitySettings.Configure(QualityTable.Names);
    }

    public override void Dispose()
    {
        // Forgotten before the former application info comes back, so nothing read from the
        // temporary folder stays in the static class.
        GameSettings.Forget();
        Application.Current = _previous;
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes hex bytes parted by single spaces: "91 93" gives the two bytes 0x91 and 0x93.
    /// </summary>
    private static byte[] Hex(string hex) => hex.Split(' ').Select(b => Convert.ToByte(b, 16)).ToArray();

    [Fact]
    public void Without_a_file_the_graphics_level_is_the_engines_at_the_first_read_and_music_and_sound_are_on()
    {
        // The engine's level is 1 at the first read and 0 afterwards. The setting still gives 1,
        // so the level is taken once and kept, not looked up again.
        QualitySettings.SetQualityLevel(1);
        GameSettingsSet settings = GameSettings.Settings;
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(1, GameSettings.Settings.GraphicsLevel.AppliedValue);
        Assert.True(settings.MusicEnabled.AppliedValue);
        Assert.True(settings.SoundEnabled.AppliedValue);
        Assert.Equal(Path.Combine(_data.Path, "settings.data"), GameSettings.SettingsFilePath);
    }

    /// <summary>
    /// Each row holds the bytes of the file, then the expected music, sound and graphics level.
    /// </summary>
    public static TheoryData<string, bool, bool, int> Files() => new()
    {
        { "91 93 C3 C3 02", true, true, 2 },     // the defaults
        { "91 93 C2 C3 01", false, true, 1 },    // music off, level 1
        { "91 91 C2", false, true, 2 },          // a short list: the rest keep their defaults
        { "91 94 C3 C2 00 05", true, false, 0 }, // a longer one: the extra value is ignored
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_stored_file_gives_its_values_without_raising_the_applied_event(string bytes, bool music, bool sound, int level)
    {
        File.WriteAllBytes(GameSettings.SettingsFilePath, Hex(bytes));
        GameSettingsSet settings = GameSettings.Settings;
        Assert.Equal(music, settings.MusicEnabled.AppliedValue);
        Assert.Equal(sound, settings.SoundEnabled.AppliedValue);
        Assert.Equal(level, settings.GraphicsLevel.AppliedValue);
        // False means that the selected and the applied value agree: a stored level counts as
        // applied at once.
        Assert.False(settings.GraphicsLevel.RequiresApplication);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("91 93 C3 C3 A1 78")]
    [InlineData("FF FF")]
    [InlineData("")]
    public void A_file_that_cannot_be_decoded_is_logged_kept_as_it_is_and_the_defaults_apply(string bytes)
    {
        // Text of length zero is handled here, because Hex would split it into one empty part that
        // is not a number.
        byte[] stored = bytes.Length == 0 ? Array.Empty<byte>() : Hex(bytes);
        File.WriteAllBytes(GameSettings.SettingsFilePath, stored);
        // The graphics setting falls back to the engine's current level, so the 0 expected below
        // comes from here and not from the file.
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, GameSettings.Settings.GraphicsLevel.AppliedValue);
        Assert.True(GameSettings.Settings.MusicEnabled.AppliedValue);
        Assert.Contains(Errors, e => e.Contains("settings.data", StringComparison.Ordinal));
        // Compared after the reads: a failed load must not write the defaults over the player's
        // file.
        Assert.Equal(stored, File.ReadAllBytes(GameSettings.SettingsFilePath));
    }

    [Fact]
    public void Saving_the_defaults_writes_the_five_bytes_of_the_record()
    {
        QualitySettings.SetQualityLevel(2);
        // The constructor has forgotten the settings and nothing has read them since, so Save has
        // to create the defaults itself, with level 2 from the engine.
        GameSettings.Save();
        Assert.Equal(Hex("91 93 C3 C3 02"), File.ReadAllBytes(GameSettings.SettingsFilePath));
    }

    [Fact]
    public void An_immediate_setting_raises_changed_then_applied_once_per_new_value()
    {
        var setting = new ImmediateSetting<int>(2);
        var events = new List<string>();
        setting.OnSettingChanged += () => events.Add("changed");
        setting.OnSettingApplied += () => events.Add("applied");
        Assert.True(setting.SetValue(3));
        Assert.Equal(new[] { "changed", "applied" }, events);
        // Setting the current value again returns false and raises nothing, so the count stays at
        // the two events of the first call.
        Assert.False(setting.SetValue(3));
        Assert.Equal(2, events.Count);
        Assert.Equal(3, setting.AppliedValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Delayed_and_reload_settings_only_select_until_applied(bool delayed)
    {
        // Both kinds must pass the same steps: SetValue stores the selection, while AppliedValue
        // stays true and no event comes until ApplyValue takes the selection over.
        GameSetting<bool> setting = delayed ? new DelayedSetting<bool>(true) : new ReloadSetting<bool>(true);
        int applied = 0;
        setting.OnSettingApplied += () => applied++;
        Assert.True(setting.SetValue(false));
        Assert.True(setting.RequiresApplication);
        Assert.True(setting.AppliedValue);
        Assert.Equal(0, applied);
        setting.ApplyValue();
        Assert.False(setting.RequiresApplication);
        Assert.False(setting.AppliedValue);
        Assert.Equal(1, applied);
    }
}
