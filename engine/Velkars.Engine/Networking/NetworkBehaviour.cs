using Velkars.Engine.Core;

namespace Velkars.Engine.Networking;

/// <summary>
/// Marks a method that other clients may call by name through a <see cref="NetworkView"/>. Only marked methods
/// are reachable from the network; a call naming any other method is refused and logged.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;

/// <summary>A component that writes (owner) and reads (others) the state stream of its object's network view.</summary>
public interface IStreamObserver
{
    void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info);
}

/// <summary>A component told when its object was network-instantiated: after Awake, before Start, on every client.</summary>
public interface INetworkInstantiateHandler
{
    void OnNetworkInstantiate(NetworkMessageInfo info);
}

/// <summary>
/// A behaviour that hears the room client's callbacks while it is enabled (subscribed when it switches on, just
/// before OnEnable; removed just after OnDisable, so overriding those hooks needs no base call). Override the ones
/// needed; each runs on the main thread during the session's pump.
/// </summary>
public abstract class RoomCallbacksBehaviour : Behaviour
{
    private RoomClient? _subscribed;

    /// <summary>The session whose client this behaviour hears: <see cref="NetworkSession.Current"/> unless overridden.</summary>
    protected virtual NetworkSession? CallbackSession => NetworkSession.Current;

    internal override void BecameOn()
    {
        base.BecameOn();
        var client = CallbackSession?.Client;
        if (client == null)
            return;
        _subscribed = client;
        client.ConnectedToMaster += OnConnectedToMaster;
        client.Disconnected += OnDisconnected;
        client.ConnectFailed += OnConnectFailed;
        client.ConnectionLost += OnConnectionLost;
        client.JoinedLobby += OnJoinedLobby;
        client.RoomListUpdated += OnRoomListUpdate;
        client.CreatedRoom += OnCreatedRoom;
        client.JoinedRoom += OnJoinedRoom;
        client.CreateRoomFailed += OnCreateRoomFailed;
        client.JoinRoomFailed += OnJoinRoomFailed;
        client.JoinRandomFailed += OnJoinRandomFailed;
        client.LeftRoom += OnLeftRoom;
        client.PlayerEnteredRoom += OnPlayerEnteredRoom;
        client.PlayerLeftRoom += OnPlayerLeftRoom;
        client.MasterClientSwitched += OnMasterClientSwitched;
        client.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        client.RoomPropertiesSetFailed += OnRoomPropertiesSetFailed;
        client.PlayerPropertiesChanged += OnPlayerPropertiesUpdate;
        client.RequestRefused += OnRequestRefused;
    }

    internal override void BecameOff(bool deactivated)
    {
        base.BecameOff(deactivated);
        var client = _subscribed;
        if (client == null)
            return;
        _subscribed = null;
        client.ConnectedToMaster -= OnConnectedToMaster;
        client.Disconnected -= OnDisconnected;
        client.ConnectFailed -= OnConnectFailed;
        client.ConnectionLost -= OnConnectionLost;
        client.JoinedLobby -= OnJoinedLobby;
        client.RoomListUpdated -= OnRoomListUpdate;
        client.CreatedRoom -= OnCreatedRoom;
        client.JoinedRoom -= OnJoinedRoom;
        client.CreateRoomFailed -= OnCreateRoomFailed;
        client.JoinRoomFailed -= OnJoinRoomFailed;
        client.JoinRandomFailed -= OnJoinRandomFailed;
        client.LeftRoom -= OnLeftRoom;
        client.PlayerEnteredRoom -= OnPlayerEnteredRoom;
        client.PlayerLeftRoom -= OnPlayerLeftRoom;
        client.MasterClientSwitched -= OnMasterClientSwitched;
        client.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
        client.RoomPropertiesSetFailed -= OnRoomPropertiesSetFailed;
        client.PlayerPropertiesChanged -= OnPlayerPropertiesUpdate;
        client.RequestRefused -= OnRequestRefused;
    }

    public virtual void OnConnectedToMaster() { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnConnectFailed(DisconnectCause cause) { }
    public virtual void OnConnectionLost(DisconnectCause cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnCreateRoomFailed(short code, string message) { }
    public virtual void OnJoinRoomFailed(short code, string message) { }
    public virtual void OnJoinRandomFailed(short code, string message) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(RoomPlayer player) { }
    public virtual void OnPlayerLeftRoom(RoomPlayer player) { }
    public virtual void OnMasterClientSwitched(RoomPlayer newMaster) { }
    public virtual void OnRoomPropertiesUpdate(PropertyTable changed) { }
    public virtual void OnRoomPropertiesSetFailed(PropertyTable change) { }
    public virtual void OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed) { }

    /// <summary>The server refused a request of this client (a room join, an object or a buffered call it cannot keep).</summary>
    public virtual void OnRequestRefused(OpCode request, short code, string message) { }
}

/// <summary>
/// The base of networked components: the <see cref="NetworkView"/> of its object (found on first use, so a
/// component added later to an object with a view works the same), ownership, the instantiation hook and the
/// room callbacks of its view's session.
/// </summary>
public abstract class NetworkBehaviour : RoomCallbacksBehaviour, INetworkInstantiateHandler
{
    private NetworkView? _view;

    /// <summary>The network view of this object (or of the nearest parent that has one); null without one.</summary>
    public NetworkView? View
    {
        get
        {
            if (_view is null || !_view.IsAlive)
                _view = GetComponent<NetworkView>() ?? GetComponentInParent<NetworkView>(true);
            return _view;
        }
    }

    /// <summary>This client controls the object (true without a view or outside a room).</summary>
    public bool IsMine => View?.IsMine ?? true;

    protected override NetworkSession? CallbackSession => View?.Session ?? NetworkSession.Current;

    /// <summary>The object was network-instantiated; <see cref="NetworkView.InstantiationData"/> is set.</summary>
    public virtual void OnNetworkInstantiate(NetworkMessageInfo info) { }
}
