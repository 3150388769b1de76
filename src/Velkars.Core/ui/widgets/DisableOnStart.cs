using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Switches off every listed object at start.</summary>
public class DisableOnStart : Behaviour
{
    public List<GameObject> _objectsToDisable = new();

    protected override void Start()
    {
        foreach (GameObject go in _objectsToDisable)
            go?.SetActive(false);
    }
}
