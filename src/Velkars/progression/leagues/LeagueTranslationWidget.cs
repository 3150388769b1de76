/*
 * Shows one band's badges and arrow. Each setter returns the widget, so
 * LeagueScreenTranlationContainer sets up a new band in one chain of calls; the setters do not
 * depend on each other's order.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>One band beside the division: the league it leads from (A), an arrow and the league it leads to (B).</summary>
public class LeagueTranslationWidget : Behaviour
{
    public Image? _herbAIcon;
    public Image? _herbDivisionA;
    public Image? _arrowIcon;
    public Image? _herbBIcon;
    public Image? _herbDivisionB;

    public int Direction { get; private set; }

    public LeagueTranslationWidget SetHerbA(Sprite? sprite) => SetHerb(_herbAIcon, sprite);

    public LeagueTranslationWidget SetHerbB(Sprite? sprite) => SetHerb(_herbBIcon, sprite);

    public LeagueTranslationWidget SetDivA(Sprite? sprite, Color color) => SetDiv(_herbDivisionA, sprite, color);

    public LeagueTranslationWidget SetDivB(Sprite? sprite, Color color) => SetDiv(_herbDivisionB, sprite, color);

    /// <summary>
    /// A null sprite hides the icon's object, as the stay band does for its B side; a later sprite
    /// shows it again.
    /// </summary>
    private LeagueTranslationWidget SetHerb(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.GameObject.SetActive(sprite != null);
            if (sprite != null)
                image.Sprite = sprite;
        }
        return this;
    }

    /// <summary>
    /// SetHerb handles visibility and picture; the colour is changed only when there is a sprite to
    /// show.
    /// </summary>
    private LeagueTranslationWidget SetDiv(Image? image, Sprite? sprite, Color color)
    {
        SetHerb(image, sprite);
        if (image != null && sprite != null)
            image.Color = color;
        return this;
    }

    /// <summary>
    /// Direction is stored even without an arrow icon. For the arrow, 1 keeps it upright, −1
    /// mirrors it vertically and 0 hides it.
    /// </summary>
    public LeagueTranslationWidget SetDir(int dir)
    {
        Direction = dir;
        if (_arrowIcon == null)
            return this;
        _arrowIcon.GameObject.SetActive(dir != 0);
        if (dir == 1)
            _arrowIcon.Transform.LocalScale = new Vector3(1, 1, 1);
        else if (dir == -1)
            _arrowIcon.Transform.LocalScale = new Vector3(1, -1, 1);
        return this;
    }
}
