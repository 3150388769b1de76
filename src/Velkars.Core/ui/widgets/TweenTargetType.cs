/*
 * Selects whether TweenAlpha_StandartGUI paints an image or a text.
 */
namespace Velkars.UI.Widgets;

public enum TweenTargetType
{
    Image = 0,
    Text = 1,
}
