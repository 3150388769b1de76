using Velkars.Engine.Platform;

namespace Velkars.Vehicles;

/// <summary>The player's inverse-controls choice, kept in the device preferences under "InverseControls".</summary>
public static class ControlSetting
{
    public const string InverseControlsKey = "InverseControls";

    private static bool _inverseControls;
    private static bool _isLoaded;

    public static bool InverseControls
    {
        get
        {
            if (!_isLoaded) LoadSettings();
            return _inverseControls;
        }
        set
        {
            _inverseControls = value;
            _isLoaded = true;
            PlayerPrefs.SetInt(InverseControlsKey, value ? 1 : 0);
        }
    }

    /// <summary>Reads the stored choice; a missing key leaves it off.</summary>
    public static void LoadSettings()
    {
        if (PlayerPrefs.HasKey(InverseControlsKey))
            _inverseControls = PlayerPrefs.GetInt(InverseControlsKey) != 0;
        _isLoaded = true;
    }

    /// <summary>Forgets the loaded value, so the next read asks the preferences again (a new profile or store).</summary>
    public static void Unload()
    {
        _inverseControls = false;
        _isLoaded = false;
    }
}
