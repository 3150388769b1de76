using System.Collections;
using System.Globalization;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Graphics;
using Velkars.Shared.App;
using Velkars.Sync.Prefs;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// The options of the menu's settings screen: the quality level (chosen with the arrows, applied when the screen
/// closes), inverted controls and the master volume (stored as "Volumen" with the player profile). Its
/// sub-panels switch with a short fade; the title names the sub-panel shown.
/// </summary>
public class bl_AllOptions : Behaviour
{
    public const string NoQualityManagerError = "Cant save settings, because quality manager is null";
    /// <summary>Seconds between a tab press and the new sub-panel.</summary>
    public const float SwitchSeconds = 0.2f;

    public List<GameObject> Panels = new();
    public List<Button> PanelButtons = new();
    public CanvasGroup? PanelAnimator;
    public bool SaveOnDisable = true;
    public int StartWindow;
    public Text? QualityText, InverseControlText, VolumenText;
    public Slider? VolumenSlider;
    public Text? TitlePanelText;
    /// <summary>The sub-panels' titles (already localised), by index; the object's name where none is given.</summary>
    public List<string> PanelTitles = new();
    [NonSerialized] private IQualitySettingsManager? _qualityManager;
    [NonSerialized] private bool _qualityLooked;
    public int _currentQuality;
    public float _volumen = 1f;

    /// <summary>Raised after the quality shown changed (the note under it follows).</summary>
    public event Action QualityShown = () => { };

    private IQualitySettingsManager? QualityManager
    {
        get
        {
            if (!_qualityLooked)
            {
                _qualityLooked = true;
                Container root = ContainerHolder.Container;
                _qualityManager = root.IsRegistred<IQualitySettingsManager>() ? root.Resolve<IQualitySettingsManager>() : null;
            }
            return _qualityManager;
        }
    }

    /// <summary>Hands in the quality service (tests, and screens made before the start-up registered it).</summary>
    public void UseQualityManager(IQualitySettingsManager? manager)
    {
        _qualityManager = manager;
        _qualityLooked = true;
    }

    /// <summary>The service's level in force, or 1 without a service.</summary>
    public int qualityManagerQuality => QualityManager?.CurrentQuality ?? 1;

    public int CurrentQuality => _currentQuality;

    protected override void Start() => ChangeWindow(StartWindow);

    protected override void OnEnable()
    {
        ShowQuality(qualityManagerQuality);
    }

    protected override void OnDisable()
    {
        if (SaveOnDisable)
            SaveOptions();
    }

    public void ChangeWindow(int id)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            ShowWindow(id);
            return;
        }
        StopAllRoutines();
        StartRoutine(WaitForSwichet(id));
    }

    private IEnumerator WaitForSwichet(int id)
    {
        if (PanelAnimator != null)
            PanelAnimator.Alpha = 0.35f;
        yield return new WaitForSecondsRealtime(SwitchSeconds);
        ShowWindow(id);
        if (PanelAnimator != null)
            PanelAnimator.Alpha = 1f;
    }

    /// <summary>Shows sub-panel <paramref name="id"/> alone, its button marked as chosen, its title in capitals.</summary>
    public void ShowWindow(int id)
    {
        for (int i = 0; i < Panels.Count; i++)
            Panels[i].SetActive(i == id);
        if (id >= 0 && id < PanelButtons.Count)
            ChangeSelectionButton(PanelButtons[id]);
        if (TitlePanelText != null && id >= 0 && id < Panels.Count)
        {
            string title = id < PanelTitles.Count ? PanelTitles[id] : Panels[id].Name;
            TitlePanelText.Value = title.ToUpper(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The index of the sub-panel shown, or −1.</summary>
    public int ShownWindow => Panels.FindIndex(p => p.ActiveSelf);

    public void ChangeSelectionButton(Button b)
    {
        foreach (Button button in PanelButtons)
            button.Interactable = true;
        b.Interactable = false;
    }

    /// <summary>One level up (<paramref name="mas"/>) or down, kept within the engine's levels; applied when the screen closes.</summary>
    public void GameQuality(bool mas)
    {
        int count = QualitySettings.Count;
        if (count == 0)
            return;
        _currentQuality = Math.Clamp(_currentQuality + (mas ? 1 : -1), 0, count - 1);
        ShowQuality(_currentQuality);
    }

    private void ShowQuality(int level)
    {
        if (QualityText != null && level >= 0 && level < QualitySettings.Count)
            QualityText.Value = QualityName(level).ToUpper(CultureInfo.CurrentCulture);
        Handlers.Raise(QualityShown);
    }

    /// <summary>The localised name of a quality level.</summary>
    public static string QualityName(int level) => level switch
    {
        0 => MenuTexts.Get("quality_low"),
        1 => MenuTexts.Get("quality_medium"),
        2 => MenuTexts.Get("quality_high"),
        _ => QualityTable.NameOf(level),
    };

    public void InverseControls()
    {
        ControlSetting.InverseControls = !ControlSetting.InverseControls;
        Engine.Platform.PlayerPrefs.Save();
        ShowInverse();
    }

    private void ShowInverse()
    {
        if (InverseControlText != null)
            InverseControlText.Value = MenuTexts.Get(ControlSetting.InverseControls ? "ON" : "OFF");
    }

    public void Volumen(float v)
    {
        AudioListener.Volume = v;
        _volumen = v;
        if (VolumenText != null)
            VolumenText.Value = VolumeText(v);
    }

    /// <summary>The volume as a whole percentage of at least two digits: 0.5 → "50%", 0.05 → "05%", 1 → "100%".</summary>
    public static string VolumeText(float v) => ((int)MathF.Round(v * 100f)).ToString("00", CultureInfo.InvariantCulture) + "%";

    public void LoadAndApply()
    {
        _currentQuality = qualityManagerQuality;
        float volume = PlayerPrefsProxy.HasKey(AllOptionsKey.Volumen) ? PlayerPrefsProxy.GetFloat(AllOptionsKey.Volumen, 1f) : 1f;
        Volumen(volume);
        VolumenSlider?.SetValueWithoutNotify(volume);
        if (QualitySettings.Count > 0 && _currentQuality < QualitySettings.Count)
            ShowQuality(_currentQuality);
        ShowInverse();
    }

    /// <summary>
    /// Shows the options as chosen on the screen (saved or not) in the current language: a language change keeps
    /// the quality, volume and controls the player has set.
    /// </summary>
    public void RefreshTexts()
    {
        if (QualitySettings.Count > 0 && _currentQuality >= 0 && _currentQuality < QualitySettings.Count)
            ShowQuality(_currentQuality);
        if (VolumenText != null)
            VolumenText.Value = VolumeText(_volumen);
        ShowInverse();
    }

    public void SaveOptions()
    {
        if (QualityManager == null)
        {
            Log.Error(NoQualityManagerError);
            return;
        }
        QualityManager.SetQualityByUserChoice(_currentQuality);
        PlayerPrefsProxy.SetFloat(AllOptionsKey.Volumen, _volumen);
        // The stored graphics preset names the same level, so scenes that re-apply it agree with the choice.
        KR_Settings? options = KR_Settings.instance;
        if (options != null)
        {
            if (_currentQuality >= 0 && _currentQuality < 3)
                options._graphicSettings = options.GraphicsPresetsLabel[2 - _currentQuality];
            options.SaveOptrions();
        }
        if (_currentQuality != GameSettings.Settings.GraphicsLevel.AppliedValue)
            GameSettings.MarkRestartRequired();
    }

    public void OpenPrivacyPolicy() => MainMenuUiMainPanelBehaviour.OpenPrivacyPolicy();
}

/// <summary>Applies the stored volume, quality and window of the settings screen when the menu starts.</summary>
public class MainMenuSettingsApplyer : Behaviour
{
    public bl_AllOptions? Settings;

    protected override void Start()
    {
        WindowOptions.ApplyStored();
        Settings?.LoadAndApply();
    }
}

/// <summary>Re-applies the stored graphics preset when its scene starts.</summary>
public class KR_GraphicsSettingsCamera : Behaviour
{
    protected override void Start()
    {
        KR_Settings? options = KR_Settings.instance;
        if (options == null)
            return;
        options.OnGraphicsPresetChange(options.GetGraphicsPresetChange());
        options.OffTriggers();
    }
}
