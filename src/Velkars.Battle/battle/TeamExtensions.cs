using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle;

/// <summary>Team lookups of room players.</summary>
public static partial class TeamExtensions
{
    /// <summary>
    /// The team number of a room player: its actor number in deathmatch; RED or BLUE in team deathmatch by the
    /// room's team lists; 0 in every other round type; UNDEFINED (logged) without a game mode or a team.
    /// </summary>
    public static int GetTeam(this RoomPlayer? player)
    {
        var mode = GameMode.instance;
        if (mode == null || player == null)
        {
            Log.Error("Can't detect team for player: " + player);
            return (int)Team.UNDEFINED;
        }
        return GetTeam(player, NetworkSession.Current?.Client.CurrentRoom, mode.GetCurrentMode());
    }

    /// <summary>
    /// The player's team when it has one now, else UNDEFINED without a word: a team deathmatch's newcomer waits a
    /// moment for the master to deal it a team, which is no fault.
    /// </summary>
    public static int TeamOrUndefined(this RoomPlayer? player) =>
        player != null && GameMode.instance != null && player.HaveTeam() ? player.GetTeam() : (int)Team.UNDEFINED;

    /// <summary>True outside team deathmatch (or without a game mode); in team deathmatch, whether a team list holds the player.</summary>
    public static bool HaveTeam(this RoomPlayer player) =>
        HaveTeam(player, NetworkSession.Current?.Client.CurrentRoom, GameMode.instance != null ? GameMode.instance.GetCurrentMode() : RoundType.UNDEFINED);

    private static bool Lists(Room? room, string key, int actor) =>
        room != null && room.CustomProperties.TryGetValue(key, out var value) && value is int[] members && Array.IndexOf(members, actor) >= 0;
}
