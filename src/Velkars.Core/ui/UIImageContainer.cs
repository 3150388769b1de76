/*
 * Gathers images once, in Awake, inactive ones included, and hands out that same list through
 * Images; images added later are not picked up.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Every image under a container, less the excluded child names and its own.</summary>
public class UIImageContainer : Behaviour
{
    public GameObject? imagesParentContainer;
    public List<string> unusingChildNames = new();
    private readonly List<Image> _images = new();

    public List<Image> Images => _images;

    protected override void Awake()
    {
        _images.Clear();
        if (imagesParentContainer != null)
            _images.AddRange(imagesParentContainer.GetComponentsInChildren<Image>(includeInactive: true));
        foreach (string name in unusingChildNames)
        {
            // Each entry takes out the first image with that name; a name without a match is
            // passed over.
            int index = _images.FindIndex(i => i.GameObject.Name == name);
            if (index >= 0)
                _images.RemoveAt(index);
        }
        // The search can return this object's own image when the container is this object.
        if (GetComponent<Image>() is { } own)
            _images.Remove(own);
    }
}
