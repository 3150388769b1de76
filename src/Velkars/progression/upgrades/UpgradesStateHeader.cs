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
        string? text = (UpgradesController.instance?.state ?? UpgradesController.State.Waiting) switch
        {
            UpgradesController.State.Waiting => name + ": " + Format("upgrade_to_level", level + 1),
            UpgradesController.State.Upgrading => name + ": " + Format("upgrading_to_level", level + 1),
            UpgradesController.State.Completed => name + ": " + MenuTexts.Get("has_been_upgraded"),
            _ => null,
        };
        if (text != null)
            _caption.Value = text;
    }

    private static string Format(string key, int value) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, MenuTexts.Get(key), value);
}
