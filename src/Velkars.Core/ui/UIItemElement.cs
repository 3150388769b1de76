using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>An element a switcher shows by its id.</summary>
public class UIItemElement : Behaviour
{
    public int _id;

    public int ID => _id;

    public virtual void SetActiveElement(bool isActive) => GameObject.SetActiveFast(isActive);
}
