using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Battle.Teams;

/// <summary>The in-battle notice that the teams will be rebalanced, with the seconds left as "mm:ss".</summary>
public class AutoTeamBalanceScreen : Behaviour
{
    /// <summary>The text that shows the time; optional (the template's).</summary>
    public Text? _timeField;

    /// <summary>The time as shown, "00:15" for 15 s.</summary>
    public string TimeText { get; private set; } = "";

    public void SetSecondRemain(int seconds)
    {
        TimeText = Format(seconds);
        if (_timeField != null)
            _timeField.Value = TimeText;
    }

    /// <summary>Seconds as two-digit minutes, a colon and two-digit seconds.</summary>
    public static string Format(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60:00}:{seconds % 60:00}";
    }
}
