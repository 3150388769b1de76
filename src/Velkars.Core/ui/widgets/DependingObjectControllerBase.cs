using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>A list of objects switched together; only those whose own state differs are touched.</summary>
public class DependingObjectControllerBase : Behaviour
{
    public GameObject?[] dependingObjects = Array.Empty<GameObject?>();

    public virtual void SetActiveDependingObjects(bool isActive)
    {
        foreach (GameObject? go in dependingObjects)
            go.SetActiveFast(isActive);
    }
}
