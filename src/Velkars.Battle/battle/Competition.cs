using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle;

/// <summary>
/// The round clock of deathmatch and team-deathmatch rooms: an endless cycle of 314 s rounds (a 4 s countdown,
/// the 300 s round, 10 s of results) counted from the room property "BeginRoundTs", which the master client writes
/// once, when it finds it missing. Every client derives the phase from the room's shared server clock, so all
/// clients switch together and a late joiner falls into the right phase at once. The countdown and the results
/// run in slow motion. One persistent instance serves every battle.
/// </summary>
public class Competition : Behaviour
{
    /// <summary>The phase of the round cycle.</summary>
    public enum CompetitionMode
    {
        NotInited = 0,
        Countdown = 10,
        RoundInProgress = 20,
        ShowResults = 30,
    }

    /// <summary>The room property holding the server time at which the first round began.</summary>
    public const string BeginRoundTimestamp = "BeginRoundTs";

    public static readonly TimeSpan CountdownDuration = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan RoundDuration = TimeSpan.FromSeconds(300);
    public static readonly TimeSpan ResultsDuration = TimeSpan.FromSeconds(10);

    /// <summary>The whole cycle: countdown, round and results (314 s).</summary>
    public static TimeSpan TotalDuration => CountdownDuration + RoundDuration + ResultsDuration;

    /// <summary>The time scale during the countdown and the results.</summary>
    public float slowTime = 0.1f;

    [NonSerialized] private bool _slowTimeEnabled;
    [NonSerialized] private RoomClient? _client;
    [NonSerialized] private object? _unreadableStart;
    [NonSerialized] private Room? _askedRoom;
    [NonSerialized] private float _askedAt;

    /// <summary>How long a start written but not yet seen back waits before it is written again.</summary>
    public const float StartRetrySeconds = 2f;

    /// <summary>The room client the clock reads: the running session's unless one is set (tests with several clients).</summary>
    public RoomClient? Client
    {
        get => _client ?? NetworkSession.Current?.Client;
        set => _client = value;
    }

    /// <summary>
    /// A room deathmatch or team deathmatch outside the training level. Offline rooms (the lone offline deathmatch)
    /// have no rounds.
    /// </summary>
    public static bool IsActive => IsActiveFor(NetworkSession.Current?.Client);

    public static bool IsActiveFor(RoomClient? client)
    {
        if (client == null || client.OfflineMode || !client.InRoom || Utilities.IsTrainingLevel())
            return false;
        RoundType mode = GameMode.instance != null && client == NetworkSession.Current?.Client
            ? GameMode.instance.GetCurrentMode()
            : GameMode.RoomMode(client.CurrentRoom);
        return mode is RoundType.KR_DEATHMATCH or RoundType.KR_TEAMDEATHMATCH;
    }

    /// <summary>The client is in a room whose properties hold "BeginRoundTs".</summary>
    public static bool IsRoundStartInitialized => StartOf(NetworkSession.Current?.Client) != null;

    /// <summary>The stored round start of the client's room, none when absent or unreadable.</summary>
    private static int? StartOf(RoomClient? client) =>
        client?.CurrentRoom is { } room && room.CustomProperties.TryGetValue(BeginRoundTimestamp, out object? value) && value is int start
            ? start : null;

    /// <summary>"BeginRoundTs" when the room has it, otherwise the current server time.</summary>
    public int RoundStartTimestamp => StartOf(Client) ?? ServerNow;

    private bool Initialized => StartOf(Client) != null;

    private int ServerNow => Client?.ServerTimestamp ?? 0;

    /// <summary>Server time since the first round began, taken in 32 bits and read unsigned (the clock wraps).</summary>
    public uint MsSinceFirstRoundStart => Elapsed(ServerNow, RoundStartTimestamp);

    /// <summary><paramref name="now"/> − <paramref name="start"/> in 32 bits, read unsigned.</summary>
    public static uint Elapsed(int now, int start) => unchecked((uint)(now - start));

    /// <summary>The clock read at one moment.</summary>
    public CompetitionClock Clock => Initialized ? new CompetitionClock(MsSinceFirstRoundStart) : default;

    public TimeSpan TimeSinceCurrentRoundStart => Clock.TimeSinceCurrentRoundStart;
    public int RoundIndex => Clock.RoundIndex;
    public virtual CompetitionMode Mode => Clock.Mode;
    public TimeSpan CountdownRemainTime => Clock.CountdownRemainTime;
    public TimeSpan RoundRemainTime => Clock.RoundRemainTime;
    public TimeSpan ResultsRemainTime => Clock.ResultsRemainTime;

    /// <summary>Slow motion: switching it on sets the time scale to <see cref="slowTime"/>, switching it off back to 1.</summary>
    public bool SlowTimeEnabled
    {
        get => _slowTimeEnabled;
        set
        {
            if (value == _slowTimeEnabled)
                return;
            _slowTimeEnabled = value;
            Time.TimeScale = value ? slowTime : 1f;
        }
    }

    protected override void Update()
    {
        RoomClient? client = Client;
        bool battle = Utilities.IsBattleScene();
        bool active = battle && IsActiveFor(client);
        CompetitionMode mode = active ? Mode : CompetitionMode.NotInited;
        SlowTimeEnabled = active && mode is CompetitionMode.Countdown or CompetitionMode.ShowResults;
        if (!active || client == null || !client.IsMasterClient)
            return;
        var room = client.CurrentRoom!;
        if (!room.CustomProperties.TryGetValue(BeginRoundTimestamp, out object? stored))
        {
            // The write takes a round trip to come back; ask again only when it seems lost. The server applies it
            // only while the key is still absent, so a start once stored is never replaced.
            if (ReferenceEquals(_askedRoom, room) && Time.UnscaledNow < _askedAt + StartRetrySeconds)
                return;
            _askedRoom = room;
            _askedAt = Time.UnscaledNow;
            int now = client.ServerTimestamp;
            client.SetRoomProperties(new PropertyTable { [BeginRoundTimestamp] = now }, new PropertyTable { [BeginRoundTimestamp] = null });
            Log.Info("Competition: the first round begins at server time " + now);
        }
        else if (stored is not int && !Equals(stored, _unreadableStart))
        {
            _unreadableStart = stored;
            Log.Error("Competition: the room's " + BeginRoundTimestamp + " is not a server time: " + stored);
        }
    }

    protected override void OnDestroy()
    {
        SlowTimeEnabled = false;
    }
}
