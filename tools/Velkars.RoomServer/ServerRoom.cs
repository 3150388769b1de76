using LiteNetLib;
using Velkars.Engine.Networking;

namespace Velkars.RoomServer;

/// <summary>One connected client as the server keeps it.</summary>
internal sealed class ServerClient(NetPeer peer, string appId, string gameVersion, string nickname)
{
    public NetPeer Peer { get; } = peer;
    public string AppId { get; } = appId;
    public string GameVersion { get; } = gameVersion;

    /// <summary>Clients of one application and game version meet; others never see each other.</summary>
    public string Partition { get; } = appId + "\n" + gameVersion;

    public string Nickname { get; set; } = nickname;

    /// <summary>The server's moderator list names this client's account id.</summary>
    public bool IsModerator { get; init; }
    public bool InLobby { get; set; }
    public ServerRoom? Room { get; set; }
    public int Actor { get; set; }
    public PropertyTable Properties { get; set; } = new();

    /// <summary>When the server last heard a request from the client (server milliseconds).</summary>
    public long LastHeardMs { get; set; }

    public override string ToString() => $"{Peer.Address}:{Peer.Port}" + (Room != null ? $" (actor {Actor} in '{Room.Name}')" : "");
}

/// <summary>An entry of a room's event cache: a network-instantiated object or a buffered remote call.</summary>
internal sealed class CachedEvent
{
    public required int Actor { get; init; }
    public required byte[] Packet { get; init; }

    /// <summary>The object's view ids (instantiation) or the addressed view (buffered call).</summary>
    public required int[] ViewIds { get; init; }

    public bool IsInstantiation { get; init; }
    public bool RoomObject { get; init; }
}

/// <summary>
/// A room: its members by actor number, the master, the properties, the private password, the event cache
/// (instantiations and buffered calls, replayed in order to joiners) and the owners of network views.
/// </summary>
internal sealed class ServerRoom(string name, string partition, long sequence)
{
    /// <summary>The most keys a room's property table may hold.</summary>
    public const int MaxProperties = 256;

    /// <summary>The most instantiations and buffered calls a room keeps for late joiners.</summary>
    public const int MaxCachedEvents = 4096;

    public string Name { get; } = name;
    public string Partition { get; } = partition;
    public long Sequence { get; } = sequence;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public int MaxPlayers { get; set; }
    public PropertyTable Properties { get; } = new();
    public string[] LobbyKeys { get; set; } = [];
    public string Password { get; set; } = "";
    public int NextActor { get; set; } = 1;
    public int MasterActor { get; set; }
    public SortedDictionary<int, ServerClient> Members { get; } = new();
    public IReadOnlyList<CachedEvent> Cache => _cache;

    private readonly List<CachedEvent> _cache = [];

    /// <summary>Owner of each network-instantiated view: an actor number, or 0 for room objects.</summary>
    public Dictionary<int, int> ViewOwners { get; } = new();

    public bool IsFull => Members.Count >= MaxPlayers;

    public bool HasPassword => Password.Length > 0;

    /// <summary>The most bytes of packets a room's event cache may hold, whatever their number.</summary>
    public const int MaxCachedBytes = 4 * 1024 * 1024;

    /// <summary>Bytes of the packets in <see cref="Cache"/>.</summary>
    public long CachedBytes { get; private set; }

    /// <summary>
    /// Keeps an event for late joiners. Returns why it is refused (the cache holds its most events or bytes), or null.
    /// </summary>
    public string? Keep(CachedEvent entry)
    {
        if (Cache.Count >= MaxCachedEvents)
            return $"room '{Name}' keeps no more than {MaxCachedEvents} objects and buffered calls";
        if (CachedBytes + entry.Packet.Length > MaxCachedBytes)
            return $"room '{Name}' keeps no more than {MaxCachedBytes} bytes of objects and buffered calls";
        _cache.Add(entry);
        CachedBytes += entry.Packet.Length;
        return null;
    }

    private void Forget(Predicate<CachedEvent> match)
    {
        _cache.RemoveAll(match);
        CachedBytes = Cache.Sum(e => (long)e.Packet.Length);
    }

    /// <summary>The actor that controls a view: its recorded owner, the master for room and scene views.</summary>
    public int ControllerOf(int viewId)
    {
        int owner = ViewOwners.TryGetValue(viewId, out int recorded) ? recorded : NetworkIds.ActorOf(viewId);
        return owner == 0 ? MasterActor : owner;
    }

    /// <summary>
    /// Stores a property change, keeping a "password" value private: the room publishes "*" for a protected
    /// room and "" for an open one. Returns the change as members see it.
    /// </summary>
    public PropertyTable ApplyProperties(IReadOnlyDictionary<string, object?> change)
    {
        var published = new PropertyTable();
        foreach (var (key, value) in change)
        {
            object? shown = value;
            if (key == RoomServerHost.PasswordKey && value is string password)
            {
                Password = password;
                shown = password.Length > 0 ? "*" : "";
            }
            published[key] = shown;
        }
        Properties.Merge(published);
        return published;
    }

    /// <summary>Compare-and-set and random-join test; a random join sees only the lobby-listed keys.</summary>
    public bool Matches(IReadOnlyDictionary<string, object?> expected, bool lobbyKeysOnly) =>
        Properties.Holds(expected, lobbyKeysOnly ? key => Array.IndexOf(LobbyKeys, key) >= 0 : null);

    /// <summary>The room's row in the lobby list: the lobby-listed properties only.</summary>
    public RoomInfo ToInfo()
    {
        var listed = new PropertyTable();
        foreach (string key in LobbyKeys)
            if (Properties.TryGetValue(key, out var value))
                listed[key] = value;
        return new RoomInfo
        {
            Name = Name,
            CustomProperties = listed,
            PlayerCount = Members.Count,
            MaxPlayers = MaxPlayers,
            IsOpen = IsOpen,
            IsVisible = IsVisible,
        };
    }

    public JoinedRoomEvent Snapshot(int localActor, bool created)
    {
        var e = new JoinedRoomEvent
        {
            Name = Name,
            LocalActor = localActor,
            MasterActor = MasterActor,
            IsOpen = IsOpen,
            IsVisible = IsVisible,
            MaxPlayers = MaxPlayers,
            Properties = new PropertyTable(Properties),
            LobbyKeys = LobbyKeys,
            Created = created,
        };
        foreach (var member in Members.Values)
            e.Players.Add(new PlayerSnapshot { Actor = member.Actor, Nickname = member.Nickname, Properties = member.Properties });
        return e;
    }

    /// <summary>Removes a destroyed object's cache entry and the buffered calls to its views; returns its view ids.</summary>
    public int[] ForgetObject(int viewId)
    {
        var entry = _cache.Find(e => e.IsInstantiation && Array.IndexOf(e.ViewIds, viewId) >= 0);
        int[] ids = entry?.ViewIds ?? [viewId];
        if (entry != null)
            Forget(e => e == entry);
        foreach (int id in ids)
            ViewOwners.Remove(id);
        Forget(e => !e.IsInstantiation && Array.IndexOf(ids, e.ViewIds[0]) >= 0);
        return ids;
    }

    /// <summary>Drops a leaver's objects (not room objects) and buffered calls; returns the destroyed view ids.</summary>
    public int[] ForgetActor(int actor)
    {
        var destroyed = new List<int>();
        foreach (var entry in Cache)
            if (entry.IsInstantiation && entry.Actor == actor && !entry.RoomObject)
                destroyed.AddRange(entry.ViewIds);
        foreach (int id in destroyed)
            ViewOwners.Remove(id);
        Forget(e => e.Actor == actor && !(e.IsInstantiation && e.RoomObject)
                             || !e.IsInstantiation && destroyed.Contains(e.ViewIds[0]));
        return destroyed.ToArray();
    }
}
