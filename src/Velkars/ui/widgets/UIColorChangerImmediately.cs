using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Switches its image to <see cref="colorToChange"/> on start and back on stop, at once.</summary>
public class UIColorChangerImmediately : UIEffectBase
{
    public Image? img;
    public Color colorToChange = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        if (img != null)
            basicColor = img.Color;
    }

    public override void StartEffect()
    {
        if (img != null)
            img.Color = colorToChange;
    }

    public override void StopEffect()
    {
        if (img != null)
            img.Color = basicColor;
    }
}
