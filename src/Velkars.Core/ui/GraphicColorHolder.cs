using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>A colour holder over one graphic of its object (found on wake when none is set).</summary>
public abstract class GraphicColorHolder<TGraphic> : ColorHolderBase where TGraphic : Graphic
{
    protected TGraphic? graphic;

    protected override void Awake() => graphic ??= GetComponent<TGraphic>();

    public override void SetColor(Color color)
    {
        if (graphic != null)
            graphic.Color = color;
    }

    public override Color GetColor() => graphic?.Color ?? Color.White;
}
