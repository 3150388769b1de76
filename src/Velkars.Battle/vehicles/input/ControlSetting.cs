using Velkars.Engine.Platform;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// The player's control choices in the device preferences: inverse controls under "InverseControls", and the
/// mouse sensitivity of the captured-pointer aim under "MouseSensitivity" (1 = a pixel of motion moves the aim
/// a pixel).
/// </summary>
public static class ControlSetting
{
    public const string InverseControlsKey = "InverseControls";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const float DefaultMouseSensitivity = 1f;
    public const float MinMouseSensitivity = 0.1f, MaxMouseSensitivity = 5f;

    private static readonly WorldLocal<bool> InverseControlsSlot = new(static () => default!, heldByHost: true);
    private static bool _inverseControls { get => InverseControlsSlot.Value; set => InverseControlsSlot.Value = value; }
    private static readonly WorldLocal<bool> IsLoadedSlot = new(static () => default!, heldByHost: true);
    private static bool _isLoaded { get => IsLoadedSlot.Value; set => IsLoadedSlot.Value = value; }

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

    /// <summary>How far the aim moves per pixel of pointer motion while the pointer is captured (0.1–5; a bad stored value reads as the default).</summary>
    public static float MouseSensitivity
    {
        get
        {
            float v = PlayerPrefs.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity);
            return float.IsFinite(v) && v > 0 ? Math.Clamp(v, MinMouseSensitivity, MaxMouseSensitivity) : DefaultMouseSensitivity;
        }
        set => PlayerPrefs.SetFloat(MouseSensitivityKey, Math.Clamp(float.IsFinite(value) ? value : DefaultMouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity));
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
