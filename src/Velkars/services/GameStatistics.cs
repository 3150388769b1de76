using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>
/// Design events of the game's statistics. There is no statistics provider on the desktop yet: each event is
/// written to the log as "Design event: NAME value=V" and raised through <see cref="OnDesignEvent"/>.
/// </summary>
public static class GameStatistics
{
    public const string BattleStartPrefix = "Gameplay:BattleStart:";

    /// <summary>Raised with each design event's name and value.</summary>
    public static event Action<string, float> OnDesignEvent = (_, _) => { };

    /// <summary>A battle starts in the aircraft <paramref name="aircraftId"/> at the player's <paramref name="playerLevel"/>.</summary>
    public static void OnBattleStart(string aircraftId, int playerLevel) => DesignEvent(BattleStartPrefix + aircraftId, playerLevel);

    public const string PlayerLevelUpEvent = "Player:LevelUp";

    /// <summary>The player reached <paramref name="levelReached"/>.</summary>
    public static void OnPlayerLevelUp(int levelReached) => DesignEvent(PlayerLevelUpEvent, levelReached);

    /// <summary>Writes the event to the log and raises <see cref="OnDesignEvent"/>.</summary>
    public static void DesignEvent(string name, float value)
    {
        Log.Info("Design event: " + name + " value=" + value.ToString(CultureInfo.InvariantCulture));
        OnDesignEvent(name, value);
    }
}
