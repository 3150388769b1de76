/*
 * Update calls Step, which chooses the needed or the starting colour by isOn, and SetColorLoop
 * moves the image toward it. Both are virtual, so a subclass can replace the choice or the
 * painting separately.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Eases its image's colour toward <see cref="neededColor"/> while on and back to its starting colour while off.</summary>
public class UIColorChangerEffect : UIEffectBase
{
    public Image? image;
    public float speed = 5;
    public Color neededColor = Color.White;
    public Color basicColor;
    public bool isOn;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image != null)
            basicColor = image.Color;
    }

    public override void StartEffect() => isOn = true;

    public override void StopEffect() => isOn = false;

    protected override void Update() => Step();

    protected virtual void Step() => SetColorLoop(isOn ? neededColor : basicColor);

    public virtual void SetColorLoop(Color target)
    {
        // Alpha is eased along with the colour. At speed 5 and a 0.02 s frame, a tenth of the
        // remaining difference goes each frame.
        if (image != null)
            image.Color = UIEasing.Step(image.Color, target, speed, Time.DeltaTime);
    }
}
