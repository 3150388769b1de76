using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle;

/// <summary>Team lookups for a given room and round type, and of network views.</summary>
public static partial class TeamExtensions
{
    /// <summary>The team of <paramref name="player"/> in <paramref name="room"/> for a round of <paramref name="mode"/>.</summary>
    public static int GetTeam(RoomPlayer player, Room? room, RoundType mode)
    {
        switch (mode)
        {
            case RoundType.KR_DEATHMATCH:
                return player.ActorNumber;
            case RoundType.KR_TEAMDEATHMATCH:
                if (Lists(room, TeamStr.RED, player.ActorNumber))
                    return (int)Team.RED;
                if (Lists(room, TeamStr.BLUE, player.ActorNumber))
                    return (int)Team.BLUE;
                Log.Error("Can't detect team for player: " + player);
                return (int)Team.UNDEFINED;
            default:
                return 0;
        }
    }

    /// <summary>The team of a network view's owner; UNDEFINED (logged) without a view.</summary>
    public static int GetTeam(this NetworkView? view)
    {
        if (view == null)
        {
            Log.Error("Can't detect team for the network view: none");
            return (int)Team.UNDEFINED;
        }
        return GetTeam(view.Owner);
    }

    /// <summary>True outside team deathmatch; in team deathmatch, whether a team list holds the player.</summary>
    public static bool HaveTeam(RoomPlayer player, Room? room, RoundType mode) =>
        mode != RoundType.KR_TEAMDEATHMATCH
        || Lists(room, TeamStr.RED, player.ActorNumber)
        || Lists(room, TeamStr.BLUE, player.ActorNumber);
}
