using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// A label that shows one term in the tables' current language and follows every language change made there;
/// <see cref="LocalizeEvent"/> runs after each refresh (upper-casing components hang on it).
/// </summary>
public class Localize : Behaviour
{
    public string Term = "";
    public Text? Target;

    public event Action LocalizeEvent = () => { };

    protected override void Awake() => Target ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        LocalizationManager.OnLocalizeEvent += OnLocalize;
        OnLocalize();
    }

    protected override void OnDisable() => LocalizationManager.OnLocalizeEvent -= OnLocalize;

    public void SetTerm(string term)
    {
        Term = term ?? "";
        OnLocalize();
    }

    public void OnLocalize()
    {
        if (Target == null)
            return;
        Target.Value = LocalizationManager.GetTranslation(Term) ?? Term;
        LocalizeEvent();
    }
}
