namespace Velkars.Engine.Networking;

/// <summary>
/// A room's or a player's shared key-value table. Keys are case-sensitive strings; values are int32, bool,
/// string, float, int32[] or string[] (any value the protocol carries is accepted). A null value sent in a
/// change removes the key.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries) : base(StringComparer.Ordinal)
    {
        foreach (var pair in entries)
            this[pair.Key] = pair.Value;
    }

    /// <summary>The value under <paramref name="key"/> when present and of type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, out T value)
    {
        if (TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// True when every expected key holds its value (a null expectation means the key is absent); keys that
    /// <paramref name="visible"/> rejects count as absent.
    /// </summary>
    public bool Holds(IReadOnlyDictionary<string, object?> expected, Func<string, bool>? visible = null)
    {
        foreach (var (key, value) in expected)
        {
            bool present = TryGetValue(key, out var current) && (visible == null || visible(key));
            if (value == null ? present : !present || !WireValues.DeepEquals(current, value))
                return false;
        }
        return true;
    }

    /// <summary>Applies a change: null values remove their keys, the others are set.</summary>
    public void Merge(IReadOnlyDictionary<string, object?> change)
    {
        foreach (var pair in change)
        {
            if (pair.Value == null)
                Remove(pair.Key);
            else
                this[pair.Key] = pair.Value;
        }
    }
}

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    /// <summary>Listed in the lobby and found by random joins.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Others may join.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Most players at once; 0 means the server's limit.</summary>
    public int MaxPlayers { get; set; }

    public PropertyTable? CustomRoomProperties { get; set; }

    /// <summary>Keys of <see cref="CustomRoomProperties"/> published in the lobby's room list, in this order.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}

/// <summary>How a random join picks among the matching rooms.</summary>
public enum MatchmakingMode : byte
{
    /// <summary>The oldest matching room first, so rooms fill up one after another.</summary>
    FillRoom = 0,

    /// <summary>The matching rooms in turn, spreading joiners evenly.</summary>
    SerialMatching = 1,

    /// <summary>Any matching room at random.</summary>
    RandomMatching = 2,
}

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every player; runs at once on the sender.</summary>
    All = 0,

    /// <summary>Every other player.</summary>
    Others = 1,

    /// <summary>The master client only (at once when the sender is the master).</summary>
    MasterClient = 2,

    /// <summary>Every player, kept by the room for players who join later.</summary>
    AllBuffered = 3,

    /// <summary>Every other player, kept by the room for players who join later.</summary>
    OthersBuffered = 4,

    /// <summary>One chosen player (at once when that is the sender).</summary>
    Player = 5,
}

/// <summary>Connection status codes raised through <see cref="RoomClient.StatusChanged"/>.</summary>
public static class StatusCode
{
    public const int ExceptionOnConnect = 1023;
    public const int Connect = 1024;
    public const int Disconnect = 1025;
    public const int TimeoutDisconnect = 1040;
    public const int DisconnectByServerTimeout = 1041;
    public const int DisconnectByServerLogic = 1043;
}

/// <summary>Why a connection failed or ended.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>The client asked to disconnect.</summary>
    DisconnectByClientLogic,
    /// <summary>No server answered.</summary>
    ExceptionOnConnect,
    /// <summary>The server stopped answering.</summary>
    ClientTimeout,
    /// <summary>The server dropped the client for inactivity.</summary>
    ServerTimeout,
    /// <summary>The server closed the connection.</summary>
    DisconnectByServerLogic,
    /// <summary>The server refused a client of another protocol version, application or game version.</summary>
    IncompatibleVersion,
    /// <summary>The server is full.</summary>
    MaxConnectionsReached,
    /// <summary>The address could not be used.</summary>
    InvalidAddress,
}

/// <summary>The client's connection state.</summary>
public enum ClientState
{
    Disconnected = 0,
    Connecting,
    ConnectedToMaster,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}

/// <summary>Failure codes of create, join and random join.</summary>
public static class RoomErrorCode
{
    public const short InvalidOperation = 1;
    public const short RoomNameTaken = 2;
    public const short RoomFull = 3;
    public const short RoomClosed = 4;
    public const short RoomNotFound = 5;
    public const short NoMatchFound = 6;
    public const short WrongPassword = 7;
    public const short ServerFull = 8;

    /// <summary>The room keeps no more buffered calls or objects for late joiners; the request was not relayed.</summary>
    public const short CacheFull = 9;
}

/// <summary>Reason bytes the server sends when it refuses or closes a connection.</summary>
public static class RefusalReason
{
    public const byte IncompatibleVersion = 1;
    public const byte ServerFull = 2;
    public const byte ServerShutdown = 3;
    public const byte ServerTimeout = 4;
    public const byte BadHandshake = 5;
}

/// <summary>One room as the lobby lists it.</summary>
public sealed class RoomInfo
{
    public required string Name { get; init; }

    /// <summary>The lobby-listed properties only. "password" reads "" for an open room and "*" for a protected one.</summary>
    public PropertyTable CustomProperties { get; init; } = new();

    public int PlayerCount { get; init; }

    public int MaxPlayers { get; init; }

    public bool IsOpen { get; init; }

    public bool IsVisible { get; init; } = true;

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")}";
}

/// <summary>Arithmetic on the server timestamp, an int32 count of milliseconds that wraps around.</summary>
public static class ServerTime
{
    /// <summary>Milliseconds from <paramref name="start"/> to <paramref name="now"/>, taken in 32 bits and read unsigned.</summary>
    public static uint Elapsed(int now, int start) => unchecked((uint)(now - start));

    /// <summary>The timestamp as seconds of network time.</summary>
    public static double ToSeconds(int timestamp) => unchecked((uint)timestamp) / 1000.0;
}

/// <summary>
/// Player properties that only the room server writes: a client's own writes of these keys are dropped by the
/// server, so other players can trust them.
/// </summary>
public static class ServerPlayerProperties
{
    /// <summary>The player is a moderator, as the server's own list says (bool).</summary>
    public const string Moderator = "#moderator";

    /// <summary>Keys starting with '#' are the server's.</summary>
    public static bool IsReserved(string key) => key.StartsWith('#');

    /// <summary>Whether the server confirmed <paramref name="player"/> as a moderator.</summary>
    public static bool IsModerator(RoomPlayer? player) =>
        player != null && player.CustomProperties.TryGetValue(Moderator, out object? value) && value is true;
}
