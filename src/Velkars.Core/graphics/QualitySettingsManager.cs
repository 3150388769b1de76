using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// A quality service that judges the level from the device instead of a table: start at 1, 2 with at least four
/// processor cores; one lower on a screen smaller than 1920 × 1080, one lower on a software renderer, one lower
/// below 1900 MB of memory; never below 0. It stores the result like <see cref="QnQualitySettingsManager"/>. The
/// start-up uses the table service; this one serves a scene that wants the judgement.
/// </summary>
public class QualitySettingsManager : Behaviour, IQualitySettingsManager
{
    public const string SavedQualityLevelKey = QnQualitySettingsManager.SavedQualityLevelKey;
    public const string IsQualityOverridedKey = QnQualitySettingsManager.IsQualityOverridedKey;
    public const int FullHdPixels = 1920 * 1080;

    public event Action<int> OnChangeQuality = _ => { };

    public static bool IsQualityOverrided
    {
        get => QnQualitySettingsManager.IsQualityOverrided;
        set => QnQualitySettingsManager.IsQualityOverrided = value;
    }

    public static int SavedQualityLevel
    {
        get => QnQualitySettingsManager.SavedQualityLevel;
        set => QnQualitySettingsManager.SavedQualityLevel = value;
    }

    public virtual int CurrentQuality => IsQualityOverrided ? SavedQualityLevel : GetDefaultQuality(DesktopDeviceFacts.Current());

    public virtual bool IsLowEndDevice => false;

    public virtual bool IsMediumDevice => false;

    /// <summary>The judged level of a device: 0, 1 or 2.</summary>
    public static int GetDefaultQuality(DesktopDeviceFacts device)
    {
        int level = 1;
        if (device.ProcessorCount >= 4)
            level = 2;
        if (device.ScreenWidth * device.ScreenHeight < FullHdPixels)
            level--;
        if (device.IsSoftwareRenderer)
            level--;
        if (device.SystemMemory < 1900)
            level--;
        return level <= 0 ? 0 : level;
    }

    /// <summary>0 on a low-end device, else the middle of the level list when medium, else the top level.</summary>
    public int GetDefaultQualityByClass() =>
        IsLowEndDevice ? 0 : IsMediumDevice ? QualitySettings.Count / 2 : QualitySettings.Count - 1;

    protected override void Start()
    {
        if (!IsQualityOverrided)
            SetQualityByUserChoice(CurrentQuality);
        UpdateQuality();
    }

    public virtual void SetQualityByUserChoice(int qualityLevel)
    {
        IsQualityOverrided = true;
        SavedQualityLevel = qualityLevel;
        QualitySettings.SetQualityLevel(qualityLevel, true);
        UpdateQuality();
    }

    public void UpdateQuality()
    {
        try
        {
            QualitySettings.GlobalMaximumLod = CurrentQuality < 1 ? 400 : 1000;
            Handlers.Raise(OnChangeQuality, CurrentQuality);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message + "\n " + e.StackTrace);
        }
    }
}
