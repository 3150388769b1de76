using Velkars.Shared.App;
using Velkars.Store;

namespace Velkars.UI.Widgets;

/// <summary>Shows its objects exactly while premium is active (or inactive, when inversed), checked every frame.</summary>
public class UIDependingObjectsByPremium : DependingObjectControllerBase
{
    [Dependency] public PremiumSubscription? premiumSubscription;
    public bool isInversed;

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(UIDependingObjectsByPremium), this);

    /// <summary>Whether premium is active now.</summary>
    protected virtual bool IsPremium => premiumSubscription != null && premiumSubscription.IsActive;

    protected override void Update() => SetActiveDependingObjects(IsPremium ^ isInversed);
}
