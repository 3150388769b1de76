using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Eases its local scale toward its starting scale × <see cref="scaleMultipler"/> while on and back while off.</summary>
public class UIScaleEffect : UIEffectBase
{
    public bool isOn;
    public float speed = 5;
    public float scaleMultipler = 1.2f;
    public Vector3 basicScale = Vector3.One;
    public Vector3 neededScale = Vector3.One;

    protected override void Start()
    {
        basicScale = Transform.LocalScale;
        neededScale = basicScale * scaleMultipler;
    }

    public override void StartEffect() => isOn = true;

    public override void StopEffect() => isOn = false;

    protected override void Update() =>
        Transform.LocalScale = UIEasing.Step(Transform.LocalScale, isOn ? neededScale : basicScale, speed, Time.DeltaTime);
}
