using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Networking;
using Velkars.Links;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

// The local player's battle scores, published in the player's property table of the room.
public partial class VehShip
{
    /// <summary>The last property table this vehicle sent.</summary>
    [NonSerialized] public PropertyTable? networkHash;

    /// <summary>The player's moderator status, false while the player information is not known.</summary>
    private static readonly WorldLocal<Func<bool>> ModeratorStatusSlot = new(static () => () => false, heldByHost: true);
    public static Func<bool> ModeratorStatus { get => ModeratorStatusSlot.Value; set => ModeratorStatusSlot.Value = value; }
    /// <summary>The player's VIP status, false while the player information is not known.</summary>
    private static readonly WorldLocal<Func<bool>> VipStatusSlot = new(static () => () => false, heldByHost: true);
    public static Func<bool> VipStatus { get => VipStatusSlot.Value; set => VipStatusSlot.Value = value; }
    /// <summary>The player's level (rank), 0 while the player information is not known.</summary>
    private static readonly WorldLocal<Func<int>> PlayerRankSlot = new(static () => () => 0, heldByHost: true);
    public static Func<int> PlayerRank { get => PlayerRankSlot.Value; set => PlayerRankSlot.Value = value; }
    /// <summary>The address of the player's picture when signed in to a games service, else none.</summary>
    private static readonly WorldLocal<Func<string?>> AvatarUrlSlot = new(static () => () => null, heldByHost: true);
    public static Func<string?> AvatarUrl { get => AvatarUrlSlot.Value; set => AvatarUrlSlot.Value = value; }

    /// <summary>The room client of this vehicle's session, in a room; none otherwise.</summary>
    private RoomClient? RoomClientInRoom => (View?.Session ?? NetworkSession.Current)?.Client is { InRoom: true } client ? client : null;

    /// <summary>
    /// The initial score properties of the local player's vehicle, outside the menu, in this order:
    /// "POINTS_SCORE", "FRAG_SCORE", "DEATH_SCORE", "PLAYER_ROUND", ["PLAYER_AVATAR_URL"], "PLAYER_RANK", "png", "mod", "vip".
    /// </summary>
    protected virtual void Hashtable_Init()
    {
        if (!_isGlobalPlayer || Utilities.IsMainMenu())
            return;
        if (_isGlobalPlayer && !isHangar)
            BattleRewards.Current.EnsureInScene();
        var client = RoomClientInRoom;
        client?.LocalPlayer.CustomProperties.Clear();
        var table = InitialProperties(CompetitionRoundsSwitcher.SavedRoundIndex, AvatarUrl(), PlayerRank(), client?.RoundTripTime ?? 0, ModeratorStatus(), VipStatus());
        SendProperties(client, table);
    }

    /// <summary>The initial property table in its key order; the avatar key only with an address.</summary>
    public static PropertyTable InitialProperties(int round, string? avatarUrl, int rank, int ping, bool moderator, bool vip)
    {
        var table = new PropertyTable
        {
            [CustomProperties.POINTS_SCORE.Key()] = 0,
            [CustomProperties.FRAG_SCORE.Key()] = 0,
            [CustomProperties.DEATH_SCORE.Key()] = 0,
            [CustomProperties.PLAYER_ROUND.Key()] = round,
        };
        if (!string.IsNullOrEmpty(avatarUrl))
            table[CustomProperties.PLAYER_AVATAR_URL.Key()] = avatarUrl;
        table[CustomProperties.PLAYER_RANK.Key()] = rank;
        table[PlayerProperty.Ping] = ping;
        table[PlayerProperty.Moderator] = moderator;
        table[PlayerProperty.Vip] = vip;
        return table;
    }

    /// <summary>A score event of the local player: the totals of frags, deaths, points and round score in one request.</summary>
    public void Hashtable_AddValue(int frags, int deaths, int points)
    {
        Frags += frags;
        Deaths += deaths;
        Points += points;
        CurrentRoundScore += points;
        SendProperties(RoomClientInRoom, new PropertyTable
        {
            [CustomProperties.FRAG_SCORE.Key()] = Frags,
            [CustomProperties.DEATH_SCORE.Key()] = Deaths,
            [CustomProperties.POINTS_SCORE.Key()] = Points,
            [CustomProperties.CURRENT_ROUND_SCORE.Key()] = CurrentRoundScore,
        });
    }

    /// <summary>A competition round began: the round score restarts and the vehicle returns to its fixed spawn point.</summary>
    public void OnRoundChanged(int roundIndex)
    {
        if (!_isGlobalPlayer)
            return;
        BattleAnalytics.Current.RoundEndsEvent(_deltaUpdate);
        _deltaUpdate = 0;
        CurrentRound = roundIndex;
        CurrentRoundScore = 0;
        SendProperties(RoomClientInRoom, new PropertyTable
        {
            [CustomProperties.CURRENT_ROUND_SCORE.Key()] = 0,
            [CustomProperties.PLAYER_ROUND.Key()] = roundIndex,
        });
        Respawn(false);
    }

    private void SendProperties(RoomClient? client, PropertyTable table)
    {
        networkHash = table;
        client?.SetPlayerProperties(table);
    }
}
