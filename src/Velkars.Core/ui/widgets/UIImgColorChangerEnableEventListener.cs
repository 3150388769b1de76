using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Colours its image <see cref="activeColor"/> while a caller was last enabled, its own colour otherwise.</summary>
public class UIImgColorChangerEnableEventListener : UIEnableEventListenerBase
{
    public Image? img;
    public Color activeColor = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        if (img != null)
            basicColor = img.Color;
        base.Awake();
    }

    public override void OnAnyObjectChangeActiveState(bool isActive)
    {
        if (img != null)
            img.Color = isActive ? activeColor : basicColor;
    }
}
