using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle.Teams;

/// <summary>One team's list of actor numbers in the current room, read through a room client.</summary>
public sealed class TeamData
{
    private readonly Func<RoomClient?> _client;

    public TeamData(TeamStr teamId, Func<RoomClient?> client)
    {
        _teamId = teamId;
        _client = client;
    }

    public TeamStr _teamId { get; }

    /// <summary>The room's list under the team's key, in joining order; none when the key is absent or unreadable.</summary>
    public int[]? Members => ReadMembers(_client()?.CurrentRoom, (string)_teamId);

    public int MembersCount => Members?.Length ?? 0;

    /// <summary>The first member, in list order, who is in the room now; 0 when there is none.</summary>
    public int FirstActivePlayerId
    {
        get
        {
            Room? room = _client()?.CurrentRoom;
            if (room == null || Members is not { } members)
                return 0;
            foreach (int actor in members)
            {
                if (room.GetPlayer(actor) != null)
                    return actor;
            }
            return 0;
        }
    }

    /// <summary>
    /// The int32 list under <paramref name="key"/>; none when there is no room, the key is absent or null.
    /// A value of another type is logged as an error and read as none.
    /// </summary>
    public static int[]? ReadMembers(Room? room, string key)
    {
        if (room == null || !room.CustomProperties.TryGetValue(key, out object? value) || value == null)
            return null;
        if (value is int[] members)
            return members;
        Log.Error("Team list \"" + key + "\" holds " + value.GetType().Name + ", not a list of actor numbers");
        return null;
    }
}
