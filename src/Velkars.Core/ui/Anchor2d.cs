using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Keeps its object on another element's place: after every frame its world position becomes the target's.</summary>
public class Anchor2d : Behaviour
{
    public RectTransform? _target;

    protected override void LateUpdate()
    {
        if (_target != null)
            Transform.Position = _target.Position;
    }
}
