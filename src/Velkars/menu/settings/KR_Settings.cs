using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Sync.Prefs;

namespace Velkars.Menu;

/// <summary>
/// The player's on/off options (gun control, sound, music, blur, voices, camera shake, effects, intro) and the
/// graphics preset, kept for the whole run and stored as preferences of the player profile. Each change
/// handler keeps the new value, runs the option's effect at once and marks the options changed;
/// <see cref="SaveOptrions"/> writes them all. The stored options are read when the component is made and after
/// every scene load. F8 switches full screen once per press.
/// </summary>
public class KR_Settings : Behaviour
{
    public const string GunControlKey = "gunControl", SoundKey = "sound", MusicKey = "soundtrack", BlurKey = "blurfx",
        VoicesKey = "voices", ShakeKey = "shake", FxKey = "fxes", IntroKey = "intro", GraphicsKey = "graphics";
    public const string High = "High", Medium = "Medium", Low = "Low";

    private static readonly WorldLocal<KR_Settings?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static KR_Settings? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public bool _guncontrolEnable = true;
    public bool _soundEnable = true;
    public bool _soundTrackEnable = true;
    public bool _blurEnable;
    public bool _voicesEnable = true;
    public bool _shakeEnable = true;
    public bool _fxEnable = true;
    public bool _introEnable = true;
    public string _graphicSettings = High;
    /// <summary>The preset choices' labels, in the order High, Medium, Low.</summary>
    public string[] GraphicsPresetsLabel = { High, Medium, Low };
    public bool _fullscreenMode;
    public bool traggerOption;

    /// <summary>Raised after any option changed (the screens refresh their switches).</summary>
    public event Action OptionsChanged = () => { };

    /// <summary>The run's options, made (and kept across scenes) on first use.</summary>
    public static KR_Settings Ensure()
    {
        if (instance != null && instance.IsAlive)
            return instance;
        var go = new GameObject(nameof(KR_Settings));
        DontDestroyOnLoad(go);
        return go.AddComponent<KR_Settings>();
    }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        _fullscreenMode = Screen.FullScreen;
        // The stored options count from the first scene on (not only after the next scene load).
        LoadSavedPrefs();
        SceneManager.SceneLoaded += OnSceneLoaded;
        KR_AudioSys.MusicOption = () => instance == null || instance.GetMusicState();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        instance = null;
        KR_AudioSys.MusicOption = () => true;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => LoadSavedPrefs();

    protected override void Update()
    {
        if (In.GetKeyDown(KeyCode.F8))
            ToggleFullScreen();
    }

    public bool GetGunControlState() => _guncontrolEnable;
    public bool GetSoundState() => _soundEnable;
    public bool GetMusicState() => _soundTrackEnable;
    public bool GetBlurState() => _blurEnable;
    public bool GetVoiceState() => _voicesEnable;
    public bool GetShakeControlState() => _shakeEnable;
    public bool GetFxState() => _fxEnable;
    public bool GetIntroState() => _introEnable;
    public string GetGraphicsPresetChange() => _graphicSettings;

    public void ChangeGunControlState(bool state)
    {
        _guncontrolEnable = state;
        TriggerOption();
    }

    public void ChangeSoundState(bool state)
    {
        _soundEnable = state;
        AudioListener.Pause = !state;
        TriggerOption();
    }

    public void ChangeMusicState(bool state)
    {
        _soundTrackEnable = state;
        KR_AudioSys.instance?.EnableSoundTrack(state);
        TriggerOption();
    }

    public void ChangeBlurState(bool state)
    {
        _blurEnable = state;
        TriggerOption();
    }

    /// <summary>Keeps the voices choice like every other option (it is written by <see cref="SaveOptrions"/>).</summary>
    public void ChangeVoiceState(bool state)
    {
        _voicesEnable = state;
        TriggerOption();
    }

    public void ChangeShakeControlState(bool state)
    {
        _shakeEnable = state;
        TriggerOption();
    }

    public void ChangeFxState(bool state)
    {
        _fxEnable = state;
        TriggerOption();
    }

    public void ChangeIntroState(bool state)
    {
        _introEnable = state;
        TriggerOption();
    }

    public void TriggerOption()
    {
        traggerOption = true;
        UIGameSettings.instance?.ActivateSaveButton(true);
        Handlers.Raise(OptionsChanged);
    }

    public void OffTriggers()
    {
        traggerOption = false;
        UIGameSettings.instance?.ActivateSaveButton(false);
    }

    public void SaveOptrions()
    {
        PlayerPrefsProxy.SetInt(GunControlKey, _guncontrolEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(SoundKey, _soundEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(MusicKey, _soundTrackEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(BlurKey, _blurEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(VoicesKey, _voicesEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(ShakeKey, _shakeEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(FxKey, _fxEnable ? 1 : 0);
        PlayerPrefsProxy.SetInt(IntroKey, _introEnable ? 1 : 0);
        string word = _graphicSettings == GraphicsPresetsLabel[2] ? Low
            : _graphicSettings == GraphicsPresetsLabel[1] ? Medium
            : _graphicSettings == GraphicsPresetsLabel[0] ? High : "";
        PlayerPrefsProxy.SetString(GraphicsKey, word);
        OffTriggers();
    }

    public void LoadSavedPrefs()
    {
        _guncontrolEnable = Read(GunControlKey, _guncontrolEnable);
        _soundEnable = Read(SoundKey, _soundEnable);
        _soundTrackEnable = Read(MusicKey, _soundTrackEnable);
        _blurEnable = Read(BlurKey, _blurEnable);
        _voicesEnable = Read(VoicesKey, _voicesEnable);
        _shakeEnable = Read(ShakeKey, _shakeEnable);
        _fxEnable = Read(FxKey, _fxEnable);
        _introEnable = Read(IntroKey, _introEnable);
        if (PlayerPrefsProxy.HasKey(GraphicsKey))
        {
            string stored = PlayerPrefsProxy.GetString(GraphicsKey, "") ?? "";
            if (stored.Length == 0)
                Log.Error("Werong loaded setting data");
            else
                _graphicSettings = stored;
        }
        AudioListener.Pause = !_soundEnable;
    }

    private static bool Read(string key, bool current) =>
        PlayerPrefsProxy.HasKey(key) ? PlayerPrefsProxy.GetInt(key, 1) != 0 : current;

    public void UseGraphicSettings()
    {
        OnGraphicsPresetChange(_graphicSettings);
        OffTriggers();
    }

    /// <summary>The preset word of a label: Low, Medium, or High (also for a label that matches none).</summary>
    public string PresetWordOf(string label) =>
        label == GraphicsPresetsLabel[2] ? Low : label == GraphicsPresetsLabel[1] ? Medium : High;

    public static int LevelOfPreset(string word) => word == Low ? 0 : word == Medium ? 1 : 2;

    public void OnGraphicsPresetChange(string label)
    {
        if (string.IsNullOrEmpty(label))
        {
            Log.Error("OnGraphicsPresetChange empty change state");
            return;
        }
        string word = PresetWordOf(label);
        Log.Info("Graphics Preset Change: " + word);
        QualitySettings.SetQualityLevel(LevelOfPreset(word), true);
        _graphicSettings = word;
        TriggerOption();
    }

    public void ToggleFullScreen()
    {
        Log.Info("Full Screen!");
        _fullscreenMode = !_fullscreenMode;
        WindowOptions.SetFullScreen(_fullscreenMode);
        Log.Info("Changed: " + (_fullscreenMode ? "True" : "False"));
    }

    public GameObject? SceneView_GetObject(string name) => GameObject.Find(name);
}

/// <summary>The keys of the options screen's preferences.</summary>
public static class AllOptionsKey
{
    public const string Volumen = "Volumen";
    public const string Quality = "Quality";
    public const string InverseControls = "InverseControls";
}
