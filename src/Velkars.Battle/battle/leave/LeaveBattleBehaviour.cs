using System.Collections;
using Velkars.Battle.Session;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Vehicles.Respawn;
using Velkars.Links;

namespace Velkars.Battle.Leave;

/// <summary>How an offline battle ended, as the result banner shows it.</summary>
public enum MissionStatus
{
    WIN = 0,
    FAILED = 1,
    RAID_WIN = 2,
    RAID_LOSE = 3,
}

/// <summary>
/// The battle scene's single exit: normal time at once, then after 0.3 s the result banner, and 3 s of real time
/// later the end of the battle: the scene's <see cref="BattleSessionGame.EndGame"/> (leaves the room, back to the
/// menu), or <see cref="BattleExit.EndBattleDirectly"/> in a scene without a session.
/// Asked again while leaving, it only resets the time scale. Vehicles that end the battle reach it through
/// <see cref="BattleExit.Leave"/>.
/// </summary>
public class LeaveBattleBehaviour : Behaviour
{
    public const float LeaveDelay = 0.3f;
    public const float BannerSeconds = 3f;

    /// <summary>The battle scene's leave behaviour, or none.</summary>
    private static readonly WorldLocal<LeaveBattleBehaviour?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static LeaveBattleBehaviour? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    [NonSerialized] private Routine? _leaveRoutine;

    /// <summary>Raised with the status when the result banner is shown.</summary>
    public event Action<MissionStatus>? ResultShown;

    public bool IsLeaving => _leaveRoutine is { IsRunning: true };

    protected override void Awake()
    {
        instance = this;
        BattleExit.LeaveThroughBehaviour = LeaveThroughInstance;
    }

    /// <summary>Leaves through the scene's leave behaviour; false when the scene has none.</summary>
    private static bool LeaveThroughInstance()
    {
        if (!IsValid(instance))
            return false;
        instance!.LeaveGame();
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void LeaveGame()
    {
        ResetTimeScale();
        if (!IsLeaving)
            _leaveRoutine = StartRoutine(Leave());
    }

    public void ResetTimeScale() => Time.TimeScale = 1f;

    /// <summary>The result of leaving a battle of <paramref name="type"/> alive or dead.</summary>
    public static MissionStatus StatusFor(RoundType type, bool dead) => type switch
    {
        RoundType.KR_MISSION or RoundType.KR_SURVIVAL => dead ? MissionStatus.FAILED : MissionStatus.WIN,
        RoundType.HQ_RAID => dead ? MissionStatus.RAID_LOSE : MissionStatus.WIN,
        _ => MissionStatus.WIN,
    };

    /// <summary>Whether leaving a battle of <paramref name="type"/> is its end rather than an abandon.</summary>
    public static bool DeathEndsMatch(RoundType type, bool dead) =>
        dead && type is RoundType.KR_SURVIVAL or RoundType.KR_MISSION or RoundType.HQ_RAID;

    private IEnumerator Leave()
    {
        yield return new WaitForSeconds(LeaveDelay);
        var vehicle = GameMode.instance?.GlobalPlayer?.Vehicle;
        bool dead = vehicle == null || vehicle.Vehicle_GetDeathStatus();
        RoundType type = Utilities.GetRounType();
        MissionStatus status = StatusFor(type, dead);
        if (IsValid(InGameModeTimer.Instance))
            InGameModeTimer.Instance!.IsActive = false;
        BattleAnalytics.Current.RoundEndsEvent(BattleAnalytics.Current.MatchStartTimeStamp == 0 ? 0 : Time.Now - BattleAnalytics.Current.MatchStartTimeStamp);
        BattleAnalytics.Current.SendAnalyticByLeaveFromRound(type);
        // In these kinds the player's death is the match's end, not a quit: the quit dialog's leave stays an abandon.
        if (DeathEndsMatch(type, dead))
            BattleAnalytics.Current.TrackMatchFinished(status.ToString());
        Velkars.Hud.UiWinStatus.ShowResult((int)status);
        ResultShown?.Invoke(status);
        yield return new WaitForSecondsRealtime(BannerSeconds);
        _leaveRoutine = null;
        Log.Info("Battle over: back to the menu");
        if (FindObjectOfType<BattleSessionGame>() is { } session && IsValid(session))
            session.EndGame();
        else
            BattleExit.EndBattleDirectly();
    }
}
