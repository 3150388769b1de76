using Velkars.Engine.Core;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// Keeps the HUD's named groups for the lessons (registered in the root container while it lives). A name listed
/// twice keeps its first group; a name it lacks is reported and switches nothing.
/// </summary>
public class UIRefHolder : Behaviour
{
    public UIElement[] elements = [];
    [NonSerialized] public Dictionary<UIName, UIElement> elementsDictionary = new();

    protected override void Awake()
    {
        Build();
        Velkars.Shared.App.ContainerHolder.Container.RegisterInstance(this);
    }

    /// <summary>Builds the map from <see cref="elements"/> (also after the elements change).</summary>
    public void Build()
    {
        elementsDictionary = new Dictionary<UIName, UIElement>();
        foreach (var element in elements)
        {
            if (!elementsDictionary.TryAdd(element.UIGroupName, element))
                Log.Warning("The HUD group " + element.UIGroupName + " is listed twice: the first one is kept");
        }
    }

    public void SetActiveUIElement(UIName name, bool value)
    {
        if (elementsDictionary.TryGetValue(name, out var element))
            element.SetActive(value);
        else
            Log.Warning("No HUD group " + name + " to switch");
    }

    protected override void OnDestroy()
    {
        var container = Velkars.Shared.App.ContainerHolder.Container;
        if (container.IsRegistred<UIRefHolder>() && ReferenceEquals(container.Resolve<UIRefHolder>(), this))
            container.Unregister<UIRefHolder>();
    }
}
