using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Base of components that work on the text element of their own object.</summary>
public abstract class UITextAttacherBase : Behaviour
{
    public Text? textUI;

    protected override void Awake() => textUI ??= GetComponent<Text>();
}
