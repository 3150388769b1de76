using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Shared.App.Config;

namespace Velkars.Battle.Session;

/// <summary>
/// Keeps its scene connected to the room service: while the client is disconnected it tries again, a second after
/// the link went and then after pauses that double up to <see cref="MaxRetrySeconds"/> while no server answers
/// (the run's <see cref="RoomConnection.Retry"/>, shared with the menu's launcher), telling
/// <see cref="mainMenuController"/> "TryToConnect" at each attempt it makes. A run of failures is logged once, and
/// the connection that ends it once. Once the connection is up it tells the scene's
/// menu objects, once per connection: "ConnectionCompleted" to <see cref="mainMenuController"/> and
/// "LoadNetworkProfile" to the object named "KR_PlayerInfo". Neither message needs a receiver. A scene that plays
/// offline (<see cref="isOfflineMode"/>, or the offline global mode) puts the client in offline mode, which counts
/// as connected.
/// </summary>
public class BattleSessionConnection : Behaviour
{
    public const string TryToConnectMessage = "TryToConnect";
    public const string ConnectionCompletedMessage = "ConnectionCompleted";
    public const string LoadNetworkProfileMessage = "LoadNetworkProfile";
    public const string PlayerInfoObjectName = "KR_PlayerInfo";
    /// <summary>The pause after the link went before the first attempt.</summary>
    public const float RetrySeconds = RoomConnection.FirstRetrySeconds;
    /// <summary>The longest pause between two attempts while no server answers.</summary>
    public const float MaxRetrySeconds = RoomConnection.MaxRetrySeconds;
    public const string FailedMessage = "Session connection: connecting failed (";
    public const string ConnectedAgainMessage = "Session connection: connected again";

    /// <summary>Kept for the scene's data; nothing reads it.</summary>
    public object? playerInfo;
    /// <summary>Receives "TryToConnect" and "ConnectionCompleted" (optional).</summary>
    public GameObject? mainMenuController;
    [NonSerialized] public bool[] connectionState = [];
    public bool isOfflineMode;
    [NonSerialized] public bool parametrsSended;
    [NonSerialized] private RoomClient? _subscribed;
    /// <summary>The pause before the next attempt.</summary>
    public float retryDelay => RoomConnection.Retry.Delay;
    /// <summary>Whether the service has been found down since the last connection (the run's first failure is logged, <see cref="RoomConnection.TellFailure"/>).</summary>
    public bool failing => RoomConnection.Retry.Failing;


    protected override void Awake()
    {
        connectionState = new bool[2];
        var client = RoomConnection.Client;
        if (isOfflineMode || GlobalSettings.Mode == GlobalMode.OFFLINE)
            client.OfflineMode = true;
        _subscribed = client;
        client.ConnectFailed += OnConnectFailed;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.ConnectFailed -= OnConnectFailed;
        _subscribed = null;
    }

    private void OnConnectFailed(DisconnectCause cause)
    {
        RoomConnection.TellFailure(FailedMessage + cause + ")");
    }

    protected override void Update()
    {
        var client = RoomConnection.Client;
        bool tried = RoomConnection.KeepConnected(client);
        if (client.IsConnected)
        {
            RoomConnection.TellReached(client, ConnectedAgainMessage);
            if (!parametrsSended)
                ConnectionCompleted();
            return;
        }
        parametrsSended = false;
        if (tried && mainMenuController != null)
            mainMenuController.SendMessage(TryToConnectMessage);
    }

    /// <summary>Announces the connection once: to the menu controller and to the player-info object when present.</summary>
    public void ConnectionCompleted()
    {
        parametrsSended = true;
        if (mainMenuController != null)
            mainMenuController.SendMessage(ConnectionCompletedMessage);
        GameObject.Find(PlayerInfoObjectName)?.SendMessage(LoadNetworkProfileMessage);
    }
}
