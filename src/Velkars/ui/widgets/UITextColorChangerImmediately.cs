using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Switches its text to <see cref="colorToChange"/> on start and back on stop, at once.</summary>
public class UITextColorChangerImmediately : UIEffectBase
{
    public Text? textUI;
    public Color colorToChange = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        textUI ??= GetComponent<Text>();
        if (textUI != null)
            basicColor = textUI.Color;
    }

    public override void StartEffect()
    {
        if (textUI != null)
            textUI.Color = colorToChange;
    }

    public override void StopEffect()
    {
        if (textUI != null)
            textUI.Color = basicColor;
    }
}
