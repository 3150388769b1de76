using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>
/// Shows its image exactly while a text has something in it. An image on this component's own object is switched
/// by its enabled flag (switching the object off would stop the check for good); any other by its object.
/// </summary>
public class ImageDisablerByEmptyText : Behaviour
{
    public Text? textToCheck;
    public Image? imgToDisable;

    protected override void Awake() => imgToDisable = GetComponent<Image>() ?? imgToDisable;

    protected override void Update()
    {
        if (imgToDisable == null)
            return;
        bool show = !string.IsNullOrEmpty(textToCheck?.Value);
        if (ReferenceEquals(imgToDisable.GameObject, GameObject))
        {
            if (imgToDisable.Enabled != show)
                imgToDisable.Enabled = show;
        }
        else
            imgToDisable.SetActive(show);
    }
}
