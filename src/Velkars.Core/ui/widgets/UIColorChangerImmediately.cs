using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Switches its image's colour at once on start and back on stop.</summary>
public class UIColorChangerImmediately : GraphicColorChangerImmediately<Image>
{
    public Image? img { get => graphic; set => graphic = value; }
}
