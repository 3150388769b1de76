using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Vehicles;

/// <summary>One step of the three-state throttle; a press hands the button to its control.</summary>
public class CopterControlButton : Behaviour, IPointerDownHandler
{
    public float value;
    [NonSerialized] private Button? _button;

    public event Action<CopterControlButton> OnControlClick = delegate { };

    public float Value => value;

    public Button? Button
    {
        get => _button;
        set => _button = value;
    }

    protected override void Awake() => _button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>What a press does (also for keys and tests).</summary>
    public void Press() => OnControlClick(this);

    /// <summary>The image the control tints: the button's graphic, else an image on the object.</summary>
    public Image? Image => _button?.TargetGraphic as Image ?? GetComponent<Image>();
}
