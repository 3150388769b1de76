/*
 * Pairs an id with a way to show or hide the object; derived classes can override the switch to
 * change what being active means for them.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>An element a switcher shows by its id.</summary>
public class UIItemElement : Behaviour
{
    public int _id;

    public int ID => _id;

    public virtual void SetActiveElement(bool isActive) => GameObject.SetActiveFast(isActive);
}
