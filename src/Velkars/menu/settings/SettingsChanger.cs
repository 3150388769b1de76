/*
 * Connects toggles and a volume slider to the settings they stand for. Start attaches the
 * listeners, OnEnable loads the values into the controls, and OnDisable saves them. Volume and
 * language take effect as soon as their control changes, while a chosen quality level waits in
 * currentGraphicQuality. The static SetLanguage needs no instance, and the language buttons of
 * MainMenuUiSettingsBehaviour call it too.
 */
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Sync.Prefs;
using Velkars.UI;
using Velkars.UI.Widgets;
using Velkars.Vehicles;

namespace Velkars.Graphics;

/// <summary>A toggle that stands for one quality level.</summary>
[Serializable]
public class ToggleWithValue
{
    public Toggle? Toggle;
    public int Value;
}

/// <summary>
/// A settings screen of quality toggles, inverted controls, the master volume and the languages. It reads the
/// options each time it is shown and commits them each time it is hidden: the quality level becomes the
/// player's choice only then, not when a toggle is pressed.
/// </summary>
public class SettingsChanger : Behaviour
{
    public const string VolumeKey = "Volumen";
    public const float DefaultVolume = 0.5f;

    public List<LanguageToggle> languageToggles = new();
    public List<ToggleWithValue> graphicQualityToggles = new();
    public Toggle? isInverseYToggle;
    public Slider? soundVolumeSlider;
    /// <summary>
    /// The level chosen on the screen, not necessarily the one in force; LoadSettings resets it and
    /// SaveSettings hands it on.
    /// </summary>
    public int currentGraphicQuality;
    [NonSerialized] private IQualitySettingsManager? _qualityManager;

    /// <summary>
    /// A manager that was found is kept. While none is registered the result is null and the next
    /// use looks again, so a later registration is still noticed.
    /// </summary>
    private IQualitySettingsManager? QualityManager => _qualityManager ??= ContainerHolder.Container.IsRegistred<IQualitySettingsManager>()
        ? ContainerHolder.Container.Resolve<IQualitySettingsManager>()
        : null;

    /// <summary>
    /// Takes precedence over the container, because the lookup runs only while the field is null.
    /// </summary>
    public void UseQualityManager(IQualitySettingsManager manager) => _qualityManager = manager;

    protected override void Start()
    {
        foreach (LanguageToggle language in languageToggles)
        {
            language.Initialize();
            LanguageToggle each = language;
            language.Toggle?.OnValueChanged.AddListener(on =>
            {
                // The toggle being switched off reports a change as well; only the one switched on
                // names the new language.
                if (!on)
                    return;
                SetLanguage(each.LangKey);
                SelectCurrentLangToggle();
            });
        }
        foreach (ToggleWithValue quality in graphicQualityToggles)
        {
            int value = quality.Value;
            quality.Toggle?.OnValueChanged.AddListener(on =>
            {
                if (on)
                    SetGraphicQuality(value);
            });
        }
        soundVolumeSlider?.OnValueChanged.AddListener(SetSoundVolume);
    }

    protected override void OnEnable() => LoadSettings();

    protected override void OnDisable() => SaveSettings();

    public void LoadSettings()
    {
        // Falls back to the engine's current level when there is no manager.
        currentGraphicQuality = QualityManager?.CurrentQuality ?? Engine.Rendering.QualitySettings.GetQualityLevel();
        TurnOnToggleByIndex(currentGraphicQuality);
        isInverseYToggle?.SetIsOnWithoutNotify(ControlSetting.InverseControls);
        float volume = PlayerPrefsProxy.GetFloat(VolumeKey, DefaultVolume);
        // Set silently, so the listener does not run; the text and the sound are updated by the
        // two calls below. SetSoundVolume also stores the value, so the default of 0.5 is written
        // on a first load.
        soundVolumeSlider?.SetValueWithoutNotify(volume);
        SetSliderValueTextOfVolume(volume);
        SetSoundVolume(volume);
        SelectCurrentLangToggle();
        Log.Info("Settings LOADED!");
    }

    public void SaveSettings()
    {
        // Without a manager the level is not passed on, but the other settings are still saved. A
        // control that is missing leaves its setting as it was.
        QualityManager?.SetQualityByUserChoice(currentGraphicQuality);
        if (isInverseYToggle != null)
            ControlSetting.InverseControls = isInverseYToggle.IsOn;
        if (soundVolumeSlider != null)
            SetSoundVolume(soundVolumeSlider.Value);
        Log.Info("Settings SAVED!");
    }

    public void TurnOnToggleByIndex(int index)
    {
        // Clears the toggles first, so a level without a toggle leaves none on: with values 0, 1
        // and 2, index 3 shows no choice.
        foreach (ToggleWithValue toggle in graphicQualityToggles)
            toggle.Toggle?.SetIsOnWithoutNotify(false);
        graphicQualityToggles.FirstOrDefault(t => t.Value == index)?.Toggle?.SetIsOnWithoutNotify(true);
    }

    public void SetGraphicQuality(int val) => currentGraphicQuality = val;

    public void SetSoundVolume(float val)
    {
        PlayerPrefsProxy.SetFloat(VolumeKey, val);
        AudioListener.Volume = val;
    }

    public void SetSliderValueTextOfVolume(float value) =>
        GetComponentInChildren<UITextProgressObserver>(includeInactive: true)?.UpdateProgress(value);

    public void SelectCurrentLangToggle()
    {
        foreach (LanguageToggle language in languageToggles)
        {
            language.Initialize();
            // CurrentLanguage is compared as a name, so the toggle's key goes through NameOf
            // first.
            language.Toggle?.SetIsOnWithoutNotify(LocalizationManager.NameOf(language.LangKey) == LocalizationManager.CurrentLanguage);
        }
    }

    /// <summary>Makes the language current and keeps the choice in the device preferences.</summary>
    public static void SetLanguage(string langCode)
    {
        LocalizationManager.CurrentLanguage = langCode;
        // Only a language the manager knows is stored, and under its name rather than the code
        // passed in, so an unknown code leaves the saved choice alone.
        if (LocalizationManager.HasLanguage(langCode))
        {
            PlayerPrefs.SetString(LocalizationManager.LanguagePrefKey, LocalizationManager.NameOf(langCode));
            Log.Info(LanguageChosenLog + LocalizationManager.CurrentLanguage);
        }
    }

    public const string LanguageChosenLog = "Language chosen: ";

    public void OpenPrivacyPolicy() => MainMenuUiMainPanelBehaviour.OpenPrivacyPolicy();
}
