using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Colours its text <see cref="activeColor"/> while a caller was last enabled, its own colour otherwise.</summary>
public class UITextColorChangerEnableEventListener : UIEnableEventListenerBase
{
    public Text? textUI;
    public Color basicColor;
    public Color activeColor = Color.White;

    protected override void Awake()
    {
        textUI ??= GetComponent<Text>();
        if (textUI != null)
            basicColor = textUI.Color;
        base.Awake();
    }

    public override void OnAnyObjectChangeActiveState(bool isActive)
    {
        if (textUI != null)
            textUI.Color = isActive ? activeColor : basicColor;
    }
}
