namespace Velkars.UI.Widgets;

/// <summary>Shows its objects while it is enabled and hides them while disabled (the other way round when inversed).</summary>
public class UIDependingSetActivator : DependingObjectControllerBase
{
    public bool isInversed;

    public virtual void EnableAllObjects() => SetActiveDependingObjects(!isInversed);

    public virtual void DisableAllObjects() => SetActiveDependingObjects(isInversed);

    protected override void OnEnable() => EnableAllObjects();

    protected override void OnDisable() => DisableAllObjects();
}
