using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Lets pointer events pass through its element to what lies behind.</summary>
public class IgnoreClicks : Behaviour, IRaycastFilter
{
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
}
