/*
 * Subscribes to the slider's change event on Awake and unsubscribes on destruction, passing each
 * reported value through PercentLabel into the text.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI.Widgets;

/// <summary>A label that follows a slider's 0..1 value as a whole percentage.</summary>
public class UITextProgressObserver : Behaviour
{
    public Slider? _slider;
    public Text? textUI;

    protected override void Awake()
    {
        textUI ??= GetComponent<Text>();
        // The slider must be assigned before Awake: unlike the text, it isn't looked up, and a
        // null one subscribes nothing.
        _slider?.OnValueChanged.AddListener(UpdateProgress);
    }

    protected override void OnDestroy() => _slider?.OnValueChanged.RemoveListener(UpdateProgress);

    public void UpdateProgress(float progress)
    {
        if (textUI != null)
            textUI.Value = PercentLabel.Of(progress);
    }
}
