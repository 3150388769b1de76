using MessagePack;

namespace Velkars.Shared.Records.Backend;

// League records carry GUIDs in their 36-character text form, not as GUID bytes.

/// <summary>Method "LeagueRegisterRequest"; answered by <see cref="LeagueRegisterResponse"/>.</summary>
[MessagePackObject]
public class LeagueRegisterRequest
{
    [Key(0)] public Guid PlayerId;
    [Key(1)] public string? Name;
    [Key(2)] public string? FacebookId;
}

/// <summary>Method "LeagueDivisionRanksRequest"; answered by <see cref="LeagueTopResponse"/>.</summary>
[MessagePackObject]
public class LeagueDivisionRanksRequest
{
    [Key(0)] public Guid PlayerId;
}

/// <summary>Method "LeagueTopRequest"; answered by <see cref="LeagueTopResponse"/>.</summary>
[MessagePackObject]
public class LeagueTopRequest
{
    [Key(0)] public Guid PlayerId;
    /// <summary>How many ranks to return.</summary>
    [Key(1)] public int Amount;
}

/// <summary>Method "LeagueGlobalTopRequest"; answered by <see cref="LeagueTopResponse"/>.</summary>
[MessagePackObject]
public class LeagueGlobalTopRequest
{
    [Key(0)] public Guid PlayerId;
    [Key(1)] public int Amount;
}

[MessagePackObject]
public class LeaguePlayerGlobalRankRequest
{
    [Key(0)] public Guid PlayerId;
}

[MessagePackObject]
public class LeaguePlayerLeagueRankRequest
{
    [Key(0)] public Guid PlayerId;
}

[MessagePackObject]
public class GetSeason
{
    [Key(1)] public int SeasonId;
    [Key(2)] public bool UseCurrentSeasonId;
    [Key(3)] public int Team;
    [Key(4)] public List<string>? FacebookFriends = new();
}

/// <summary>One player's league entry.</summary>
[MessagePackObject]
public class LeaguePlayerInfo
{
    [Key(1)] public Guid PlayerId;
    [Key(2)] public string? FacebookId;
    [Key(3)] public long Score;
    [Key(4)] public int Season;
    [Key(5)] public int LeagueLevel;
    [Key(6)] public Guid DivisionId;
    /// <summary>Finished seasons whose rewards the player has not claimed.</summary>
    [Key(7)] public List<SeasonEndInfo>? UnclaimedRewards;
    [Key(8)] public string? Name;
    [Key(9)] public bool IsBot;
    [Key(10)] public long BestScore;
}

/// <summary>The result of one finished season; also the argument of the league reward commands.</summary>
[MessagePackObject]
public class SeasonEndInfo
{
    [Key(0)] public int Season;
    [Key(1)] public int GlobalPlace;
    [Key(2)] public int LeaguePlace;
    [Key(3)] public int DivisionPlace;
    [Key(4)] public int LeagueLevel;
    [Key(5)] public int LeagueChange;
    [Key(6)] public long Score;
}

[MessagePackObject]
public class LeagueRegisterResponse
{
    [Key(0)] public LeaguePlayerInfo? PlayerInfo;
    [Key(1)] public int CurrentSeason;
    [Key(2)] public DateTime SeasonStart;
    [Key(3)] public DateTime SeasonEnd;
}

/// <summary>A rank table and the requesting player's rank in it.</summary>
[MessagePackObject]
public class LeagueTopResponse
{
    [Key(0)] public LeaguePlayerInfo[]? Ranks;
    [Key(1)] public int PlayerRank;
}

[MessagePackObject]
public class DivisionInfo
{
    [Key(0)] public Guid Id;
    [Key(1)] public int LeagueLevel;
    /// <summary>Players in the division.</summary>
    [Key(2)] public int Population;
    [Key(3)] public int Season;
}

[MessagePackObject]
public class SeasonState
{
    [Key(1)] public int SeasonId;
    [Key(2)] public int[]? TeamPoints = [];
    [Key(3)] public List<LeaderboardRecord>? Records = new();
    [Key(4)] public List<LeaderboardRecord>? Friends = new();
    [Key(5)] public long SeasonStartTimestamp;
    [Key(6)] public long SeasonEndTimestamp;
}
