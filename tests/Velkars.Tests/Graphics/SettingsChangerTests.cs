/*
 * Drives the settings window with hand-made controls and a quality service that records what it is
 * told. Activating the window's object loads the current values into the controls, and
 * deactivating it writes them back; nothing is applied in between. The constructor wires the
 * controls while the window is inactive, so each test decides when to open it. Control settings
 * and listener volume are static and are reset in Dispose.
 */
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Graphics;
using Velkars.Sync.Prefs;
using Velkars.Tests.Sync;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Tests.Graphics;

public class SettingsChangerTests : CommandWorld
{
    /// <summary>
    /// Starts at level 1 and keeps each choice in order. The level is updated before the event is
    /// raised, so a handler reads the new one, and the empty first handler spares a null check.
    /// </summary>
    private sealed class RecordingQuality : IQualitySettingsManager
    {
        public readonly List<int> Choices = new();
        public int CurrentQuality { get; set; } = 1;
        public event Action<int> OnChangeQuality = _ => { };
        public void SetQualityByUserChoice(int qualityLevel)
        {
            Choices.Add(qualityLevel);
            CurrentQuality = qualityLevel;
            OnChangeQuality(qualityLevel);
        }
    }

    private readonly RecordingQuality _quality = new();
    private readonly SettingsChanger _changer;
    private readonly List<Toggle> _levels = new();
    private readonly Toggle _inverse;
    private readonly Slider _volume;

    public SettingsChangerTests() : base(offlineSharedLogic: true)
    {
        StartEngine();
        ControlSetting.Unload();
        var go = new GameObject("settings");
        // Opening reads the toggles and the slider, so the window must stay inactive until they
        // are assigned.
        go.SetActive(false);
        _changer = go.AddComponent<SettingsChanger>();
        _changer.UseQualityManager(_quality);
        for (int i = 0; i < 3; i++)
        {
            var toggle = new GameObject("level " + i).AddComponent<Toggle>();
            _levels.Add(toggle);
            _changer.graphicQualityToggles.Add(new ToggleWithValue { Toggle = toggle, Value = i });
        }
        _inverse = new GameObject("inverse").AddComponent<Toggle>();
        _volume = new GameObject("volume").AddComponent<Slider>();
        _changer.isInverseYToggle = _inverse;
        _changer.soundVolumeSlider = _volume;
    }

    public override void Dispose()
    {
        ControlSetting.Unload();
        AudioListener.Volume = 1f;
        base.Dispose();
    }

    [Fact]
    public void Opening_shows_the_current_level_and_half_volume_and_closing_commits_the_choice()
    {
        _changer.GameObject.SetActive(true);
        Host.Frames(1);
        Assert.Equal(new[] { false, true, false }, _levels.Select(t => t.IsOn));
        Assert.Equal(0.5f, _volume.Value);
        Assert.Empty(_quality.Choices);

        // The test does not switch the toggle of level 1 off itself; the commit must still be the
        // newly chosen 2 and must happen once.
        _levels[2].IsOn = true;
        _inverse.IsOn = true;
        _volume.Value = 0.8f;
        Assert.Empty(_quality.Choices);   // nothing is applied while the window is open
        _changer.GameObject.SetActive(false);
        Assert.Equal(new[] { 2 }, _quality.Choices);
        Assert.True(ControlSetting.InverseControls);
        // The fallback of 0 makes a volume that was not stored fail the check.
        Assert.Equal(0.8f, PlayerPrefsProxy.GetFloat(SettingsChanger.VolumeKey, 0f), 4);
        Assert.Equal(0.8f, AudioListener.Volume, 4);
        Assert.Contains("Settings SAVED!", Infos);
    }

    [Fact]
    public void Opening_and_closing_untouched_stores_the_current_level_as_the_choice()
    {
        _changer.GameObject.SetActive(true);
        // No frame runs in between, so loading and committing both have to happen within the
        // activation calls. Level 1 is recorded although it equals the current one, because
        // closing does not check for a change.
        _changer.GameObject.SetActive(false);
        Assert.Equal(new[] { 1 }, _quality.Choices);
        Assert.Equal(0.5f, PlayerPrefsProxy.GetFloat(SettingsChanger.VolumeKey, 0f), 4);
    }

    /// <summary>
    /// The toggle is found by its Value, so 7, which none of them has, turns all of them off.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(7, new[] { false, false, false })]
    public void Only_the_toggle_of_the_level_is_on(int level, bool[] on)
    {
        _changer.TurnOnToggleByIndex(level);
        Assert.Equal(on, _levels.Select(t => t.IsOn));
    }

    [Fact]
    public void A_chosen_language_is_made_current_and_kept()
    {
        try
        {
            SettingsChanger.SetLanguage("German");
            Assert.Equal("German", LocalizationManager.CurrentLanguage);
            Assert.Equal("German", Velkars.Engine.Platform.PlayerPrefs.GetString(LocalizationManager.LanguagePrefKey));
        }
        finally
        {
            // The language is static state, so the reset stands in finally and runs even when an
            // assertion fails.
            LocalizationManager.UseTerms(null);
        }
    }
}
