using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Battle.Launcher;

/// <summary>A help panel of the loading view: finds its text when it wakes and shows its help each time it is enabled.</summary>
public abstract class LoadingHelpBase : Behaviour
{
    protected Text? _text;

    protected override void Awake() => GetLinks();

    protected override void OnEnable() => ShowHelp();

    public virtual void GetLinks() => _text = GameObject.GetComponent<Text>();

    public abstract void ShowHelp();

    /// <summary>Shows the localised text of a term.</summary>
    protected void ShowTerm(string term)
    {
        if (_text == null)
            return;
        ILocalization? localization = ContainerHolder.Container.Resolve<ILocalization>();
        _text.Value = localization?.Get(term) ?? term;
    }

    protected void ShowRandomTerm(IReadOnlyList<string>? terms)
    {
        if (terms == null || terms.Count == 0)
            return;
        ShowTerm(terms[Random.Shared.Next(terms.Count)]);
    }
}
