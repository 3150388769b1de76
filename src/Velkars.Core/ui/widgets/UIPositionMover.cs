using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Eases its world position toward the showing or the hiding anchor; <see cref="TurnOnShowing"/> flips which.</summary>
public class UIPositionMover : Behaviour
{
    public bool isShowed;
    public float speed = 5;
    public RectTransform? hidingTransform;
    public RectTransform? showingTransform;

    public void TurnOnShowing() => isShowed = !isShowed;

    protected override void Update()
    {
        RectTransform? target = isShowed ? showingTransform : hidingTransform;
        if (target != null)
            Transform.Position = UIEasing.Step(Transform.Position, target.Position, speed, Time.DeltaTime);
    }
}
