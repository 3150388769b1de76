using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Shared.App;

namespace Velkars.Graphics;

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
