/*
 * StartEffect and StopEffect only flip isOn. Each Update builds a target colour with the needed or
 * the starting alpha, and SetColorLoop moves the image one eased step toward it.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Eases its image's alpha toward <see cref="neededAlpha"/> while on and back to the alpha it started with while off.</summary>
public class UIAlphaChangerEffect : UIEffectBase
{
    public float neededAlpha;
    public float speed = 5;
    public bool isOn;
    public Image? image;
    public float basicAlpha;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image != null)
            basicAlpha = image.Color.A;
    }

    public override void StartEffect() => isOn = true;

    public override void StopEffect() => isOn = false;

    protected override void Update()
    {
        // Red, green and blue come from the image's present colour, so the step changes the alpha
        // alone and leaves tints set by other code in place.
        if (image != null)
            SetColorLoop(image.Color with { A = isOn ? neededAlpha : basicAlpha });
    }

    public virtual void SetColorLoop(Color target)
    {
        if (image != null)
            image.Color = UIEasing.Step(image.Color, target, speed, Time.DeltaTime);
    }
}
