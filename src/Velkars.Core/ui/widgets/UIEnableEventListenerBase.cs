/*
 * Awake subscribes one handler to each listed caller and OnDestroy removes it. A subclass supplies
 * the reaction in OnAnyObjectChangeActiveState, which receives the state but not which caller sent
 * it.
 */
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Reacts to the enabling and disabling of any of its callers; with several, the latest event wins.</summary>
public abstract class UIEnableEventListenerBase : Behaviour
{
    public List<UISceneObjectEnableEventCaller> ObjectsToDepend = new();

    protected override void Awake() => SubscribeListeners();

    protected override void OnDestroy() => UnsubscribeListeners();

    public virtual void SubscribeListeners()
    {
        foreach (UISceneObjectEnableEventCaller caller in ObjectsToDepend)
            if (caller != null)
                caller.OnActiveChanged += OnAnyObjectChangeActiveState;
    }

    /// <summary>
    /// Walks the list as it is now, so a caller removed from ObjectsToDepend after subscribing
    /// keeps its subscription.
    /// </summary>
    public virtual void UnsubscribeListeners()
    {
        foreach (UISceneObjectEnableEventCaller caller in ObjectsToDepend)
            if (caller != null)
                caller.OnActiveChanged -= OnAnyObjectChangeActiveState;
    }

    public abstract void OnAnyObjectChangeActiveState(bool isActive);
}
