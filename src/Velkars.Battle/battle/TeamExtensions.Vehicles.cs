using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Vehicles;

namespace Velkars.Battle;

/// <summary>Team lookups of pilots and vehicles: a player's pilot through its network view, a bot's from its controller.</summary>
public static partial class TeamExtensions
{
    /// <summary>
    /// The team of a pilot: through its network view's owner; for a bot's pilot (no view) the bot controller's
    /// team; UNDEFINED (logged) with neither.
    /// </summary>
    public static int GetTeam(this Player? pilot)
    {
        if (pilot != null)
        {
            if (pilot.View != null)
                return pilot.View.GetTeam();
            if (pilot.GetComponent<AritifitialInteligence>() is { } bot)
                return bot._team;
        }
        Log.Error("Can't detect team for Player: " + pilot);
        return (int)Team.UNDEFINED;
    }

    /// <summary>The team of a vehicle's pilot; UNDEFINED (logged) without a pilot.</summary>
    public static int GetTeam(this VehShip? vehicle)
    {
        if (vehicle?.Pilot is { } pilot)
            return pilot.GetTeam();
        Log.Error("Can't get team for vehShip: " + vehicle);
        return (int)Team.UNDEFINED;
    }

    /// <summary>
    /// The current team of a room player in a running deathmatch or team deathmatch, without logging: false
    /// outside a room, without a game mode, in other round types (whose team is the one assigned at the start), or
    /// when a team deathmatch's lists do not hold the player (yet).
    /// </summary>
    public static bool TryGetCurrentTeam(RoomPlayer? player, out int team)
    {
        team = (int)Team.UNDEFINED;
        Room? room = NetworkSession.Current?.Client.CurrentRoom;
        GameMode? mode = GameMode.instance;
        if (player == null || room == null || mode == null)
            return false;
        RoundType round = mode.GetCurrentMode();
        if (round is not (RoundType.KR_DEATHMATCH or RoundType.KR_TEAMDEATHMATCH)
            || round == RoundType.KR_TEAMDEATHMATCH && !HaveTeam(player, room, round))
            return false;
        team = GetTeam(player, room, round);
        return true;
    }
}
