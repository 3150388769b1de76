using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Keeps its objects hidden while it is shown (after every frame).</summary>
public class UILevelPanelObjectController : DependingObjectControllerBase
{
    protected override void LateUpdate()
    {
        if (GameObject.ActiveInHierarchy)
            SetActiveDependingObjects(false);
    }
}
