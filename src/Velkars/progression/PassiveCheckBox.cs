using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>A check box that only shows: a check mark, a label and a set of child objects switched together.</summary>
public class PassiveCheckBox : Behaviour
{
    public Image? checkedIco;
    public Text? labelText;
    public List<GameObject> childsContainer = new();

    public void SetVisible(bool isVisible)
    {
        foreach (GameObject child in childsContainer)
        {
            if (child != null && child.IsAlive)
                child.SetActiveFast(isVisible);
        }
    }

    public void SetActiveCheckedIco(bool isVisible) => checkedIco?.GameObject.SetActiveFast(isVisible);

    public void SetActiveText(bool isVisible) => labelText?.GameObject.SetActiveFast(isVisible);

    public void SetText(string text)
    {
        if (labelText != null)
            labelText.Value = text;
    }
}
