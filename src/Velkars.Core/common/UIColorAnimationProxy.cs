using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>Pushes an animated colour into the UI graphic of its object after every frame's updates.</summary>
public class UIColorAnimationProxy : Behaviour
{
    public Color _animatedColor = Color.White;
    [NonSerialized] private Graphic? _target;

    protected override void Awake() => _target = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (_target != null)
            _target.Color = _animatedColor;
    }
}
