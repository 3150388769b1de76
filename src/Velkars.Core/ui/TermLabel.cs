using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// What a label shows: a term's text (with its format arguments, upper-cased or not) or, <see cref="Fixed"/>, a
/// plain text (a name, a number, a chat line). While the label still reads as its term's text, a language change
/// gives it the same term's text in the new language; a plain one is never relabelled. A label given a string
/// that <see cref="LocalizationManager.Text"/> (or <c>Upper</c>, <c>Format</c>) has just returned is bound to that term by itself.
/// </summary>
public class TermLabel : Behaviour
{
    public string Term = "";

    /// <summary>The term's text is a format: these fill its "{0}", "{1}"...</summary>
    public object?[]? Args;

    /// <summary>The label shows the term's text in capitals.</summary>
    public bool Upper;

    /// <summary>The label reads as a name or a plain text, not as any term's text: a language change leaves it.</summary>
    public bool Fixed;

    /// <summary>Shows <paramref name="term"/>'s text in the current language on <paramref name="label"/> and keeps it there through language changes.</summary>
    public static Text Show(Text label, string term, params object?[] args) => Bind(label, term, upper: false, args);

    /// <summary>As <see cref="Show"/>, in capitals.</summary>
    public static Text ShowUpper(Text label, string term, params object?[] args) => Bind(label, term, upper: true, args);

    /// <summary>Shows a plain text (a name, a number) that no language change touches, even one that reads like a term's text.</summary>
    public static Text Plain(Text label, string value)
    {
        var bound = label.GetComponent<TermLabel>() ?? label.GameObject.AddComponent<TermLabel>();
        bound.Fixed = true;
        bound.Term = "";
        bound.Args = null;
        LocalizationManager.Relabel(label, value);
        return label;
    }

    private static Text Bind(Text label, string term, bool upper, object?[] args)
    {
        var bound = label.GetComponent<TermLabel>() ?? label.GameObject.AddComponent<TermLabel>();
        bound.Term = term ?? "";
        bound.Args = args.Length > 0 ? args : null;
        bound.Upper = upper;
        bound.Fixed = false;
        LocalizationManager.Relabel(label, bound.TextIn(LocalizationManager.CurrentLanguage));
        return label;
    }

    /// <summary>What the label shows in <paramref name="language"/>: the term's text there (else its English one, else the term), formatted and cased.</summary>
    public string TextIn(string language) => Render(Term, Args, Upper, language);

    /// <summary><paramref name="term"/>'s text in <paramref name="language"/> (else its English one, else the term), filled with <paramref name="args"/>, in capitals when <paramref name="upper"/>.</summary>
    public static string Render(string term, object?[]? args, bool upper, string language)
    {
        string text = LocalizationManager.GetTranslation(term, language) ?? term;
        if (args is { Length: > 0 })
        {
            object?[] filled = args;
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] is not TermText part)
                    continue;
                if (ReferenceEquals(filled, args))
                    filled = (object?[])args.Clone();
                filled[i] = part.TextIn(language);
            }
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, text, filled);
            }
            catch (FormatException)
            {
                LogOnce.Warning("TermLabel format " + term, "The text of \"" + term + "\" in " + language + " takes other arguments than the " + args.Length + " given");
            }
        }
        return upper ? text.ToUpper(CultureInfo.InvariantCulture) : text;
    }

    /// <summary>
    /// A label made from a template built in another language (a battle's screen, say, made at start-up) comes to
    /// life in the current one, while it still reads as its term's text in some language.
    /// </summary>
    protected override void OnEnable()
    {
        if (Fixed || Term.Length == 0 || GetComponent<Text>() is not { } label)
            return;
        string current = LocalizationManager.CurrentLanguage;
        string now = TextIn(current);
        if (label.Value == now)
            return;
        foreach (string language in LocalizationManager.GetAllLanguages())
        {
            if (language == current)
                continue;
            string then = TextIn(language);
            if (!Upper && label.Value != then && label.Value == then.ToUpper(CultureInfo.InvariantCulture))
                Upper = true;
            else if (label.Value != then)
                continue;
            LocalizationManager.Relabel(label, TextIn(current));
            return;
        }
    }
}

/// <summary>How a term's text is cased where it is shown.</summary>
public enum TextCase
{
    AsIs = 0,
    Upper = 1,
    Lower = 2,
}

/// <summary>
/// A format argument that is itself a term's text (with arguments of its own): a label built with it (through
/// <see cref="LocalizationManager.Format"/>) shows that term in the label's language, after a switch too.
/// </summary>
public sealed record TermText(string Term, object?[]? Args = null, TextCase Case = TextCase.AsIs)
{
    /// <summary>The term's text in <paramref name="language"/>, filled and cased.</summary>
    /// <summary>The text without the spaces round it (a currency's name kept between spaces in the tables).</summary>
    public bool Trimmed { get; init; }

    public string TextIn(string language)
    {
        string text = TermLabel.Render(Term, Args, upper: Case == TextCase.Upper, language);
        if (Trimmed)
            text = text.Trim();
        return Case == TextCase.Lower ? text.ToLower(CultureInfo.InvariantCulture) : text;
    }

    public override string ToString() => TextIn(LocalizationManager.CurrentLanguage);
}
