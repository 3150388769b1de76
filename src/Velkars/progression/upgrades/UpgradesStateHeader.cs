/*
 * Writes an item's name and upgrade state into the caption, choosing the wording from the shared
 * UpgradesController each time Initialize is called; it does not follow later state changes by
 * itself.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Progression;

/// <summary>The caption line naming an item and its upgrade state, with an optional level number.</summary>
public class UpgradesStateHeader : Behaviour
{
    public Text? _currentLevel;
    public Text? _caption;

    public void Initialize(string? name, int level)
    {
        if (_currentLevel != null)
            _currentLevel.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_caption == null)
            return;
        // Without a controller the state counts as Waiting. The level passed in is the one before
        // the upgrade, so level 3 is announced as 4; an unlisted state leaves the old caption
        // standing.
        string? text = (UpgradesController.instance?.state ?? UpgradesController.State.Waiting) switch
        {
            UpgradesController.State.Waiting => MenuTexts.Compose("{0}: {1}", name, MenuTexts.Term("upgrade_to_level", Number(level + 1))),
            UpgradesController.State.Upgrading => MenuTexts.Compose("{0}: {1}", name, MenuTexts.Term("upgrading_to_level", Number(level + 1))),
            UpgradesController.State.Completed => MenuTexts.Compose("{0}: {1}", name, MenuTexts.Term("has_been_upgraded")),
            _ => null,
        };
        if (text != null)
            _caption.Value = text;
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.CurrentCulture);
}
