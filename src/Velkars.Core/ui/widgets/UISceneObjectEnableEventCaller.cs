using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Reports its object's enabling (true) and disabling (false).</summary>
public class UISceneObjectEnableEventCaller : Behaviour
{
    public event Action<bool> OnActiveChanged = _ => { };

    protected override void OnEnable() => OnActiveChanged(true);

    protected override void OnDisable() => OnActiveChanged(false);
}
