using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.UI;

/// <summary>
/// The term a label was built with (through <see cref="LocalizationManager.Text"/>): while the label still reads
/// as that term's text, a language change gives it the term's text in the new language.
/// </summary>
public class TermLabel : Behaviour
{
    public string Term = "";

    /// <summary>The label reads as a name, not as any term's text (a language's own name): a language change leaves it.</summary>
    public bool Fixed;

    /// <summary>
    /// A label made from a template built in another language (a battle's screen, say, made at start-up) comes to
    /// life in the current one, while it still reads as its term's text in some language.
    /// </summary>
    protected override void OnEnable()
    {
        if (Fixed || Term.Length == 0 || GetComponent<Text>() is not { } label)
            return;
        string? now = LocalizationManager.GetTranslation(Term);
        if (now == null || label.Value == now || label.Value == now.ToUpper(System.Globalization.CultureInfo.InvariantCulture))
            return;
        foreach (string language in LocalizationManager.GetAllLanguages())
        {
            if (LocalizationManager.GetTranslation(Term, language) is not { } then)
                continue;
            if (label.Value == then)
            {
                label.Value = now;
                return;
            }
            if (label.Value == then.ToUpper(System.Globalization.CultureInfo.InvariantCulture))
            {
                label.Value = now.ToUpper(System.Globalization.CultureInfo.InvariantCulture);
                return;
            }
        }
    }
}
