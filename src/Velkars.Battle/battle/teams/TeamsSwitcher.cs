using Newtonsoft.Json;
using System.Collections;
using Velkars.Shared.App;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Networking;
using Velkars.Engine.Platform;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Battle.Teams;

/// <summary>
/// Puts the local player into a team when it joins, moves players when the teams drift apart by more than one and
/// removes players who left from the team lists. Every write to the room's "RED" and "BLUE" lists is a
/// compare-and-set against the lists as last read, so concurrent writers on several clients never lose an update:
/// the loser reads again after a ping wait (twice the round-trip time) and retries. One per battle scene.
/// </summary>
public class TeamsSwitcher : Behaviour
{
    public const int BalanceCountdownSeconds = 15;
    public const string BalanceCancelledMessage = "<color=cyan>Auto team balance cancelled</color>";
    /// <summary>Deathmatch assignment values are drawn from 0 to this value minus 1.</summary>
    public const int DeathmatchTeamValues = 65000;

    private RoomClient? _client;
    private RoomClient? _subscribed;
    private Gui? _gui;
    private AutoTeamBalanceScreen? _balanceDialog;

    public TeamsSwitcher()
    {
        _redTeam = new TeamData(TeamStr.RED, () => Client);
        _blueTeam = new TeamData(TeamStr.BLUE, () => Client);
    }

    public TeamData _redTeam { get; }
    public TeamData _blueTeam { get; }

    /// <summary>The room client this switcher works with; the current network session's when none was set.</summary>
    public RoomClient? Client
    {
        get => _client ?? NetworkSession.Current?.Client;
        set => _client = value;
    }

    /// <summary>The development key that moves the master client to the other team.</summary>
    public const KeyCode SwitchTeamKey = KeyCode.F6;

    /// <summary>Whether development keys work: in editor and debug runs only, never in a release build.</summary>
    private static readonly WorldLocal<Func<bool>> DevelopmentKeysEnabledSlot = new(static () => () => Application.IsEditor || Application.IsDebugBuild, heldByHost: true);
    public static Func<bool> DevelopmentKeysEnabled { get => DevelopmentKeysEnabledSlot.Value; set => DevelopmentKeysEnabledSlot.Value = value; }

    /// <summary>Random source of the deathmatch assignment values.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The balance counter was shown with these seconds left (15 down to 1).</summary>
    public event Action<int> BalanceCounterShown = delegate { };

    /// <summary>The imbalance ended before the counter ran out.</summary>
    public event Action BalanceCancelled = delegate { };

    /// <summary>A move of a player (actor number) to a team was started by this client.</summary>
    public event Action<int, Team> MoveStarted = delegate { };

    /// <summary>
    /// Raised on the moved player's own client only, once the lists show it in its new team; its vehicle is
    /// respawned right after.
    /// </summary>
    public event Action<Team> LocalPlayerMoved = delegate { };

    /// <summary>The open balance notice, or none.</summary>
    public AutoTeamBalanceScreen? BalanceDialog => _balanceDialog;

    private bool InRoom => Client?.CurrentRoom != null;

    private int LocalActor => Client?.LocalPlayer.ActorNumber ?? 0;

    protected override void Start()
    {
        _gui = ContainerHolder.Container.Resolve<Gui>();
        Subscribe(Client);
        StartRoutine(BalanceCheck());
    }

    protected override void OnDestroy()
    {
        Subscribe(null);
        CloseNotice();
    }

    private void Subscribe(RoomClient? client)
    {
        if (_subscribed != null)
            _subscribed.PlayerLeftRoom -= OnPlayerLeftRoom;
        _subscribed = client;
        if (client != null)
            client.PlayerLeftRoom += OnPlayerLeftRoom;
    }

    private void OnPlayerLeftRoom(RoomPlayer player) => StartRoutine(CleanUp());

    protected override void Update()
    {
        if (Input.GetKeyDown(SwitchTeamKey) && DevelopmentKeysEnabled())
            SwitchOwnTeam();
    }

    /// <summary>
    /// The development move: the master client of a team deathmatch moves itself to the other team (BLUE when it
    /// is in RED, else RED). Returns the started move, or none when this client may not.
    /// </summary>
    public Routine? SwitchOwnTeam()
    {
        if (Client is not { IsMasterClient: true } || CurrentMode != RoundType.KR_TEAMDEATHMATCH)
            return null;
        int me = LocalActor;
        bool inRed = _redTeam.Members is { } reds && Array.IndexOf(reds, me) >= 0;
        return ChangeTeam(inRed ? Team.BLUE : Team.RED, me);
    }

    /// <summary>The round type of the client's room, from its "prop" value; UNDEFINED outside a room.</summary>
    public RoundType CurrentMode =>
        Client?.CurrentRoom?.CustomProperties.TryGet(RoomProperty.Prop, out int mode) == true
        && Enum.IsDefined(typeof(RoundType), mode) ? (RoundType)mode : RoundType.UNDEFINED;

    // ---- assignment -------------------------------------------------------------------------------------------

    /// <summary>Starts the assignment of the local player; <paramref name="onAssigned"/> gets the team once known.</summary>
    public Routine AssignTeam(Action<int> onAssigned) => StartRoutine(Assign(onAssigned));

    private IEnumerator Assign(Action<int> onAssigned)
    {
        RoundType mode = CurrentMode;
        if (mode != RoundType.KR_TEAMDEATHMATCH)
        {
            onAssigned(mode == RoundType.KR_DEATHMATCH ? Random.Next(DeathmatchTeamValues) : 0);
            yield break;
        }
        while (true)
        {
            while (!InRoom)
                yield return new WaitForSeconds(1f);
            int[]? reds = _redTeam.Members;
            int[]? blues = _blueTeam.Members;
            int me = LocalActor;
            if (reds != null && Array.IndexOf(reds, me) >= 0)
            {
                onAssigned((int)Team.RED);
                yield break;
            }
            if (blues != null && Array.IndexOf(blues, me) >= 0)
            {
                onAssigned((int)Team.BLUE);
                yield break;
            }
            if (FilterInactivePlayers(reds).Length > FilterInactivePlayers(blues).Length)
                TryToAddToTeam(Team.BLUE, blues);
            else
                TryToAddToTeam(Team.RED, reds);
            yield return PingWait();
        }
    }

    /// <summary>Writes the team's list as <paramref name="membersBefore"/> plus the local actor, expecting it unchanged.</summary>
    public void TryToAddToTeam(Team team, int[]? membersBefore)
    {
        string key = team == Team.BLUE ? TeamStr.BLUE : TeamStr.RED;
        int[] members = [.. membersBefore ?? [], LocalActor];
        Client?.SetRoomProperties(new PropertyTable { [key] = members }, new PropertyTable { [key] = membersBefore });
    }

    /// <summary>Writes both lists at once, expecting "RED" to hold <paramref name="reds"/> and "BLUE" <paramref name="blues"/> (none: absent).</summary>
    public void UpdateTeamsInfo(int[] newReds, int[] newBlues, int[]? reds, int[]? blues) =>
        UpdateTeamsInfo(Client, newReds, newBlues, reds, blues);

    public static void UpdateTeamsInfo(RoomClient? client, int[] newReds, int[] newBlues, int[]? reds, int[]? blues) =>
        client?.SetRoomProperties(
            new PropertyTable { [(string)TeamStr.RED] = newReds, [(string)TeamStr.BLUE] = newBlues },
            new PropertyTable { [(string)TeamStr.RED] = reds, [(string)TeamStr.BLUE] = blues });

    /// <summary>The entries whose actor is in the room now, order kept; empty for none.</summary>
    public int[] FilterInactivePlayers(int[]? members)
    {
        Room? room = Client?.CurrentRoom;
        if (members == null || room == null)
            return [];
        return members.Where(actor => room.GetPlayer(actor) != null).ToArray();
    }

    /// <summary>The lists' lengths, players who left included, differ by more than one.</summary>
    public bool IsUnbalanced() => Math.Abs(_redTeam.MembersCount - _blueTeam.MembersCount) > 1;

    /// <summary>Twice the round-trip time, in game time.</summary>
    public float PingWaitSeconds => 2f * (Client?.RoundTripTime ?? 0) / 1000f;

    private WaitForSeconds PingWait() => new(PingWaitSeconds);

    // ---- balancing ----------------------------------------------------------------------------------------------

    private IEnumerator BalanceCheck()
    {
        while (true)
        {
            if (InRoom && IsUnbalanced())
            {
                int counter = BalanceCountdownSeconds;
                ShowCounter(counter);
                while (true)
                {
                    yield return new WaitForSeconds(1f);
                    counter--;
                    if (counter <= 0)
                        break;
                    if (!IsUnbalanced())
                    {
                        Log.Info(BalanceCancelledMessage);
                        CloseNotice();
                        BalanceCancelled();
                        break;
                    }
                    ShowCounter(counter);
                }
                if (counter <= 0)
                {
                    CloseNotice();
                    if (IsUnbalanced())
                        MoveOnePlayer();
                }
            }
            yield return new WaitForSeconds(1f);
        }
    }

    private void MoveOnePlayer()
    {
        bool redLarger = _blueTeam.MembersCount < _redTeam.MembersCount;
        int playerId = redLarger ? _redTeam.FirstActivePlayerId : _blueTeam.FirstActivePlayerId;
        Team target = redLarger ? Team.BLUE : Team.RED;
        if (playerId == 0)
        {
            // The larger list only holds players who left: dropping them is what balances the teams.
            Log.Info("Team balance: nobody to move from " + (redLarger ? "RED" : "BLUE") + ", cleaning up the lists");
            StartRoutine(CleanUp());
            return;
        }
        ChangeTeam(target, playerId);
    }

    /// <summary>Starts moving <paramref name="playerId"/> to <paramref name="newTeam"/>.</summary>
    public Routine ChangeTeam(Team newTeam, int playerId)
    {
        MoveStarted(playerId, newTeam);
        return StartRoutine(Move(newTeam, playerId));
    }

    private IEnumerator Move(Team newTeam, int playerId)
    {
        while (true)
        {
            while (!InRoom)
                yield return new WaitForSeconds(1f);
            int[]? reds = _redTeam.Members;
            int[]? blues = _blueTeam.Members;
            int[]? target = newTeam == Team.RED ? reds : blues;
            if (target != null && Array.IndexOf(target, playerId) >= 0)
            {
                OnMoved(newTeam, playerId);
                yield break;
            }
            if (Client?.GetPlayer(playerId) == null)
            {
                Log.Info("Team balance: player " + playerId + " left before the move to " + newTeam);
                yield break;
            }
            int[] activeReds = FilterInactivePlayers(reds);
            int[] activeBlues = FilterInactivePlayers(blues);
            if (newTeam == Team.RED && activeBlues.Contains(playerId))
                UpdateTeamsInfo([.. activeReds, playerId], activeBlues.Where(a => a != playerId).ToArray(), reds, blues);
            else if (newTeam == Team.BLUE && activeReds.Contains(playerId))
                UpdateTeamsInfo(activeReds.Where(a => a != playerId).ToArray(), [.. activeBlues, playerId], reds, blues);
            yield return PingWait();
        }
    }

    // Only the moved player's own client touches its vehicle: other clients' copies follow its state stream.
    private void OnMoved(Team newTeam, int playerId)
    {
        if (playerId != LocalActor)
            return;
        Log.Info("Team balance: moved to " + newTeam);
        LocalPlayerMoved(newTeam);
        VehShip? vehicle = VehShip.FindByPlayerId(playerId);
        if (vehicle == null || vehicle.View is not { IsMine: true })
            return;
        // Straight to a point of the new team, so it does not reappear among its former team mates.
        if (GameMode.instance?.GetRepawnPoint((int)newTeam) is { } point)
        {
            vehicle.Transform.Position = point.Position;
            vehicle.Transform.Rotation = point.Rotation;
        }
        vehicle.Respawn(true);
    }

    // ---- clean-up -----------------------------------------------------------------------------------------------

    private IEnumerator CleanUp()
    {
        while (InRoom)
        {
            Log.Info("Room properties before clean up: " + RoomPropertiesJson());
            int[]? reds = _redTeam.Members;
            int[]? blues = _blueTeam.Members;
            int[] newReds = FilterInactivePlayers(reds);
            int[] newBlues = FilterInactivePlayers(blues);
            UpdateTeamsInfo(newReds, newBlues, reds, blues);
            yield return PingWait();
            if (!InRoom)
                yield break;
            int[] nowReds = _redTeam.Members ?? [];
            int[] nowBlues = _blueTeam.Members ?? [];
            Log.Info("Room properties after clean up: " + RoomPropertiesJson());
            if (nowReds.SequenceEqual(newReds) && nowBlues.SequenceEqual(newBlues))
                yield break;
        }
    }

    private string RoomPropertiesJson()
    {
        Room? room = Client?.CurrentRoom;
        if (room == null)
            return "{}";
        try
        {
            return JsonConvert.SerializeObject(room.CustomProperties, Formatting.Indented);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return "(not shown: " + e.Message + ")";
        }
    }

    // ---- notice -------------------------------------------------------------------------------------------------

    private void ShowCounter(int seconds)
    {
        if (_balanceDialog == null && _gui != null)
            _balanceDialog = _gui.Show<AutoTeamBalanceScreen>(VelkarScreenType.IngameStatusScreenType);
        _balanceDialog?.SetSecondRemain(seconds);
        BalanceCounterShown(seconds);
    }

    private void CloseNotice()
    {
        if (_balanceDialog != null && _gui != null)
            _gui.Close(_balanceDialog.GameObject);
        _balanceDialog = null;
    }
}
