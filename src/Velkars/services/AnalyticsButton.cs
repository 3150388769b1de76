using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Services;

/// <summary>
/// An older click counter on a button or toggle that no longer sends anything: it only names its button (the
/// button's first text when no name is set) and reports a button left without a name or without a control.
/// </summary>
public class AnalyticsButton : Behaviour, IPointerClickHandler
{
    public const string NoNameError = "No analytics name for button";
    public const string NoButtonError = "No button for analytics";

    public string _buttonAnalyticsName = "";
    private Button? _button;
    private Toggle? _toggle;
    private bool _looked;

    private Button? OwnButton { get { LookUp(); return _button; } }
    private Toggle? OwnToggle { get { LookUp(); return _toggle; } }

    private void LookUp()
    {
        if (_looked)
            return;
        _looked = true;
        _button = GetComponent<Button>();
        _toggle = GetComponent<Toggle>();
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(_buttonAnalyticsName) && OwnButton != null)
            _buttonAnalyticsName = GetComponentInChildren<Text>(includeInactive: true)?.Value ?? "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (string.IsNullOrEmpty(_buttonAnalyticsName))
            Log.Error(NoNameError);
        else if (OwnButton == null && OwnToggle == null)
            Log.Error(NoButtonError);
    }
}
