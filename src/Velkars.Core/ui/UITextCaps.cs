/*
 * Rewrites a label in capitals by the current culture's casing rules; text assigned after Start
 * keeps its own case.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Upper-cases its text once at start.</summary>
public class UITextCaps : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        if (text != null)
            text.Value = text.Value.ToUpper(CultureInfo.CurrentCulture);
    }
}
