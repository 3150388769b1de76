using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Switches one graphic of its object to <see cref="colorToChange"/> on start and back on stop, at once.</summary>
public abstract class GraphicColorChangerImmediately<TGraphic> : UIEffectBase where TGraphic : Graphic
{
    protected TGraphic? graphic;
    public Color colorToChange = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        graphic ??= GetComponent<TGraphic>();
        if (graphic != null)
            basicColor = graphic.Color;
    }

    public override void StartEffect()
    {
        if (graphic != null)
            graphic.Color = colorToChange;
    }

    public override void StopEffect()
    {
        if (graphic != null)
            graphic.Color = basicColor;
    }
}
