/*
 * Tests two separate holders of player options, bl_AllOptions and KR_Settings, along with the
 * inverted controls kept in ControlSetting. Changes are made on one instance, saved or closed, and
 * then often read by a second instance, so that stored preferences are what carries the value
 * across. Both work on process-wide state such as the quality level, audio volume, cached settings
 * and full-screen mode. The constructor and Dispose therefore reset cached settings around each
 * test.
 */
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Menu;
using Velkars.Sync.Prefs;
using Velkars.Tests.Sync;
using Velkars.Vehicles;

namespace Velkars.Tests.Menu;

public class SettingsScreenTests : CommandWorld
{
    /// <summary>A quality service that only records the choices handed to it.</summary>
    private sealed class RecordingQuality : IQualitySettingsManager
    {
        public readonly List<int> Choices = new();
        /// <summary>
        /// Starts at 1, the middle of the levels 0 to 2, so the arrows have room to move both ways.
        /// </summary>
        public int CurrentQuality { get; set; } = 1;
        /// <summary>
        /// The empty handler keeps the event from being null, so it can be raised without a check
        /// when nobody has subscribed.
        /// </summary>
        public event Action<int> OnChangeQuality = _ => { };
        public void SetQualityByUserChoice(int qualityLevel)
        {
            Choices.Add(qualityLevel);
            // Stored before the event is raised, so a handler that reads CurrentQuality already
            // sees the new level.
            CurrentQuality = qualityLevel;
            OnChangeQuality(qualityLevel);
        }
    }

    public SettingsScreenTests() : base(offlineSharedLogic: true)
    {
        // The quality names are configured and the cached settings dropped before the engine
        // starts, so nothing made later works from another test's values.
        QualitySettings.Configure(QualityTable.Names);
        GameSettings.Forget();
        ControlSetting.Unload();
        StartEngine();
    }

    public override void Dispose()
    {
        // The settings object is destroyed first if a test made one. Ensure could otherwise hand
        // the same instance, with its loaded options, to the next test.
        if (KR_Settings.instance != null)
            EngineObject.DestroyImmediate(KR_Settings.instance.GameObject);
        GameSettings.Forget();
        ControlSetting.Unload();
        // Volume and pause belong to the static audio listener, so a test that turned the sound
        // down would leave it so for those that follow.
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        base.Dispose();
    }

    /// <summary>
    /// The value is multiplied by 100, rounded and padded to two digits: 0.266 becomes 26.6 and
    /// reads 27%, while 0.05 reads 05%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.05f, "05%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "00%")]
    [InlineData(0.266f, "27%")]
    public void The_volume_reads_as_a_whole_percentage_of_at_least_two_digits(float volume, string text) =>
        Assert.Equal(text, bl_AllOptions.VolumeText(volume));

    /// <summary>
    /// Returns the options on an inactive object, leaving each test to decide when to load and when
    /// to open the screen. Passing null stands for a game without a quality service.
    /// </summary>
    private bl_AllOptions Options(RecordingQuality? quality)
    {
        var go = new GameObject("options");
        go.SetActive(false);
        var options = go.AddComponent<bl_AllOptions>();
        options.UseQualityManager(quality);
        options.QualityText = go.AddComponent<Velkars.Engine.UI.Text>();
        return options;
    }

    [Fact]
    public void The_quality_arrows_stop_at_both_ends_and_the_choice_is_applied_only_when_the_screen_closes()
    {
        var quality = new RecordingQuality();
        var options = Options(quality);
        options.LoadAndApply();
        options.GameObject.SetActive(true);
        options.GameQuality(true);
        options.GameQuality(true);
        options.GameQuality(true);
        // Starting from 1, the first press reaches 2 and the other two change nothing. The way
        // back goes 2, 1, 0 and then stays at 0.
        Assert.Equal(2, options.CurrentQuality);
        Assert.Equal("HIGH", options.QualityText!.Value);
        Assert.Empty(quality.Choices);
        options.GameQuality(false);
        options.GameQuality(false);
        options.GameQuality(false);
        Assert.Equal(0, options.CurrentQuality);
        options.GameObject.SetActive(false);
        // Switching the object off is what hands the choice over, once and with the final level.
        // The visit to level 2 never reached the service.
        Assert.Equal(new[] { 0 }, quality.Choices);
        Assert.True(PlayerPrefsProxy.HasKey(AllOptionsKey.Volumen));
    }

    [Fact]
    public void The_menu_starts_at_full_volume_until_one_is_stored_and_then_uses_it()
    {
        var options = Options(new RecordingQuality());
        options.LoadAndApply();
        Assert.Equal(1f, AudioListener.Volume);
        options.Volumen(0.3f);
        options.SaveOptions();
        // A second options object with its own quality recorder shares nothing with the first
        // except what was stored, so its volume has to come from the preferences.
        var again = Options(new RecordingQuality());
        again.LoadAndApply();
        Assert.Equal(0.3f, AudioListener.Volume, 4);
    }

    [Fact]
    public void Without_a_quality_service_closing_saves_neither_quality_nor_volume()
    {
        var options = Options(null);
        options.GameObject.SetActive(true);
        options.Volumen(0.2f);
        options.GameObject.SetActive(false);
        // The missing service is reported as an error, and closing then stores nothing: the
        // changed volume of 0.2 is not written either, and the quality stays at 1.
        Assert.Contains(bl_AllOptions.NoQualityManagerError, Errors);
        Assert.False(PlayerPrefsProxy.HasKey(AllOptionsKey.Volumen));
        Assert.Equal(1, options.qualityManagerQuality);
    }

    [Fact]
    public void Inverted_controls_flip_and_are_stored()
    {
        var options = Options(new RecordingQuality());
        options.InverseControlText = new GameObject("t").AddComponent<Velkars.Engine.UI.Text>();
        options.InverseControls();
        Assert.True(ControlSetting.InverseControls);
        Assert.Equal("ON", options.InverseControlText.Value);
        Assert.Equal(1, Velkars.Engine.Platform.PlayerPrefs.GetInt(ControlSetting.InverseControlsKey));
    }

    [Fact]
    public void Options_are_kept_by_saving_voices_included_and_read_back_by_a_new_run()
    {
        KR_Settings settings = KR_Settings.Ensure();
        settings.ChangeVoiceState(false);
        settings.ChangeMusicState(false);
        // The flag marks changes that have not been saved yet. It is set by the two changes above
        // and cleared by saving.
        Assert.True(settings.traggerOption);
        settings.SaveOptrions();
        Assert.False(settings.traggerOption);
        // Destroyed at once, so that the next Ensure has to build a new instance and read the
        // stored options, as a new run would.
        EngineObject.DestroyImmediate(settings.GameObject);

        KR_Settings next = KR_Settings.Ensure();
        Assert.False(next.GetVoiceState());
        Assert.False(next.GetMusicState());
        Assert.False(KR_AudioSys.MusicOption());
        // Options that were never changed come back with their defaults: sound on and the High
        // preset.
        Assert.True(next.GetSoundState());
        Assert.Equal(KR_Settings.High, next.GetGraphicsPresetChange());
    }

    [Fact]
    public void An_empty_stored_preset_is_reported_and_kept_out_and_presets_set_the_engine_level()
    {
        // Stored before Ensure, because the preset is read while the settings object is being
        // made. An empty value must be reported and replaced by High.
        PlayerPrefsProxy.SetString(KR_Settings.GraphicsKey, "");
        KR_Settings settings = KR_Settings.Ensure();
        Assert.Contains("Werong loaded setting data", Errors);
        Assert.Equal(KR_Settings.High, settings.GetGraphicsPresetChange());
        settings.OnGraphicsPresetChange("");
        Assert.Contains("OnGraphicsPresetChange empty change state", Errors);
        settings.OnGraphicsPresetChange(settings.GraphicsPresetsLabel[2]);
        // Labels and engine levels run in opposite directions: the label at index 2 is Low, which
        // is engine level 0.
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(KR_Settings.Low, settings.GetGraphicsPresetChange());
        settings.OnGraphicsPresetChange("no such label");
        // An unknown label does not keep the current preset. It moves the engine from level 0 to
        // level 2.
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Holding_F8_switches_full_screen_once_per_press()
    {
        // The settings object watches the key itself, so it must exist before the key goes down.
        KR_Settings settings = KR_Settings.Ensure();
        var keys = InputSystem.Current.AddSource("keys");
        bool start = Velkars.Engine.Platform.Screen.FullScreen;
        keys.SetKey(KeyCode.F8, true);
        Host.Frames(5);
        Assert.Equal(!start, Velkars.Engine.Platform.Screen.FullScreen);
        // The key has to be seen released for a frame before the next press counts as a new one.
        // That second press then brings the mode back to where it started.
        keys.SetKey(KeyCode.F8, false);
        Host.Frames(1);
        keys.SetKey(KeyCode.F8, true);
        Host.Frames(3);
        keys.SetKey(KeyCode.F8, false);
        Assert.Equal(start, Velkars.Engine.Platform.Screen.FullScreen);
        Assert.Equal(start, settings._fullscreenMode);
    }
}
