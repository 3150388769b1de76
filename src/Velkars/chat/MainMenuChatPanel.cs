using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Chat;

/// <summary>
/// Builds the menu's chat: the scene's chat client object and the slide-in panel at the left edge of the menu
/// canvas, under the header (title and channel, the rows in a scroll view, the text field with its caret, Send
/// and the close button), with one hidden row template; PLAYERS switches the scroll view to the channel's players
/// (WRITE starts a private message, a moderator also has MUTE, KICK and BAN), and a strip over the text field names
/// the player a private message goes to.
/// </summary>
public static class MainMenuChatPanel
{
    public const string PanelName = "ChatPanel";
    public const string ClientName = "ChatClient";
    public const float Width = 760f;
    public const string TitleKey = "CHAT";
    public const string SendKey = "SEND";
    public const string PlaceholderKey = "Type a message...";
    public const string PlayersKey = "PLAYERS";
    public const string WriteKey = "WRITE";
    public const string MuteKey = "MUTE";
    public const string KickKey = "KICK";
    public const string BanKey = "BAN";
    /// <summary>Where the PLAYERS button sits: left of SETTINGS in the header, from the panel's top right corner.</summary>
    public static readonly Vector2 PlayersButtonOffset = new(-322, -22);
    public static readonly Vector2 PlayersButtonSize = new(200, 72);
    public const float UserRowHeight = 64;
    /// <summary>The height of the private strip over the text field (the lists' bottom moves up by it while it shows).</summary>
    public const float PrivateStripHeight = 56;
    public const float ListsBottom = 130;

    public static readonly Color RowFill = new(0.1f, 0.14f, 0.22f, 0.95f);
    public static readonly Color OwnBorder = new(0.35f, 0.85f, 1f, 0.95f);
    public static readonly Color OtherBorder = new(0.32f, 0.46f, 0.68f, 0.7f);
    public static readonly Color Premium = new(1f, 0.82f, 0.25f);
    public static readonly Color PrivateInk = new(0.8f, 0.66f, 1f);
    public static readonly Color PrivateBorder = new(0.62f, 0.45f, 0.95f, 0.95f);

    /// <summary>Adds the chat client object and the panel under <paramref name="canvas"/>; the panel starts closed.</summary>
    public static MainMenuUIChatWindow Build(Transform canvas)
    {
        var client = EngineObject.FindObjectOfType<ChatClientComponent>() ?? new GameObject(ClientName).AddComponent<ChatClientComponent>();

        var root = RectTransform.Create(PanelName, canvas, Vector2.Zero, Vector2.Zero);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(0, 1);
        root.Pivot = new Vector2(1, 0.5f);
        root.SizeDelta = new Vector2(Width, -MenuLook.HeaderHeight - 24);
        root.AnchoredPosition = new Vector2(0, -MenuLook.HeaderHeight / 2);
        root.GameObject.SetActive(false);
        var slide = root.GameObject.AddComponent<ChatPanelSlide>();
        slide.OpenX = Width;
        var window = root.GameObject.AddComponent<MainMenuUIChatWindow>();
        window._animator = slide;
        window._sceneChatClient = client;

        var body = RectTransform.Create("Body", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(body);
        // While the panel shows, Escape is the panel's: the hub does not ask to quit.
        body.GameObject.AddComponent<PopupsStatesHolder>();
        var fill = body.GameObject.AddComponent<Image>();
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = new Color(0.06f, 0.085f, 0.14f, 1f);   // opaque: the hub must not show through the rows
        var edge = ScreenParts.Child<Image>(body, "Edge", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(edge.RectTransform);
        edge.Sprite = MenuLook.Frame;
        edge.Type = ImageType.Sliced;
        edge.Color = MenuLook.PanelEdge;
        edge.RaycastTarget = false;

        var title = MenuLook.Label(body, "Title", Vector2.Zero, new Vector2(400, 60), MenuTexts.Get(TitleKey), 44, MenuLook.Ink,
            TextAnchor.MiddleLeft, bold: true);
        MenuLook.Pin(title.RectTransform, new Vector2(0, 1), new Vector2(32, -22));
        var channel = MenuLook.Label(body, "Channel", Vector2.Zero, new Vector2(560, 36), "", 24, MenuLook.InkDim, TextAnchor.MiddleLeft);
        channel.SupportRichText = false;
        MenuLook.Pin(channel.RectTransform, new Vector2(0, 1), new Vector2(34, -82));
        window._channelLabel = channel;
        var close = MenuLook.Button(body, "CloseButton", "X", Vector2.Zero, new Vector2(84, 72), MenuButtonStyle.Quiet, 36);
        MenuLook.Pin((RectTransform)close.Transform, Vector2.One, new Vector2(-22, -22));
        close.OnClick.AddListener(() => window.ShowMenu = false);
        // The way to the settings (the chat's own options among them); the chat closes with the hub.
        var settings = MenuLook.Button(body, "SettingsButton", MenuTexts.Get("SETTINGS"), Vector2.Zero, new Vector2(190, 72), MenuButtonStyle.Quiet, 26);
        MenuLook.Pin((RectTransform)settings.Transform, Vector2.One, new Vector2(-122, -22));
        settings.GameObject.AddComponent<NavigateMenuButton>().stateToGoWhenOnClick = UserInterfaceState.Settings;
        var players = MenuLook.Button(body, "PlayersButton", MenuTexts.Get(PlayersKey), Vector2.Zero, PlayersButtonSize, MenuButtonStyle.Quiet, 26);
        MenuLook.Pin((RectTransform)players.Transform, Vector2.One, PlayersButtonOffset);
        if (players.GetComponentInChildren<Text>(true) is { } playersLabel)
            window._playersLabel = MenuLook.FitOnOneLine(playersLabel, 16);
        players.OnClick.AddListener(window.TogglePlayers);
        window._playersButton = players;
        var arrow = ScreenParts.Child<Image>(body, "Arrow", Vector2.Zero, new Vector2(10, 60));
        MenuLook.Pin(arrow.RectTransform, new Vector2(1, 0.5f), Vector2.Zero);
        arrow.Color = MenuLook.Accent;
        arrow.RaycastTarget = false;
        window.ArrowImage = arrow;

        var scroll = List(body, "Messages");
        window._scrollView = scroll.Content;
        window._scrollBar = scroll.VerticalScrollbar;
        window._messagesView = (RectTransform)scroll.Transform;
        var users = List(body, "Players");
        users.GameObject.SetActive(false);
        window._usersView = (RectTransform)users.Transform;
        window._usersContent = users.Content;
        window._userTemplate = BuildUserRowTemplate(root);

        // The private strip: whom the next line goes to, and × to go back to the channel.
        var strip = ScreenParts.Child<Image>(body, "PrivateTo", Vector2.Zero, new Vector2(Width - 48, PrivateStripHeight - 6));
        MenuLook.Pin(strip.RectTransform, Vector2.Zero, new Vector2(24, ListsBottom - 8));
        strip.Sprite = MenuLook.Rounded;
        strip.Type = ImageType.Sliced;
        strip.Color = new Color(0.2f, 0.13f, 0.33f, 1f);
        strip.RaycastTarget = false;
        var stripLabel = MenuLook.Label(strip.Transform, "Label", Vector2.Zero, Vector2.Zero, "", 26, PrivateInk, TextAnchor.MiddleLeft, bold: true);
        ScreenParts.Stretch(stripLabel.RectTransform);
        stripLabel.RectTransform.OffsetMin = new Vector2(18, 0);
        stripLabel.RectTransform.OffsetMax = new Vector2(-80, 0);
        stripLabel.SupportRichText = false;
        MenuLook.FitOnOneLine(stripLabel, 16);
        var clear = MenuLook.Button(strip.Transform, "ClearPrivate", "\u00D7", Vector2.Zero, new Vector2(64, PrivateStripHeight - 14), MenuButtonStyle.Quiet, 30);
        MenuLook.Pin((RectTransform)clear.Transform, new Vector2(1, 0.5f), new Vector2(-4, 0));
        clear.OnClick.AddListener(window.ClearPrivateTarget);
        strip.GameObject.SetActive(false);
        window._privateStrip = strip.GameObject;
        window._privateLabel = stripLabel;

        var field = MenuLook.Field(body, "Input", MenuTexts.Get(PlaceholderKey), Vector2.Zero, new Vector2(Width - 48 - 200, 80), 30);
        MenuLook.Pin((RectTransform)field.Transform, Vector2.Zero, new Vector2(24, 30));
        field.CharacterLimit = ChatText.MaxTypedLength;
        field.IsDefault = true;   // Return starts typing while the panel shows
        field.OnValidateInput = (_, _, ch) => ch == MainMenuUiChatMessage.PremiumMessageMarkChar ? '\0' : ch;
        field.OnSubmit.AddListener(_ => window.OnSendChat());
        window._InputField = field;
        var send = MenuLook.Button(body, "SendButton", MenuTexts.Get(SendKey), Vector2.Zero, new Vector2(180, 80), MenuButtonStyle.Primary, 32);
        MenuLook.Pin((RectTransform)send.Transform, new Vector2(1, 0), new Vector2(-24, 30));
        send.OnClick.AddListener(window.OnSendChat);

        window._messageReference = BuildRowTemplate(root);
        window.childObjects.Add(body.GameObject);
        window.isActiveInStart = false;
        root.GameObject.SetActive(true);
        return window;
    }

    /// <summary>A scroll view filling the panel between the header and the text field, its rows stacked from the top.</summary>
    private static ScrollRect List(RectTransform body, string name)
    {
        var scroll = UIFactory.CreateScrollView(body, name, Vector2.Zero, new Vector2(100, 100), 10);
        var view = (RectTransform)scroll.Transform;
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.OffsetMin = new Vector2(24, ListsBottom);
        view.OffsetMax = new Vector2(-24, -128);
        if (view.GetComponent<Image>() is { } viewImage)
            viewImage.Color = new Color(0.03f, 0.05f, 0.09f, 0.6f);
        scroll.Inertia = true;
        scroll.ScrollSensitivity = 40;
        var list = scroll.Content!.GetComponent<VerticalLayoutGroup>()!;
        list.ChildControlHeight = true;
        list.ChildForceExpandHeight = false;
        list.ChildControlWidth = true;
        list.Padding = new RectOffset(10, 10, 10, 10);
        if (scroll.VerticalScrollbar is { } bar)
        {
            if (bar.GetComponent<Image>() is { } track)
                track.Color = new Color(0.1f, 0.13f, 0.2f, 1f);
            if (bar.HandleRect?.GetComponent<Image>() is { } handle)
                handle.Color = MenuLook.PanelEdge;
        }
        return scroll;
    }

    /// <summary>The hidden template of a player's row: the name, then WRITE and the moderator's MUTE, KICK and BAN at its right end.</summary>
    private static MainMenuChatUserRow BuildUserRowTemplate(Transform parent)
    {
        var row = RectTransform.Create("ChatUserTemplate", parent, Vector2.Zero, new Vector2(Width - 90, UserRowHeight));
        row.GameObject.SetActive(false);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = UserRowHeight;
        var fill = row.GameObject.AddComponent<Image>();
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = RowFill;
        fill.RaycastTarget = false;
        var name = MenuLook.Label(row, "Name", Vector2.Zero, Vector2.Zero, "", 26, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        ScreenParts.Stretch(name.RectTransform);
        name.RectTransform.OffsetMin = new Vector2(18, 0);
        name.SupportRichText = false;
        MenuLook.FitOnOneLine(name, 16);
        var user = row.GameObject.AddComponent<MainMenuChatUserRow>();
        user.NameLabel = name;
        user.Fill = fill;
        user.Write = RowButton(row, "Write", WriteKey, 150, MenuButtonStyle.Secondary);
        user.Mute = RowButton(row, "Mute", MuteKey, 124, MenuButtonStyle.Quiet);
        user.Kick = RowButton(row, "Kick", KickKey, 112, MenuButtonStyle.Quiet);
        user.Ban = RowButton(row, "Ban", BanKey, 104, MenuButtonStyle.Quiet);
        return user;
    }

    private static Button RowButton(RectTransform row, string name, string key, float width, MenuButtonStyle style)
    {
        var button = MenuLook.Button(row, name, MenuTexts.Get(key), Vector2.Zero, new Vector2(width, UserRowHeight - 12), style, 22);
        MenuLook.Pin((RectTransform)button.Transform, new Vector2(1, 0.5f), Vector2.Zero);
        if (button.GetComponentInChildren<Text>(true) is { } label)
            MenuLook.FitOnOneLine(label, 14);
        // The panel moves the keyboard's choice along the list itself (the hub's buttons lie under the panel).
        button.Navigation = false;
        return button;
    }

    /// <summary>The hub's chat button, with the unread mark at its corner (hidden until a message comes in while the panel is closed).</summary>
    public static Button HubButton(RectTransform hub, Action toggle, out GameObject alert)
    {
        var button = MenuLook.Button(hub, "ChatButton", MenuTexts.Get(TitleKey), HubButtonPosition, new Vector2(300, 84),
            MenuButtonStyle.Secondary, 34);
        button.OnClick.AddListener(() => toggle());
        alert = UnreadMark(button, "ChatAlert");
        return button;
    }

    /// <summary>A chat button's unread mark: a red "!" at its top right corner, hidden until a line comes in while the chat is closed.</summary>
    public static GameObject UnreadMark(Button button, string name)
    {
        var dot = ScreenParts.Child<Image>(button.Transform, name, Vector2.Zero, new Vector2(40, 40));
        MenuLook.Pin(dot.RectTransform, Vector2.One, new Vector2(8, 8));
        dot.Sprite = MenuLook.Rounded;
        dot.Type = ImageType.Sliced;
        dot.Color = new Color(0.9f, 0.15f, 0.12f);
        dot.RaycastTarget = false;
        MenuLook.Label(dot.Transform, "Mark", Vector2.Zero, new Vector2(40, 40), "!", 28, MenuLook.Ink, bold: true);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>Where the hub's chat button sits in the hub's left column, under the quit button.</summary>
    public static readonly Vector2 HubButtonPosition = new(155, -410);

    /// <summary>The width of a row's time stamp at its right end.</summary>
    public const float TimeWidth = 90;

    /// <summary>The hidden row template: a rounded fill with its border, the author, time and premium mark, then the text.</summary>
    private static MainMenuUiChatMessage BuildRowTemplate(Transform parent)
    {
        var row = RectTransform.Create("ChatRowTemplate", parent, Vector2.Zero, new Vector2(Width - 90, 96));
        row.GameObject.SetActive(false);
        var fill = row.GameObject.AddComponent<Image>();
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = RowFill;
        fill.RaycastTarget = false;
        var layout = row.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(18, 18, 8, 12);
        layout.Spacing = 2;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;

        var border = ScreenParts.Child<Image>(row, "Border", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(border.RectTransform);
        border.Sprite = MenuLook.Frame;
        border.Type = ImageType.Sliced;
        border.RaycastTarget = false;
        border.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        var header = RectTransform.Create("Header", row, Vector2.Zero, new Vector2(100, 36));
        header.GameObject.AddComponent<LayoutElement>().PreferredHeight = 36;
        var author = MenuLook.Label(header, "Author", Vector2.Zero, Vector2.Zero, "", 26, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);
        ScreenParts.Stretch(author.RectTransform);
        // The name (or a notice's text) stays left of the premium mark and the time: a long one is drawn smaller,
        // then on two lines, never over the time.
        author.RectTransform.OffsetMax = new Vector2(-TimeWidth - 50, 0);
        author.HorizontalOverflow = HorizontalWrapMode.Wrap;
        author.ResizeTextForBestFit = true;
        author.ResizeTextMinSize = 16;
        author.ResizeTextMaxSize = 26;
        author.SupportRichText = false;
        var premium = MenuLook.Label(header, "Premium", Vector2.Zero, new Vector2(40, 36), "\u2605", 28, Premium);
        MenuLook.Pin(premium.RectTransform, new Vector2(1, 0.5f), new Vector2(-TimeWidth - 4, 0));
        premium.GameObject.SetActive(false);
        var time = MenuLook.Label(header, "Time", Vector2.Zero, new Vector2(TimeWidth, 36), "", 22, MenuLook.InkDim, TextAnchor.MiddleRight);
        MenuLook.Pin(time.RectTransform, new Vector2(1, 0.5f), Vector2.Zero);

        var text = MenuLook.Label(row, "Text", Vector2.Zero, new Vector2(100, 40), "", 28, MenuLook.Ink, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.SupportRichText = false;

        var message = row.GameObject.AddComponent<MainMenuUiChatMessage>();
        message._textMessage = text;
        message.playerName = author;
        message._timeLabel = time;
        message._premiumIcon = premium.GameObject;
        message.borderBackgroundImg = border;
        message.myMessageColor = OwnBorder;
        message.basicBorderColor = OtherBorder;
        message._myMessageNameChatColor = new Color(0.55f, 0.92f, 1f);
        message._enemyNameChatColor = MenuLook.Accent;
        return message;
    }
}
