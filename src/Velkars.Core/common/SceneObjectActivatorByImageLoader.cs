using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Switches a list of objects on (or off, when inversed) when a raw-image loader has shown its picture.</summary>
public class SceneObjectActivatorByImageLoader : Behaviour
{
    public List<GameObject> objectsToActivate = new();
    public bool isInversed;
    public RawImageLoader? rawImageLoader;

    protected override void Awake()
    {
        if (rawImageLoader != null)
            rawImageLoader.OnImageLoaded += SetActiveAllObjects;
    }

    protected override void OnDestroy()
    {
        if (rawImageLoader != null)
            rawImageLoader.OnImageLoaded -= SetActiveAllObjects;
    }

    public void SetActiveAllObjects()
    {
        foreach (GameObject target in objectsToActivate)
        {
            if (target != null)
                target.SetActive(!isInversed);
        }
    }
}
