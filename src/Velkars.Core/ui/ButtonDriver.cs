/*
 * A click runs OnClick, which works from the public fields alone. The message goes to _sendTo
 * before any toggling, and it is skipped when _message is empty. The two auto flags do not depend
 * on _sendTo, so they act even without a receiver.
 */
using Velkars.Engine.Core;

namespace Velkars.UI;

/// <summary>A button's click sends a message and toggles objects, as set on the scene object.</summary>
public class ButtonDriver : Behaviour
{
    public GameObject? _sendTo;
    public string _message = "";
    public string _parametr1 = "";
    public int Activate = -1;
    public bool autoDeactivate;
    public GameObject? autoDeactivateGO;
    public bool autoActivate;
    public GameObject? autoActivateGO;

    public void OnClick()
    {
        if (_sendTo != null)
        {
            if (_message.Length > 0)
                _sendTo.SendMessage(_message, _parametr1);
            if (Activate == 1)
                UIExtensions.ToggleRecursively(_sendTo);
        }
        if (autoDeactivate)
            UIExtensions.ToggleRecursively(autoDeactivateGO);
        if (autoActivate)
            UIExtensions.ToggleRecursively(autoActivateGO);
    }
}
