/*
 * Score table calls and answers, encoded as MessagePack arrays: the call records travel in slots
 * of Request, and the table answers return lists of LeaderboardRecord. Keys start at 1, so index 0
 * is written as nil; LeaderboardRecord, with keys 1 to 5, takes six elements.
 */
using MessagePack;

namespace Velkars.Shared.Records.Backend;

/// <summary>One entry of a score table; also the element of league season tables.</summary>
[MessagePackObject]
public class LeaderboardRecord
{
    [Key(1)] public int Rank;
    [Key(2)] public string? Name;
    [Key(3)] public int Score;
    [Key(4)] public byte[]? UserId;
    [Key(5)] public string? FacebookId;
}

/// <summary>Registers a score (a float64 here, unlike the int32 of <see cref="LeaderboardRecord"/>).</summary>
[MessagePackObject]
public class LeaderboardRegisterRecord
{
    [Key(1)] public double Score;
    [Key(2)] public string? Type;
    [Key(3)] public string? Name;
    [Key(4)] public string? FacebookId;
    [Key(5)] public bool Add;
}

[MessagePackObject]
public class LeaderboardGetRank
{
    [Key(1)] public string? Type;
}

[MessagePackObject]
public class LeaderboardGetRankResponse
{
    [Key(1)] public int Rank;
    /// <summary>
    /// Rank is a plain int and cannot be null, so this flag, not Rank, tells whether the player was
    /// found.
    /// </summary>
    [Key(2)] public bool UserFound;
}

[MessagePackObject]
public class LeaderboardGetRankTop
{
    [Key(1)] public string? Type;
    [Key(2)] public int Amount;
    [Key(3)] public int From;
    [Key(4)] public int To;
}

[MessagePackObject]
public class LeaderboardGetRankTopResponse
{
    [Key(1)] public List<LeaderboardRecord>? Records = new();
}

/// <summary>
/// Names only the table; unlike LeaderboardGetRankTop it carries no amount or bounds.
/// </summary>
[MessagePackObject]
public class LeaderboardGetRankTopChunk
{
    [Key(1)] public string? Type;
}

[MessagePackObject]
public class LeaderboardGetRankTopChunkResponse
{
    [Key(1)] public List<LeaderboardRecord>? Records = new();
}

[MessagePackObject]
public class LeaderboardGetFacebookFriendsTop
{
    [Key(1)] public List<string>? Friends;
}
