using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Destroys its object <see cref="time"/> seconds after it starts.</summary>
public class DestroyByTime : Behaviour
{
    public float time = 1;

    protected override void Start() => Destroy(GameObject, time);
}
