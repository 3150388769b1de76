/*
 * Rewrites a text in capitals once, in Start, so a value assigned later keeps its own case.
 */
using System.Globalization;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Upper-cases its text once at start.</summary>
public class UITextCaps : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        // The current culture decides the capitals: under Turkish, "i" becomes a dotted capital.
        if (text != null)
            text.Value = text.Value.ToUpper(CultureInfo.CurrentCulture);
    }
}
