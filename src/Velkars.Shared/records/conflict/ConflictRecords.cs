/*
 * Holds the data of a global conflict as MessagePack arrays, with GlobalConflictState as the root
 * that nests the map, stages, bonuses, quests, points of interest and team states. Parts refer to
 * one another by id and not by object: nodes list the ids of linked nodes, and nodes, points and
 * players name their team as text. The conflict validators check the description, and
 * GlobalConflictExtensions applies the rules on ownership, reach and placing. Nothing in the
 * records keeps those ids consistent, so a change to one part has to be matched in the parts that
 * refer to it.
 */
using MessagePack;

namespace Velkars.Shared.Records.Conflict;

/// <summary>The description and running state of one global conflict.</summary>
[MessagePackObject]
public class GlobalConflictState
{
    /// <summary>
    /// This default and the next pass ValidateBasics, which wants both above 0; a state built in
    /// code may leave them alone.
    /// </summary>
    [Key(0)] public int PrizePlaces = 100;
    [Key(1)] public int PrizesCount = 5;
    [Key(2)] public string? Id;
    /// <summary>
    /// The empty array is only the starting value of a new object: a nil in the data read sets the
    /// field to null, so readers still have to check.
    /// </summary>
    [Key(3)] public string[]? Teams = [];
    [Key(4)] public TeamAssignType AssignType;
    [Key(5)] public int CaptureTime;
    [Key(6)] public int LastRound;
    [Key(7)] public int BattleCost;
    [Key(8)] public MapState? Map;
    /// <summary>
    /// Tied to DonationBonuses by the pair of Team and Level, not by array position; the validator
    /// looks for partners in both directions.
    /// </summary>
    [Key(9)] public DonationBonusLevels[]? DonationBonusLevels = [];
    [Key(10)] public DonationBonus[]? DonationBonuses = [];
    /// <summary>
    /// Has no starting value, so a newly built state fails validation with "Stages is not set"
    /// until it is filled.
    /// </summary>
    [Key(11)] public StageDef[]? Stages;
    /// <summary>
    /// General levels run from 1 to this count, and the validator wants a point of interest for
    /// each; 0 asks for none.
    /// </summary>
    [Key(12)] public int GeneralsCount;
    [Key(13)] public PointOfInterest[]? PointsOfInterest = [];
    /// <summary>
    /// Starts at 0, which ValidateBasics rejects, so this limit and the next have to be set
    /// explicitly.
    /// </summary>
    [Key(14)] public int MaxPointsOfInterestAtNode;
    [Key(15)] public int MaxSameTypePointsOfInterestAtNode;
    [Key(16)] public NodeQuest[]? Quests = [];
    [Key(17)] public TeamState[]? TeamsStates = [];
    [Key(18)] public DateTime StartTime;
    [Key(19)] public DateTime EndTime;
}

[MessagePackObject]
public class MapState
{
    [Key(0)] public string? TextureId;
    [Key(1)] public NodeState[]? Nodes = [];
}

/// <summary>One node of the conflict map.</summary>
[MessagePackObject]
public class NodeState
{
    /// <summary>
    /// Has to be unique on the map: GetNode returns the first match, so a later node with the same
    /// id could not be found by it.
    /// </summary>
    [Key(0)] public int Id;
    [Key(1)] public string? GameMode;
    [Key(2)] public string? GameMap;
    /// <summary>
    /// Gives ownership only while NodeStatus is Base; Owner gives it in any status.
    /// </summary>
    [Key(3)] public string? BaseForTeam;
    [Key(4)] public int WinPoints;
    [Key(5)] public int LosePoints;
    [Key(6)] public int NeutralThreshold;
    [Key(7)] public int CaptureThreshold;
    [Key(8)] public int CaptureBonus;
    [Key(9)] public int CaptureLimit;
    [Key(10)] public int ResultPoints;
    [Key(11)] public float SupportBonus;
    [Key(12)] public float BattleBonus;
    [Key(13)] public float RewardBonus;
    [Key(14)] public string? ContentBonus;
    /// <summary>
    /// Both coordinates are accepted from -1 to 1, ends included.
    /// </summary>
    [Key(15)] public float PositionX;
    [Key(16)] public float PositionY;
    /// <summary>
    /// Links are read from the held node's side only: if node 1 lists 2 but 2 does not list 1,
    /// holding 2 does not make 1 reachable. Null means no links, and an id missing from the map
    /// makes GetReachableNodes throw.
    /// </summary>
    [Key(17)] public int[]? LinkedNodes;
    [Key(18)] public NodeStatus NodeStatus;
    [Key(19)] public Dictionary<string, int>? TeamPoints;
    [Key(20)] public string? Owner;
    [Key(21)] public string? PointOfInterestId;
}

[MessagePackObject]
public class NodeQuest
{
    [Key(0)] public string? Id;
    [Key(1)] public int QuestLevel;
    [Key(2)] public string? ClientType;
    [Key(3)] public bool Auto;
    [Key(4)] public TimeSpan ActiveTime;
    [Key(5)] public TimeSpan DeployCooldown;
    [Key(6)] public string? RewardId;
    /// <summary>
    /// Only the total per quest level is checked, and it may not be 0: weights 0 and 5 on one level
    /// pass.
    /// </summary>
    [Key(7)] public int Weight;
}

[MessagePackObject]
public class PointOfInterest
{
    [Key(0)] public string? Id;
    /// <summary>Node where it is placed; 0 or less when not placed.</summary>
    [Key(1)] public int NodeId;
    /// <summary>
    /// Null or empty leaves the point open to any team; otherwise the player's team must match
    /// exactly, case included.
    /// </summary>
    [Key(2)] public string? OwnerTeam;
    [Key(3)] public TimeSpan BonusTime;
    [Key(4)] public TimeSpan DeployCooldown;
    [Key(5)] public DateTime BonusExpiryDate;
    /// <summary>
    /// Serves two rules, both against UTC now by default. With NodeId 4 and a value of 12:00, the
    /// point counts as deployed at 11:00; from 12:00 on it no longer does and may be placed again.
    /// The unset value, DateTime.MinValue, means it can be placed at once.
    /// </summary>
    [Key(6)] public DateTime NextDeploy;
    /// <summary>
    /// Below 1 the point is tied to no general; otherwise the player's level must be equal, and a
    /// higher one does not do.
    /// </summary>
    [Key(7)] public int GeneralLevel;
    /// <summary>
    /// When set, IsDeployable refuses the point whatever the player or time.
    /// </summary>
    [Key(8)] public bool Auto;
    [Key(9)] public PointOfInterestBonus[]? Bonuses;
    [Key(10)] public string? Type;
}

[MessagePackObject]
public class PointOfInterestBonus
{
    [Key(0)] public string? ClientType;
    [Key(1)] public PointOfInterestServerLogic ServerType;
    [Key(2)] public decimal Value;
}

[MessagePackObject]
public class DonationBonus
{
    [Key(0)] public string? ClientType;
    [Key(1)] public DonationBonusType ServerType;
    /// <summary>Applies to the whole team rather than one player.</summary>
    [Key(2)] public bool Team;
    [Key(3)] public decimal Value;
    [Key(4)] public int Level;
}

[MessagePackObject]
public class DonationBonusLevels
{
    [Key(0)] public int Level;
    [Key(1)] public bool Team;
    [Key(2)] public int Threshold;
}

[MessagePackObject]
public class StageDef
{
    [Key(0)] public StageType Id;
    [Key(1)] public TimeSpan Period;
}

[MessagePackObject]
public class TeamState
{
    [Key(0)] public string? Id;
    [Key(1)] public int WinPoints;
    [Key(2)] public int ResultPoints;
    [Key(3)] public int DonationPoints;
    [Key(4)] public DonationBonus[]? DonationBonuses = [];
}

/// <summary>One player in a conflict (key 6 is empty).</summary>
[MessagePackObject]
public class PlayerState
{
    [Key(0)] public string? Id;
    [Key(1)] public string? ConflictId;
    [Key(2)] public string? TeamId;
    [Key(3)] public int WinPoints;
    [Key(4)] public int DonationPoints;
    [Key(5)] public int GeneralLevel;
    [Key(7)] public DonationBonus[]? DonationBonuses = [];
    /// <summary>
    /// Starts as the moment of construction, in UTC; reading a stored player replaces it with the
    /// stored time.
    /// </summary>
    [Key(8)] public DateTime RegisterTime = DateTime.UtcNow;
    [Key(9)] public string? Name;
}

[MessagePackObject]
public class TeamPlayersStat
{
    [Key(0)] public string? ConflictId;
    [Key(1)] public string[]? Teams;
    [Key(2)] public int[]? PlayersCount;
    [Key(3)] public int[]? GeneralsCount;
}

/// <summary>The outcome of a finished conflict for one player.</summary>
[MessagePackObject]
public class ConflictResult
{
    [Key(0)] public string? ConflictId;
    [Key(1)] public string? WinnerTeam;
    [Key(2)] public string? MyTeam;
    [Key(3)] public int MyPlace;
    [Key(4)] public int MySector;
    [Key(5)] public List<ConflictResultPoints>? ResultPoints;
    [Key(6)] public string? TeamRewardId;
    [Key(7)] public string? LeaderboardRewardId;
}

[MessagePackObject]
public class ConflictResultPoints
{
    [Key(0)] public string? Team;
    [Key(1)] public int Points;
}

/// <summary>
/// The numbers are what is serialised, so existing values have to keep theirs. Base is treated
/// specially: such nodes are left out of the reachable ones and may have 0 win points.
/// </summary>
public enum NodeStatus
{
    Neutral = 0,
    Base = 1,
    Captured = 2,
}

public enum StageType
{
    Unknown = 0,
    Cooldown = 1,
    Donation = 2,
    Battle = 3,
    Final = 4,
}

public enum TeamAssignType
{
    None = 0,
    BasicAuto = 1,
}

public enum DonationBonusType
{
    Unpecified = 0,
    TeamPointsBuff = 1,
}

public enum PointOfInterestServerLogic
{
    None = 0,
    CaptureInterest = 1,
}
