using System.Numerics;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "ConnectionTest": the connection followers at work against the configured room server. The debugging overlay
/// (<see cref="Login"/>) in the top-left corner shows the status of a session peer of its own; the big line is an
/// <see cref="UISetActivatorByOnline"/> pair (green while the game's client is connected, red while not); below it
/// the messages <see cref="BattleSessionConnection"/> sends while it keeps the client connected, and the run's
/// state.
/// </summary>
public static class ConnectionTestScene
{
    public const string Name = "ConnectionTest";
    public static readonly Color OnlineInk = new(0.45f, 0.95f, 0.5f);
    public static readonly Color OfflineInk = new(1f, 0.45f, 0.4f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;
        Canvas canvas = ScreenParts.MakeCanvas("ConnectionTestCanvas", 10);
        var t = canvas.Transform;
        MenuLook.Label(t, "Title", new Vector2(0, 300), new Vector2(1400, 80), "Room service connection", 52, MenuLook.Ink, bold: true);
        var online = MenuLook.Label(t, "Online", new Vector2(0, 120), new Vector2(1400, 80), "ONLINE: connected to the room service", 44, OnlineInk, bold: true);
        var offline = MenuLook.Label(t, "Offline", new Vector2(0, 120), new Vector2(1400, 80), "OFFLINE: the room service is not reached", 44, OfflineInk, bold: true);
        var switcher = new GameObject("OnlineSwitch");
        switcher.SetActive(false);
        var byOnline = switcher.AddComponent<UISetActivatorByOnline>();
        byOnline.dependingObjects = [online.GameObject];
        byOnline.dependingObjectsOffline = [offline.GameObject];
        switcher.SetActive(true);

        var menu = MenuLook.Label(t, "Messages", new Vector2(0, -40), new Vector2(1400, 200), "", 32, MenuLook.InkDim);
        var receiver = menu.GameObject.AddComponent<ConnectionMessages>();
        var keeper = new GameObject(nameof(BattleSessionConnection));
        keeper.SetActive(false);
        keeper.AddComponent<BattleSessionConnection>().mainMenuController = menu.GameObject;
        keeper.SetActive(true);
        receiver.State = new GameObject(nameof(CorvathStateMachine)).AddComponent<CorvathStateMachine>();

        var login = new GameObject(nameof(Login)).AddComponent<Login>();
        new GameObject("SessionPeer").AddComponent<SessionPeer>().Login = login;
    }

    /// <summary>Shows the messages of the connection keeper and the run's state.</summary>
    private sealed class ConnectionMessages : Behaviour
    {
        private readonly List<string> _lines = new();
        public CorvathStateMachine? State;
        private Text? _text;
        private CorvathState _shownState = (CorvathState)(-1);

        protected override void Awake() => _text = GetComponent<Text>();

        public void TryToConnect() => Add(BattleSessionConnection.TryToConnectMessage);

        public void ConnectionCompleted() => Add(BattleSessionConnection.ConnectionCompletedMessage);

        private void Add(string message)
        {
            Log.Info("ConnectionTest: " + message);
            _lines.Add(message);
            if (_lines.Count > 4)
                _lines.RemoveAt(0);
            Show();
        }

        protected override void Update()
        {
            if (State != null && State.IsAlive && State.CurrentState != _shownState)
                Show();
        }

        private void Show()
        {
            _shownState = State?.CurrentState ?? CorvathState.NONE;
            if (_text != null)
                _text.Value = string.Join("\n", _lines) + "\nState: " + _shownState;
        }
    }

    /// <summary>Connects the overlay's session peer, a client of its own, to the configured room server.</summary>
    private sealed class SessionPeer : Behaviour
    {
        public Login? Login;
        private RoomClient? _peer;

        protected override void Update()
        {
            if (_peer != null || Login?._sessionServer == null)
                return;
            var settings = RoomConnection.SettingsFromConfig();
            _peer = new RoomClient(new RoomClientSettings { Host = settings.Host, Port = settings.Port, DisconnectTimeoutMs = 4000 });
            Login._sessionServer.Init(_peer, settings.Host + ":" + settings.Port, settings.AppId);
            Login.isConnected = true;
        }

        protected override void OnDestroy() => _peer?.Dispose();
    }
}
