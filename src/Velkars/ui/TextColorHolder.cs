/*
 * Reads and sets the colour of a text, taken from its own object on Awake when none is assigned;
 * without one, setting does nothing and reading gives white.
 */
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

public class TextColorHolder : ColorHolderBase
{
    public Text? textUi;

    protected override void Awake() => textUi ??= GetComponent<Text>();

    public override void SetColor(Color color)
    {
        if (textUi != null)
            textUi.Color = color;
    }

    public override Color GetColor() => textUi?.Color ?? Color.White;
}
