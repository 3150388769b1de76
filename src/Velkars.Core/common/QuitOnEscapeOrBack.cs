using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;

namespace Velkars.Common;

/// <summary>Quits when the back key (Escape on the desktop) goes down.</summary>
public class QuitOnEscapeOrBack : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Application.Quit();
    }
}
