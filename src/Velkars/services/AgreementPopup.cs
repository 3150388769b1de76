using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Services;

/// <summary>
/// The agreement dialog shown on a first launch. Accepting stores the device preference "agreed_key" = 1 and
/// closes the dialog. (Its texts and accept button are still to be drawn.)
/// </summary>
public class AgreementPopup : Behaviour
{
    public const string AgreedKey = "agreed_key";

    public bool Agreed;

    public void Accept()
    {
        Agreed = true;
        PlayerPrefs.SetInt(AgreedKey, 1);
        PlayerPrefs.Save();
        Gui? gui = ContainerHolder.Container.Resolve<Gui>();
        if (gui != null)
            gui.Close(GameObject);
        else
            Destroy(GameObject);
    }
}
