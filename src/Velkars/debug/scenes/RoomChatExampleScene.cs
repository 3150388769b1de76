using System.Globalization;
using System.Numerics;
using Velkars.Battle.Session;
using Velkars.Chat;
using Velkars.Chat.Room;
using Velkars.Debug.Samples;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.UI;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "RoomChatExample": the scrolling room chat panel (<see cref="ChatBehaviour"/>, the remote call "MessageRPC")
/// in a room of the configured room server (<c>--online</c> starts the loopback one). The scene connects the game's
/// room client and joins the sample's room, or opens it when there is none, so every run of the scene meets in one
/// room; CHAT opens the panel (the rows newest first, at most 9, a line that sends on Return) and a red mark on it
/// tells of other players' lines that came while the panel was closed.
/// </summary>
public static class RoomChatExampleScene
{
    public const string Name = "RoomChatExample";
    /// <summary>The room property that marks the sample's rooms (so no battle room is joined).</summary>
    public const string SampleProperty = "roomchatsample";
    public const string JoinedLine = "RoomChatExample: in room ";
    public static readonly Vector2 PanelSize = new(900, 640), PanelCentre = new(-420, 20);
    public static readonly Vector2 ChatButton = new(-720, -440);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var camera = SceneStage.MainCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = Velkars.Engine.Rendering.CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;
        RectTransform root = SampleScreen.Canvas(Name + " Canvas");
        MenuLook.Label(root, "Title", new Vector2(0, 460), new Vector2(1400, 70), "Room chat sample", 44, MenuLook.Ink, bold: true);
        var status = MenuLook.Label(root, "Status", new Vector2(0, 400), new Vector2(1600, 44), "", 28, MenuLook.InkDim);
        status.SupportRichText = false;

        var session = new GameObject("RoomChat");
        session.SetActive(false);
        var view = session.AddComponent<NetworkView>();
        view.Session = RoomConnection.Session;
        view.ViewId = RoomChatSetup.SceneViewId;
        var chat = session.AddComponent<ChatBehaviour>();
        var join = session.AddComponent<Joiner>();
        join.Status = status;

        var panel = MenuLook.Panel(root, "ChatPanel", PanelCentre, PanelSize);
        var scroll = UIFactory.CreateScrollView(panel.Transform, "Rows", new Vector2(0, 45), PanelSize - new Vector2(40, 130), 6);
        var list = scroll.Content!.GetComponent<VerticalLayoutGroup>()!;
        list.ChildControlHeight = true;
        list.ChildControlWidth = true;
        list.Padding = new RectOffset(10, 10, 10, 10);
        var field = MenuLook.Field(panel.Transform, "Input", "Type a line, Return sends", new Vector2(0, -PanelSize.Y / 2 + 50), new Vector2(PanelSize.X - 40, 70), 30);
        field.CharacterLimit = ChatText.MaxTypedLength;
        field.OnSubmit.AddListener(_ => chat.OnInputCompleted());
        chat.Content = scroll.Content;
        chat.ScrollBar = scroll.VerticalScrollbar;
        chat.Input = field;
        chat.ChatParts.Add(panel.RectTransform);
        chat.MessageReference = Row(root);
        panel.GameObject.SetActive(false);

        var button = MenuLook.Button(root, "ChatButton", "CHAT", ChatButton, new Vector2(260, 84), MenuButtonStyle.Secondary, 34);
        button.OnClick.AddListener(chat.ToogleChat);
        chat.Hightlight = Velkars.Chat.MainMenuChatPanel.UnreadMark(button, "Unread");
        session.SetActive(true);
    }

    /// <summary>The hidden row template: one label that shows the sender's name in red before the line.</summary>
    private static Velkars.Chat.Room.ChatMessage Row(RectTransform parent)
    {
        var row = RectTransform.Create("RowTemplate", parent, Vector2.Zero, new Vector2(PanelSize.X - 80, 44));
        row.GameObject.SetActive(false);
        var layout = row.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.Padding = new RectOffset(8, 8, 4, 4);
        var text = MenuLook.Label(row, "Text", Vector2.Zero, new Vector2(100, 36), "", 28, MenuLook.Ink, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var message = row.GameObject.AddComponent<Velkars.Chat.Room.ChatMessage>();
        message.TextField = text;
        // The time the line came, at the row's right: the row's time label.
        var time = MenuLook.Label(row, "Time", Vector2.Zero, new Vector2(90, 36), "", 24, MenuLook.InkDim, TextAnchor.UpperRight);
        time.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        MenuLook.Pin(time.RectTransform, Vector2.One, new Vector2(-8, -4));
        row.GameObject.AddComponent<UI_ChatMessage>().TimeLabel = time;
        return message;
    }

    /// <summary>Connects the game's room client and takes it into the sample's room (opening it when none is open).</summary>
    private sealed class Joiner : Behaviour
    {
        public Text? Status;
        private RoomClient? _client;
        private bool _asked;
        private string _shown = "";

        protected override void Start()
        {
            RoomConnection.ApplyPlayerName();
            _client = RoomConnection.Client;
            if (string.IsNullOrEmpty(_client.NickName))
                _client.NickName = "Pilot " + Random.Shared.Next(100, 1000).ToString(CultureInfo.InvariantCulture);
            _client.JoinRandomFailed += OpenRoom;
            _client.JoinedRoom += Joined;
            if (!_client.IsConnected)
                RoomConnection.Connect(_client);
        }

        protected override void OnDestroy()
        {
            if (_client == null)
                return;
            _client.JoinRandomFailed -= OpenRoom;
            _client.JoinedRoom -= Joined;
        }

        private static PropertyTable Marker => new() { [SampleProperty] = true };

        private void OpenRoom(short code, string message) =>
            _client?.CreateRoom(null, new RoomOptions { MaxPlayers = 8, CustomRoomProperties = Marker, CustomRoomPropertiesForLobby = [SampleProperty] });

        private void Joined()
        {
            if (_client?.CurrentRoom is { } room)
                Log.Info(JoinedLine + room.Name + " as " + _client.NickName);
        }

        protected override void Update()
        {
            if (_client == null)
                return;
            if (!_asked && _client.InLobby)
            {
                _asked = true;
                _client.JoinRandomRoom(Marker);
            }
            string shown = _client.CurrentRoom is { } room
                ? "In room " + room.Name + " as " + _client.NickName + " (" + _client.PlayerList.Length.ToString(CultureInfo.InvariantCulture) + " in the room)"
                : "Room service: " + _client.State;
            if (shown != _shown && Status != null)
                Status.Value = _shown = shown;
        }
    }
}
