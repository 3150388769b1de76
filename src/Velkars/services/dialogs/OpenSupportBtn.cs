using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Services.Dialogs;

/// <summary>A button that opens a support e-mail with the game's diagnostics.</summary>
public class OpenSupportBtn : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(SendFeedbackUtility.SendFeedback);
}
