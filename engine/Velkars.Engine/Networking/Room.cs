using System.Numerics;

namespace Velkars.Engine.Networking;

/// <summary>One player of the current room as this client sees it.</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;

    internal RoomPlayer(RoomClient client, int actorNumber, string nickName, bool isLocal, PropertyTable? properties = null)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
        CustomProperties = properties ?? new PropertyTable();
    }

    /// <summary>The player's number in the room, given by the server in joining order from 1; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Players who left are removed at once, so no listed player is inactive.</summary>
    public bool IsInactive => false;

    public bool IsMasterClient => _client.CurrentRoom != null && _client.CurrentRoom.MasterClientId == ActorNumber;

    /// <summary>The player's property table as last received (the local player's as last set).</summary>
    public PropertyTable CustomProperties { get; }

    /// <summary>Sets properties of the local player (no compare-and-set); null values remove keys.</summary>
    public bool SetCustomProperties(PropertyTable change)
    {
        if (!IsLocal)
        {
            Core.Log.Error("Room client: only the local player's properties can be set");
            return false;
        }
        return _client.SetPlayerProperties(change);
    }

    /// <summary>"'nick'" (or "#" and the two-digit number without a nick), then " (inactive)" or a blank, then "(master)".</summary>
    public override string ToString()
    {
        string name = string.IsNullOrEmpty(NickName) ? "#" + ActorNumber.ToString("00") : "'" + NickName + "'";
        return name + (IsInactive ? " (inactive)" : " ") + (IsMasterClient ? "(master)" : "");
    }
}

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly RoomClient _client;
    private bool _isOpen;
    private bool _isVisible;

    internal Room(RoomClient client, string name, bool isOpen, bool isVisible, int maxPlayers, string[] lobbyKeys)
    {
        _client = client;
        Name = name;
        _isOpen = isOpen;
        _isVisible = isVisible;
        MaxPlayers = maxPlayers;
        PropertiesListedInLobby = lobbyKeys;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => PlayersByActor.Count;

    public string[] PropertiesListedInLobby { get; }

    public PropertyTable CustomProperties { get; } = new();

    public int MasterClientId { get; internal set; }

    internal SortedDictionary<int, RoomPlayer> PlayersByActor { get; } = new();

    /// <summary>The players by actor number.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => PlayersByActor;

    /// <summary>Others may join. Setting it asks the server to change it for everyone.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set => _client.SetRoomState(value, null);
    }

    /// <summary>Listed in the lobby. Setting it asks the server to change it for everyone.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set => _client.SetRoomState(null, value);
    }

    internal void SetState(bool isOpen, bool isVisible)
    {
        _isOpen = isOpen;
        _isVisible = isVisible;
    }

    public RoomPlayer? GetPlayer(int actorNumber) => PlayersByActor.GetValueOrDefault(actorNumber);

    /// <summary>Sets room properties; with <paramref name="expected"/> only if every expected key still holds its value.</summary>
    public bool SetCustomProperties(PropertyTable change, PropertyTable? expected = null) =>
        _client.SetRoomProperties(change, expected);

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers}";
}

/// <summary>Who sent a remote call or a stream update, and when.</summary>
public readonly record struct NetworkMessageInfo(RoomPlayer? Sender, int SenderActor, int ViewId, int ServerTimestamp)
{
    /// <summary>The send time in seconds of network time.</summary>
    public double Timestamp => ServerTime.ToSeconds(ServerTimestamp);
}

/// <summary>A remote call as it arrives (or runs at once on its sender).</summary>
public sealed record RpcCall(NetworkMessageInfo Info, string Method, object?[] Args);

/// <summary>One stream update of a view: the values its owner wrote, in order.</summary>
public sealed record StreamUpdate(NetworkMessageInfo Info, object?[] Values);

/// <summary>A network instantiation announced by another client (or replayed to a joiner).</summary>
public sealed record InstantiationRequest(
    int OwnerActor, int ServerTimestamp, string Template, Vector3 Position, Quaternion Rotation, byte Group,
    int[] ViewIds, object?[]? Data, bool RoomObject);
