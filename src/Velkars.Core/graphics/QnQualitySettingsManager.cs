using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// The quality level service of the running game, a persistent scene service. On the first run on a device it
/// chooses the level from <see cref="_qualityLevels"/> (the last row whose requirements the device meets) and
/// stores it in the device preferences; afterwards only the player's choice changes it. Applying a level sets
/// the shader detail limit, the frame rate (when allowed) and the engine's quality level, then raises
/// <see cref="OnChangeQuality"/>. The desktop window is never resized or made full screen for a level.
/// </summary>
public class QnQualitySettingsManager : Behaviour, IQualitySettingsManager
{
    public const string SavedQualityLevelKey = "SavedQualityLevel";
    public const string IsQualityOverridedKey = "IsQualityOverrided";
    public const int minimalDpi = 240;

    public event Action<int> OnChangeQuality = _ => { };

    public List<QualityLevel> _qualityLevels = QualityTable.Desktop();
    public bool _canChangeFps;
    public bool _canChangeShaderLod = true;
    public bool _canChangeScreenResolution = true;

    private static float _defaultScreenWidth, _defaultScreenHeight, _defaultDpi;
    private static readonly WorldLocal<bool> IsDefaultWroteSlot = new(static () => default!, heldByHost: true);
    private static bool _isDefaultWrote { get => IsDefaultWroteSlot.Value; set => IsDefaultWroteSlot.Value = value; }

    /// <summary>The screen's size and density when the first manager of the run was made.</summary>
    public static (float Width, float Height, float Dpi) DefaultScreen => (_defaultScreenWidth, _defaultScreenHeight, _defaultDpi);

    /// <summary>Forgets the recorded screen (tests).</summary>
    public static void ForgetDefaultScreen() => _isDefaultWrote = false;

    /// <summary>Whether a level is stored ("IsQualityOverrided" is 1); setting it writes 1 or 0 and saves the preferences.</summary>
    public static bool IsQualityOverrided
    {
        get => PlayerPrefs.GetInt(IsQualityOverridedKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(IsQualityOverridedKey, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The stored level (0 when none).</summary>
    public static int SavedQualityLevel
    {
        get => PlayerPrefs.GetInt(SavedQualityLevelKey, 0);
        set => PlayerPrefs.SetInt(SavedQualityLevelKey, value);
    }

    /// <summary>The stored level, or the device's level while none is stored; read anew every time.</summary>
    public int CurrentQuality => IsQualityOverrided ? SavedQualityLevel : DefaultQuality;

    /// <summary>The device-class level of the table for this machine's facts.</summary>
    public int DefaultQuality => DefaultLevelFor(_qualityLevels, DesktopDeviceFacts.Current());

    /// <summary>
    /// The last row from the top down to 1 that the device meets, else 0. A device value of 0 or less passes its
    /// test; the tier is always tested.
    /// </summary>
    public static int DefaultLevelFor(IReadOnlyList<QualityLevel> rows, DesktopDeviceFacts device)
    {
        int processors = unchecked(device.ProcessorCount * device.ProcessorFrequency);
        int memory = device.SystemMemory, video = device.GraphicsMemory, tier = device.GraphicsTier;
        for (int i = rows.Count - 1; i >= 1; i--)
        {
            QualityLevelRequirement need = rows[i].requirements;
            if (processors >= 1 && need.processorFrequncySum > processors)
                continue;
            if (memory >= 1 && need.systemMemory > memory)
                continue;
            if (video >= 1 && need.graphicsMemorySize > video)
                continue;
            if (need.videoTier > tier)
                continue;
            return i;
        }
        return 0;
    }

    protected override void Awake()
    {
        if (_isDefaultWrote)
            return;
        _defaultScreenHeight = Screen.Height;
        _defaultScreenWidth = Screen.Width;
        _defaultDpi = Screen.Dpi;
        _isDefaultWrote = true;
    }

    protected override void Start()
    {
        if (!IsQualityOverrided)
        {
            SavedQualityLevel = CurrentQuality;
            IsQualityOverrided = true;
            Log.Info($"Quality level {SavedQualityLevel} ({QualityTable.NameOf(SavedQualityLevel)}) chosen for this device");
        }
        UpdateQuality();
        GraphicsController.EnsureCreated();
    }

    /// <summary>
    /// Stores <paramref name="qualityLevel"/> as the player's choice before any manager exists (the command line's
    /// quality option) and puts the engine at that level, for scenes started without the start-up.
    /// </summary>
    public static void StoreChoice(int qualityLevel)
    {
        SavedQualityLevel = qualityLevel;
        IsQualityOverrided = true;
        QualitySettings.SetQualityLevel(qualityLevel, true);
    }

    public void SetQualityByUserChoice(int qualityLevel)
    {
        IsQualityOverrided = true;
        SavedQualityLevel = qualityLevel;
        // The level itself is written to disk at once too: a run that ends abruptly keeps the choice.
        PlayerPrefs.Save();
        UpdateQuality();
    }

    /// <summary>Applies <see cref="CurrentQuality"/>; a failure is logged and stops the remaining steps.</summary>
    public void UpdateQuality()
    {
        try
        {
            int level = CurrentQuality;
            QualityLevel row = _qualityLevels[Math.Clamp(level, 0, _qualityLevels.Count - 1)];
            if (_canChangeShaderLod && QualitySettings.GlobalMaximumLod != row.settings.shaderLod)
                QualitySettings.GlobalMaximumLod = row.settings.shaderLod;
            if (_canChangeFps && Screen.TargetFrameRate != row.settings.targetFPS)
                Screen.TargetFrameRate = row.settings.targetFPS;
            if (_canChangeScreenResolution)
                ApplyScreenResolution(row.settings.screenSizeRatio);
            QualitySettings.SetQualityLevel(CurrentQuality, true);
            int applied = CurrentQuality;
            // The settings' graphics level follows the level in force, so the shrubs, the lens glow and the mesh
            // detail switch with it at once (the settings file itself is never written).
            GameSettings.Settings.GraphicsLevel.SetValue(applied);
            Handlers.Raise(OnChangeQuality, applied);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message + "\n " + e.StackTrace);
        }
    }

    /// <summary>The size the last level asked for (see <see cref="ApplyScreenResolution"/>).</summary>
    public (int Width, int Height) RequestedResolution { get; private set; }

    /// <summary>
    /// Scales the recorded start size by the density share (never below 240 dpi, never above the native
    /// density) and keeps it as <see cref="RequestedResolution"/>. The desktop window keeps the size and mode its
    /// player gave it (the settings screen's window options): a level never resizes it or makes it full screen.
    /// </summary>
    public void ApplyScreenResolution(float dpiRatio) =>
        RequestedResolution = ScaledResolution(_defaultScreenWidth, _defaultScreenHeight, _defaultDpi, dpiRatio);

    /// <summary>The scaled size for a start size W × H at density D and a share of the density.</summary>
    public static (int Width, int Height) ScaledResolution(float width, float height, float dpi, float dpiRatio)
    {
        float d = dpi * dpiRatio;
        if (d < minimalDpi)
            d = minimalDpi;
        else if (d > dpi)
            d = dpi;
        float s = Math.Clamp(d / dpi, 0f, 1f);
        if (float.IsNaN(s))
            s = 1f;
        return ((int)(s * width), (int)(s * height));
    }
}
