using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Base of components that work on the text element of their own object.</summary>
public abstract class UITextAttacherBase : Behaviour
{
    public Text? textUI;

    protected override void Awake() => textUI ??= GetComponent<Text>();
}
