/*
 * Reads and sets the colour of an image, taken from its own object on Awake when none is assigned;
 * without one, setting does nothing and reading gives white.
 */
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

public class ImageColorHolder : ColorHolderBase
{
    public Image? img;

    protected override void Awake() => img ??= GetComponent<Image>();

    public override void SetColor(Color color)
    {
        if (img != null)
            img.Color = color;
    }

    public override Color GetColor() => img?.Color ?? Color.White;
}
