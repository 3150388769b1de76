/*
 * Exposes the inherited graphic under the name textUi, typed as Text.
 */
using Velkars.Engine.UI;

namespace Velkars.UI;

public class TextColorHolder : GraphicColorHolder<Text>
{
    public Text? textUi { get => graphic; set => graphic = value; }
}
