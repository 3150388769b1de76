using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Switches its text's colour at once on start and back on stop.</summary>
public class UITextColorChangerImmediately : GraphicColorChangerImmediately<Text>
{
    public Text? textUI { get => graphic; set => graphic = value; }
}
