/*
 * Binds the generic colour holder to Image; img stores nothing itself, only forwarding to the
 * inherited graphic.
 */
using Velkars.Engine.UI;

namespace Velkars.UI;

public class ImageColorHolder : GraphicColorHolder<Image>
{
    public Image? img { get => graphic; set => graphic = value; }
}
