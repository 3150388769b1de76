using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI;

/// <summary>A settings toggle that stands for one language name; the settings screen reads both.</summary>
public class LanguageToggle : Behaviour
{
    public string langKey = "";
    public Toggle? toggle;

    public string LangKey => langKey;

    public Toggle? Toggle => toggle;

    /// <summary>Takes the toggle of its own object when none is set.</summary>
    public void Initialize() => toggle ??= GetComponent<Toggle>();
}
