using Velkars.Engine.Core;

namespace Velkars.Engine.Networking;

/// <summary>
/// Makes its object one networked object: a view id shared by every client, an owner, remote calls by method name
/// and the state stream of the object's <see cref="IStreamObserver"/> components. Network-instantiated objects
/// get their ids from their creator; a view placed in a scene sets <see cref="ViewId"/> (1 … 999) itself and is
/// controlled by the master client.
/// </summary>
public sealed class NetworkView : Behaviour
{
    [NonSerialized] private NetworkSession? _session;
    [NonSerialized] private bool _registered;
    [NonSerialized] private int _viewId;
    [NonSerialized] private int _ownerActor;
    [NonSerialized] private object?[]? _instantiationData;

    /// <summary>
    /// The id every client knows this object by. A scene view's id (1 … 999) is its scene's choice and is set
    /// before the object comes to life; ids of network-instantiated objects are handed out by the session.
    /// </summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (_registered)
            {
                Log.Error($"View {_viewId} of '{Name}' is registered; its id cannot change");
                return;
            }
            _viewId = value;
            if (value != 0 && Awakened && IsAlive)
            {
                _session ??= NetworkSession.Current;
                _registered = _session?.Register(this) ?? false;
            }
        }
    }

    /// <summary>The owning actor; 0 for scene views and room objects (controlled by the master client).</summary>
    public int OwnerActorNr => _ownerActor;

    /// <summary>The owning player; null for scene views and room objects.</summary>
    public RoomPlayer? Owner => _ownerActor == 0 ? null : Session?.Client.GetPlayer(_ownerActor);

    /// <summary>The player in control: the owner, or the master client for scene views and room objects.</summary>
    public RoomPlayer? Controller => _ownerActor == 0 ? Session?.Client.MasterClient : Owner;

    /// <summary>The actor number in control (the master's for room and scene views).</summary>
    public int ControllerActorNr => _ownerActor != 0 ? _ownerActor : Session?.Client.CurrentRoom?.MasterClientId ?? 0;

    /// <summary>This client controls the object. Outside a room (or without a session) every view is this client's.</summary>
    public bool IsMine
    {
        get
        {
            var client = Session?.Client;
            if (client?.CurrentRoom == null)
                return true;
            return _ownerActor == 0 ? client.IsMasterClient : _ownerActor == client.LocalPlayer.ActorNumber;
        }
    }

    /// <summary>A view that came with its scene rather than from a network instantiation.</summary>
    public bool IsSceneView => InstantiatedRoot is null;

    /// <summary>Owned by the room: a scene view or a room object.</summary>
    public bool IsRoomView => _ownerActor == 0;

    /// <summary>The data given to the network instantiation (its first element is the creator's byte[] record); null otherwise.</summary>
    public object?[]? InstantiationData => _instantiationData;

    /// <summary>The interest group given to the network instantiation.</summary>
    [field: NonSerialized]
    public byte Group { get; internal set; }

    /// <summary>The root object of the network instantiation this view came with; null for scene views.</summary>
    [field: NonSerialized]
    public GameObject? InstantiatedRoot { get; internal set; }

    /// <summary>The session this view belongs to (the current one when it woke up, unless set before).</summary>
    public NetworkSession? Session
    {
        get => _session;
        set
        {
            if (_registered)
                _session?.Unregister(this);
            _registered = false;
            _session = value;
            if (IsAlive && GameObject.ActiveInHierarchy && _viewId != 0)
                _registered = _session?.Register(this) ?? false;
        }
    }

    internal void SetUp(NetworkSession session, int viewId, int ownerActor, object?[]? data, byte group, GameObject root)
    {
        _session = session;
        _viewId = viewId;
        _ownerActor = ownerActor;
        _instantiationData = data;
        Group = group;
        InstantiatedRoot = root;
    }

    protected override void Awake()
    {
        _session ??= NetworkSession.Current;
        if (_viewId != 0 && _session != null)
            _registered = _session.Register(this);
    }

    protected override void OnDestroy()
    {
        if (_registered)
            _session?.Unregister(this);
        _registered = false;
    }

    /// <summary>Calls a [RemoteCall] method of this object's components on the target players.</summary>
    public bool Rpc(string method, RpcTarget target, params object?[] args) =>
        Session != null ? Session.SendRpc(this, method, target, null, args) : NoSession(method);

    /// <summary>Calls a [RemoteCall] method of this object's components on one player.</summary>
    public bool Rpc(string method, RoomPlayer target, params object?[] args) =>
        Session != null ? Session.SendRpc(this, method, RpcTarget.Player, target, args) : NoSession(method);

    private bool NoSession(string method)
    {
        Log.Error($"Remote call {method} on '{Name}': the view belongs to no network session");
        return false;
    }

    /// <summary>The view of that id in the current session, or null.</summary>
    public static NetworkView? Find(int viewId) => NetworkSession.Current?.Find(viewId);

    /// <summary>Every view registered with the current session.</summary>
    public static NetworkView[] All => NetworkSession.Current?.Views.ToArray() ?? [];

    public override string ToString() => $"View {_viewId} '{Name}' owner {_ownerActor}";
}
