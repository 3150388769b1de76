/*
 * Selects what TweenAlpha_StandartGUI does when its alpha reaches the target.
 */
namespace Velkars.UI.Widgets;

public enum TweenStyle
{
    Once = 0,
    Loop = 1,
    PinPong3 = 2,
    PinPong = 3,
}
