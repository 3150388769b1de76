using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Prints a slider's 0..1 value on the text of its own object; bound to the slider's value change.</summary>
public class ShowSliderValue : Behaviour
{
    public void UpdateLabel(float value)
    {
        if (GetComponent<Text>() is { } text)
            text.Value = PercentLabel.Of(value);
    }

    public void OnValueChanged(float value) => UpdateLabel(value);
}
