using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Shared.App;
using Velkars.Vehicles;

namespace Velkars.Battle;

/// <summary>
/// Added to every vehicle at its start: when the competition's round number grows, the local player's vehicle
/// begins the new round (<see cref="VehShip.OnRoundChanged"/>), at the first frame of the next countdown.
/// </summary>
public class CompetitionRoundsSwitcher : RoomCallbacksBehaviour
{
    [Dependency] private Competition? _competition = null;

    public VehShip? Owner;

    [NonSerialized] private int _savedRoundIndex;

    /// <summary>The round the local player is in; published as its "PLAYER_ROUND" and compared by the top list.</summary>
    private static readonly WorldLocal<int> SavedRoundIndexSlot = new(static () => default!, heldByHost: true);
    public static int SavedRoundIndex { get => SavedRoundIndexSlot.Value; set => SavedRoundIndexSlot.Value = value; }

    /// <summary>The clock this switcher follows (the container's unless a test sets one).</summary>
    public Competition? Competition
    {
        get => _competition;
        set => _competition = value;
    }

    protected override void Awake()
    {
        if (ContainerHolder.Container.IsRegistred<Competition>())
            ContainerHolder.Container.BuildUp(this);
        _savedRoundIndex = SavedRoundIndex = RoundIndex;
    }

    private int RoundIndex => _competition != null ? _competition.RoundIndex : 0;

    protected override void Update()
    {
        if (Owner == null || !Owner._isGlobalPlayer)
            return;
        RoundType mode = GameMode.instance != null ? GameMode.instance.GetCurrentMode() : GameMode.CurrentRoomMode();
        if (mode is not (RoundType.KR_DEATHMATCH or RoundType.KR_TEAMDEATHMATCH))
            return;
        int round = RoundIndex;
        if (_savedRoundIndex >= round)
            return;
        _savedRoundIndex = SavedRoundIndex = round;
        Log.Info("Competition: round " + round + " begins");
        Owner.OnRoundChanged(_savedRoundIndex);
    }
}
