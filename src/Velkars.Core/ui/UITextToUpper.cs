using System.Globalization;

namespace Velkars.UI;

/// <summary>Keeps its text upper-case, also after every language change of the <see cref="Localize"/> label on its object.</summary>
public class UITextToUpper : UITextAttacherBase
{
    public Localize? localizeText;

    protected override void Start()
    {
        localizeText ??= GetComponent<Localize>();
        if (localizeText != null)
            localizeText.LocalizeEvent += UpperText;
        UpperText();
    }

    public void UpperText()
    {
        if (textUI != null)
            textUI.Value = textUI.Value.ToUpper(CultureInfo.CurrentCulture);
    }

    protected override void OnDestroy()
    {
        if (localizeText != null)
            localizeText.LocalizeEvent -= UpperText;
    }
}
