using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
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

/// <summary>
/// The physics solver's work by quality: 6 iterations at 60 steps a second, or 3 at 30 on the lowest level. It
/// follows the device-class judge when one is registered, else the quality service the game runs with (the
/// table-driven manager the start-up registers), so the player's choice sets the step.
/// </summary>
public class QualityDependentPhysics : Behaviour
{
    [Dependency] private QualitySettingsManager? _qualitySettingsManager = null;
    [NonSerialized] private IQualitySettingsManager? _followed;

    /// <summary>The device-class judge found (tests hand one in).</summary>
    public QualitySettingsManager? Manager
    {
        get => _qualitySettingsManager;
        set => _qualitySettingsManager = value;
    }

    /// <summary>The manager whose level sets the step: the judge, else the registered quality service; none before start.</summary>
    public IQualitySettingsManager? Followed => _followed;

    protected override void Start()
    {
        if (_qualitySettingsManager == null && ContainerHolder.Container.IsRegistred<QualitySettingsManager>())
            ContainerHolder.Container.BuildUp(this);
        _followed = _qualitySettingsManager
            ?? (ContainerHolder.Container.IsRegistred<IQualitySettingsManager>() ? ContainerHolder.Container.Resolve<IQualitySettingsManager>() : null);
        if (_followed == null)
            return;
        _followed.OnChangeQuality += OnChangeQuality;
        OnChangeQuality(_followed.CurrentQuality);
    }

    protected override void OnDestroy()
    {
        if (_followed != null)
            _followed.OnChangeQuality -= OnChangeQuality;
    }

    public void OnChangeQuality(int quality)
    {
        if (_followed == null)
            return;
        bool low = _followed.CurrentQuality == 0;
        Physics.DefaultSolverIterations = low ? 3 : 6;
        Time.FixedDeltaTime = low ? 1f / 30f : 1f / 60f;
    }
}
