/*
 * Splits the global-conflict service into eight interfaces, which GlobalConflictApi gathers so
 * that a caller reaches an operation through a property of one object. GlobalConflictApiTypes
 * numbers the operations in matching blocks of a hundred, so an operation can be named by a number
 * instead of a method. The node picker stands apart: it returns its answer directly and has no
 * number. The methods return void and their callbacks take no error, so the signatures give a
 * failure no channel of its own.
 */
using Velkars.Shared.Records.Conflict;

namespace Velkars.Shared.SharedLogic.Conflict;

// The global-conflict service as the shared code describes it. Every operation delivers its result (or only its
// completion) through the callback given last. Only the backend implements these; the client carries them.

public interface IConflictsSchedule
{
    void GetCurrentConflict(Action<GlobalConflictState> callback);
}

public interface IPlayers
{
    void SetName(string userId, string name, Action callback);
    void Register(string conflictId, string userId, string teamId, Action<PlayerState> callback);
    /// <summary>
    /// The user comes before the conflict here, but after it in Register. All are strings, so
    /// swapped arguments compile without a warning.
    /// </summary>
    void GetPlayer(string userId, string conflictId, Action<PlayerState> callback);
    void GetTeamPlayersStat(string conflictId, Action<TeamPlayersStat> callback);
}

public interface IDonationStage
{
    /// <summary>
    /// Carries no conflict id, so the implementation has to work out which conflict receives the
    /// donation.
    /// </summary>
    void Donate(string userId, int amount, Action callback);
}

public interface IBattle
{
    void RegisterBattleResult(string playerId, int nodeId, bool win, decimal winMod, decimal loseMod, Action callback);
}

public interface ILeaderboards
{
    void GetDonationTopMyPosition(string userId, bool myTeamOnly, string conflictId, Action<long> callback);
    /// <summary>
    /// The signature does not say whether pages count from 0 or 1; caller and implementation have
    /// to agree on it.
    /// </summary>
    void GetDonationTop(string conflictId, string team, int page, int pageSize, Action<PlayerState[]> callback);
    void GetWinPointsTopMyPosition(string userId, bool myTeamOnly, string conflictId, Action<long> callback);
    void GetWinPointsTop(string conflictId, string teamId, int page, int pageSize, Action<PlayerState[]> callback);
}

public interface IConflictResults
{
    /// <summary>
    /// Takes no user id although ConflictResult holds values such as MyTeam and MyPlace, so the
    /// implementation must learn the player some other way.
    /// </summary>
    void GetResult(string conflictId, Action<ConflictResult> callback);
}

public interface IPointOfInterest
{
    void GetTeamPointsOfInterest(string conflictId, string teamId, Action<PointOfInterest[]> callback);
    void DeployPointOfInterest(string conflictId, string playerId, string team, int nodeId, string poiId, Action<bool> callback);
}

public interface IDebug
{
    void AddTime(int secondsToAdd, Action callback);
    void StartConflict(string id, Action<string> callback);
    /// <summary>
    /// Shares its name with the overload by id, hence two operation numbers, 801 and 802. A bare
    /// null argument fits both overloads and does not compile.
    /// </summary>
    void StartConflict(GlobalConflictState prototype, Action<string> callback);
    void ListConflictPrototypes(Action<string[]> callback);
}

/// <summary>Chooses the node on which a team's point of interest is placed.</summary>
public interface IPointOfInterestNodePicker
{
    NodeState PickNode(GlobalConflictState conflictState, string team, PointOfInterest point, DeployedPointsOfInterest occupiedPoints);
}

/// <summary>The whole conflict service; a concrete service sets the eight parts.</summary>
public abstract class GlobalConflictApi
{
    /// <summary>
    /// The null! only quiets the compiler: this property and the seven below stay null until the
    /// derived class sets them, best in its constructor, and a call through an unset one throws
    /// NullReferenceException.
    /// </summary>
    public IConflictsSchedule ConflictsScheduleApi { get; protected set; } = null!;
    public IPlayers PlayersApi { get; protected set; } = null!;
    public IDonationStage DonationApi { get; protected set; } = null!;
    public IBattle BattleApi { get; protected set; } = null!;
    public ILeaderboards LeaderboardsApi { get; protected set; } = null!;
    public IConflictResults ConflictResultsApi { get; protected set; } = null!;
    public IPointOfInterest PointOfInterestApi { get; protected set; } = null!;
    public IDebug DebugApi { get; protected set; } = null!;
}

/// <summary>The fixed operation numbers of the service, one group per interface.</summary>
public static class GlobalConflictApiTypes
{
    /// <summary>
    /// Constants are copied into the assemblies that use them, so after a changed number those must
    /// be rebuilt too, or the two sides disagree.
    /// </summary>
    public static class ConflictsSchedule
    {
        public const int GetCurrentConflict = 100;
    }

    public static class Players
    {
        public const int Register = 200;
        public const int GetPlayer = 201;
        public const int GetTeamPlayersStat = 202;
        /// <summary>
        /// Numbers do not follow the order of the interface, where SetName comes first, so they
        /// cannot be worked out from a method's position.
        /// </summary>
        public const int SetName = 203;
    }

    public static class DonationStage
    {
        public const int Donate = 300;
    }

    public static class Battle
    {
        public const int RegisterBattleResult = 400;
    }

    public static class Leaderboards
    {
        public const int GetDonationTopMyPosition = 500;
        public const int GetDonationTop = 501;
        public const int GetWinPointsTopMyPosition = 502;
        public const int GetWinPointsTop = 503;
    }

    public static class ConflictResults
    {
        public const int GetResult = 600;
    }

    public static class PointsOfInterest
    {
        public const int GetTeamPointsOfInterest = 700;
        /// <summary>
        /// Belongs to IPointOfInterest.DeployPointOfInterest, whose name lacks the Async ending; a
        /// lookup by method name would miss it.
        /// </summary>
        public const int DeployPointOfInterestAsync = 701;
    }

    public static class Debug
    {
        public const int AddTime = 800;
        public const int StartConflictById = 801;
        public const int StartConflictByProto = 802;
        public const int ListConflictPrototypes = 803;
    }
}
