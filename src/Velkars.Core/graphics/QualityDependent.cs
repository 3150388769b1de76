using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Shared.App;

namespace Velkars.Graphics;

/// <summary>
/// Switches its objects and components on from a quality level up (or, inverted, below it), following every
/// change of the level. Empty list entries are logged and skipped.
/// </summary>
public class QualityDependent : Behaviour
{
    public GameObject?[] dependentObjects = Array.Empty<GameObject?>();
    public Behaviour?[] dependentComponent = Array.Empty<Behaviour?>();
    public bool invert;
    public int minQualityToEnable;
    public QualityPlatform ExcludedPlatforms;
    [NonSerialized] protected IQualitySettingsManager? qualitySettingsManager;

    /// <summary>The platform group this build runs as (the desktop game runs as a standalone player).</summary>
    private static readonly WorldLocal<QualityPlatform> RunningPlatformSlot = new(static () => QualityPlatform.Standalone, heldByHost: true);
    public static QualityPlatform RunningPlatform { get => RunningPlatformSlot.Value; set => RunningPlatformSlot.Value = value; }

    protected override void Start()
    {
        qualitySettingsManager = ContainerHolder.Container.Resolve<IQualitySettingsManager>()
            ?? ContainerHolder.Container.Resolve<QualitySettingsManager>();
        if (qualitySettingsManager != null)
            qualitySettingsManager.OnChangeQuality += OnChangeQuality;
        UpdateState();
    }

    protected override void OnDestroy()
    {
        if (qualitySettingsManager != null)
            qualitySettingsManager.OnChangeQuality -= OnChangeQuality;
    }

    /// <summary>The level now: the service's, or the engine's without one.</summary>
    protected int CurrentQuality => qualitySettingsManager?.CurrentQuality ?? QualitySettings.GetQualityLevel();

    public void OnChangeQuality(int qualityLevel) => UpdateState();

    public bool IsExcludedPlatform() => (ExcludedPlatforms & RunningPlatform) != 0;

    public virtual void UpdateState()
    {
        bool on = (CurrentQuality >= minQualityToEnable) != invert && !IsExcludedPlatform();
        foreach (Behaviour? component in dependentComponent)
        {
            if (component == null)
            {
                Log.Error("QualityDependent " + GameObject.Name + " has an empty element in components");
                continue;
            }
            component.Enabled = on;
        }
        foreach (GameObject? go in dependentObjects)
        {
            if (go == null)
            {
                Log.Error("QualityDependent " + GameObject.Name + " has an empty element in objects");
                continue;
            }
            go.SetActive(on);
        }
    }
}

/// <summary>The scene's fog from a quality level up, set again one frame later (after the scene's own set-up).</summary>
public class QualityDependentFog : QualityDependent
{
    public override void UpdateState()
    {
        RenderSettings.Fog = CurrentQuality >= minQualityToEnable;
        StartRoutine(ForceApplyFogSettings(RenderSettings.Fog));
    }

    public IEnumerator ForceApplyFogSettings(bool fogEnabled)
    {
        yield return null;
        RenderSettings.Fog = fogEnabled;
    }
}
