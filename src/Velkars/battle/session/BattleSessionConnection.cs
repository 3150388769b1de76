using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Shared.App.Config;

namespace Velkars.Battle.Session;

/// <summary>
/// Keeps its scene connected to the room service: while the client is disconnected it tries again once a second
/// (telling <see cref="mainMenuController"/> "TryToConnect"), and once the connection is up it tells the scene's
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
    public const float RetrySeconds = 1f;

    /// <summary>Kept for the scene's data; nothing reads it.</summary>
    public object? playerInfo;
    /// <summary>Receives "TryToConnect" and "ConnectionCompleted" (optional).</summary>
    public GameObject? mainMenuController;
    [NonSerialized] public bool[] connectionState = [];
    public bool isOfflineMode;
    [NonSerialized] public float _time;
    [NonSerialized] public bool parametrsSended;
    [NonSerialized] private RoomClient? _subscribed;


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

    private static void OnConnectFailed(DisconnectCause cause) => Log.Warning("Session connection: connecting failed (" + cause + ")");

    protected override void Update()
    {
        var client = RoomConnection.Client;
        if (client.IsConnected)
        {
            if (!parametrsSended)
                ConnectionCompleted();
            return;
        }
        parametrsSended = false;
        if (client.State != ClientState.Disconnected)
            return;
        _time += Time.UnscaledDeltaTime;
        if (_time <= RetrySeconds)
            return;
        _time = 0;
        try
        {
            RoomConnection.Connect(client);
            if (mainMenuController != null)
                mainMenuController.SendMessage(TryToConnectMessage);
        }
        catch (Exception e)
        {
            // The next attempt follows a second later.
            Log.Exception(e);
        }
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
