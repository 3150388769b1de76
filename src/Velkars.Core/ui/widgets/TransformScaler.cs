using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Eases its local scale toward the view scale while showing and toward the hidden scale while not.</summary>
public class TransformScaler : Behaviour
{
    public Vector3 hiddenScale = Vector3.Zero;
    public Vector3 viewScale = Vector3.One;
    public float speed = 5;
    public bool isShowing;

    /// <summary>Whether the scale is exactly the hidden one.</summary>
    public bool IsHiding => Transform.LocalScale == hiddenScale;

    /// <summary>Whether the scale has shrunk to within a thousandth of the hidden one (the easing approaches it without end).</summary>
    public bool IsHidden => IsHiding || Vector3.Distance(Transform.LocalScale, hiddenScale) < 1e-3f;

    public void Show() => isShowing = true;

    public void Hide() => isShowing = false;

    protected override void Update() =>
        Transform.LocalScale = UIEasing.Step(Transform.LocalScale, isShowing ? viewScale : hiddenScale, speed, Time.DeltaTime);
}
