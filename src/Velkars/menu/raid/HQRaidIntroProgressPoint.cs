/*
 * Builds and fills one reward point on the raid's progress slider: a skull with its level, and
 * below it the token icon and count. HQRaidIntroDialog builds each point once and calls Initialize
 * whenever the slider is redrawn. It then passes the slider's value to SetReachedView, which hands
 * it to the skull's view.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>One reward milestone of the raid's progress: the level, its skull and the ace tokens it pays.</summary>
public class HQRaidIntroProgressPoint : Behaviour
{
    public RaidSkullView? _skullView;
    public Text? _lvlText, _currencyText;
    public Image? _skullImg, _currencyImg;

    public static HQRaidIntroProgressPoint Build(Transform parent, int index, Vector2 position, float reachedAt)
    {
        var root = RectTransform.Create("Point" + index, parent, position, new Vector2(150, 200));
        var point = root.GameObject.AddComponent<HQRaidIntroProgressPoint>();
        var skull = MenuLook.Panel(root, "Skull", Vector2.Zero, new Vector2(64, 64), Color.White);
        skull.RaycastTarget = false;
        var glow = MenuLook.Panel(skull.Transform, "Glow", Vector2.Zero, new Vector2(76, 76), MenuLook.Accent.WithAlpha(0.35f));
        glow.Sprite = MenuLook.Frame;
        glow.RaycastTarget = false;
        // RaidSkullView is added while the object is off, so its image, glow and slider value are
        // set before it wakes.
        root.GameObject.SetActive(false);
        var view = root.GameObject.AddComponent<RaidSkullView>();
        view._skullImage = skull;
        view._glow = glow.GameObject;
        view._sliderValue = reachedAt;
        // The point has to end up active, as ActiveProgressPoints counts it and the slider's scale
        // depends on that count.
        root.GameObject.SetActive(true);
        point._skullView = view;
        point._skullImg = skull;
        point._lvlText = MenuLook.Label(skull.Transform, "Level", Vector2.Zero, new Vector2(64, 64), "", 32, MenuLook.InkDark, bold: true);
        // The token's icon, then a gap, then its count: the count begins clear of the icon's right edge.
        point._currencyImg = ScreenParts.Child<Image>(root, "CurrencyIcon", new Vector2(-36, -62), new Vector2(36, 36));
        point._currencyImg.PreserveAspect = true;
        point._currencyImg.RaycastTarget = false;
        // The icon spans x from -54 to -18 and this label begins at 33 - 45 = -12, a gap of 6.
        point._currencyText = MenuLook.Label(root, "Reward", new Vector2(33, -62), new Vector2(90, 40), "", 28, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        return point;
    }

    public void Initialize(int lvl, Sprite? skullIcon, Sprite? currencyIcon, int currencyCount)
    {
        if (_lvlText != null) _lvlText.Value = lvl.ToString(CultureInfo.InvariantCulture);
        // A null skull icon keeps the present sprite, while a null currency icon switches its
        // image off.
        if (_skullImg != null && skullIcon != null) _skullImg.Sprite = skullIcon;
        if (_currencyImg != null)
        {
            _currencyImg.Sprite = currencyIcon;
            _currencyImg.Enabled = currencyIcon != null;
        }
        if (_currencyText != null) _currencyText.Value = currencyCount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetReachedView(float sliderValue) => _skullView?.SetReached(sliderValue);
}
