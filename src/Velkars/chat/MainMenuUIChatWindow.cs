using System.Collections;
using System.Globalization;
using Velkars.UI;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Engine.Audio;
using Velkars.Shared.Chat;
using Velkars.Store;
using Velkars.Sync.Network;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Chat;

/// <summary>
/// The main menu's slide-in chat panel. It starts the scene's <see cref="ChatClientComponent"/> with the
/// player's name, the chat server and the player's id, joins the channel of the device's language, shows the
/// history and new messages as rows (at most 20, reused), sends what the player types, shows ban warnings and
/// bans as red notices, forwards renames, and lights the hub's unread icon while it is closed for what other players
/// wrote (and a moderator's word about this player), not for its own notices. Its player list
/// starts private messages and, for a moderator, asks the server to mute, kick or ban (see the Players part). Texts
/// from other players are shown literally: no markup of theirs takes effect.
/// </summary>
public partial class MainMenuUIChatWindow : Behaviour
{
    public const string TryJoiningKey = "Try joining to chat channel...";
    /// <summary>The notice when the chat server cannot be reached (the client keeps retrying).</summary>
    public const string ChatUnreachableKey = "ChatUnreachable";
    /// <summary>Said when a line is sent while the chat is not connected; the line stays in the field.</summary>
    public const string NotSentKey = "ChatNotSent";
    public const string YouJoinedKey = "You joined to";
    public const string ChannelKey = "channel";
    public const string YouKey = "You";
    public const string BanWarningKey = "BanWarning";
    public const string BanInfoKey = "BanInfoDescription";
    public const string NoticeAuthorKey = "MenuTutorialCharacter_01_header";
    public const string ReasonKeyPrefix = "ChatBan";
    public const string MessageForYouKey = "message for you";
    public const string CantShowError = "Can't show chat message: ";
    public const string ShowParameter = "Show";

    [Dependency] private VelkarsConfig? _config = null;
    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private PremiumSubscription? _premSubscription = null;
    [Dependency] private MainMenuUiState? _mainMenuUiState = null;
    public UserInterfaceState _chatParentState = UserInterfaceState.MainMenu;
    [NonSerialized] private ChatClientComponent? _chatBehaviour;
    /// <summary>The chat client the scene gives the panel; without one the panel looks for the scene's.</summary>
    public ChatClientComponent? _sceneChatClient;
    public ChatPanelSlide? _animator;
    public RectTransform? _scrollView;
    public MainMenuUiChatMessage? _messageReference;
    public Image? ArrowImage;
    public InputField? _InputField;
    public Scrollbar? _scrollBar;
    public AudioClip? _messageAudio;
    [NonSerialized] private MainMenuUiMainPanelBehaviour? _mainMenuUiMainPanelBehaviour;
    [NonSerialized] private string lastAuthor = "";
    /// <summary>The panel's own notice in the author label, kept as terms so the row reads in a language chosen later; null for a player's line.</summary>
    [NonSerialized] private TermText? _lastAuthorTerm;
    [NonSerialized] private bool _lastAuthorIsRich;
    [NonSerialized] private bool _lastIsOwn;
    public List<GameObject> childObjects = new();
    [NonSerialized] private bool _showMenu;
    public const int maxMessageRowSize = 32;
    [NonSerialized] private RectTransform? chatRectTransform;
    public bool isActiveInStart;
    [NonSerialized] private readonly List<MainMenuUiChatMessage> _messageWidgets = new();
    [NonSerialized] private readonly List<MainMenuUiChatMessage> _messagePool = new();
    public const int _maxMessagesInChat = 20;
    /// <summary>The channel line under the title; may be absent.</summary>
    public Text? _channelLabel;
    [NonSerialized] private bool _started;
    [NonSerialized] private bool _chatStarted;
    [NonSerialized] private bool _unreachableShown;
    [NonSerialized] private PlayerName? _playerName;

    /// <summary>The rows shown now, oldest first.</summary>
    public IReadOnlyList<MainMenuUiChatMessage> MessageWidgets => _messageWidgets;

    /// <summary>Rows put away for reuse.</summary>
    public int PooledRows => _messagePool.Count;

    public ChatClientComponent? ChatClient => _chatBehaviour;

    public bool ShowMenu
    {
        get => _showMenu;
        set
        {
            _showMenu = value;
            if (ArrowImage != null)
                ArrowImage.Transform.LocalScale = value ? new System.Numerics.Vector3(1, 1, 1) : new System.Numerics.Vector3(-1, 1, 1);
            _animator?.SetBool(ShowParameter, value);
            _mainMenuUiMainPanelBehaviour?.SetChatAlertVisible(false);
            if (value)
            {
                SetActiveChat(true);
                StartRoutine(FocusInput());
            }
            else
            {
                if (_InputField != null && _InputField.IsFocused)
                    _InputField.DeactivateInputField();
                DisableChatWhenHidden();
            }
        }
    }

    public void ToogleMenu() => ShowMenu = !ShowMenu;

    public void OpenSettings() => _mainMenuUiMainPanelBehaviour?.OpenSettings();

    protected override void Awake()
    {
        _mainMenuUiMainPanelBehaviour = FindObjectOfType<MainMenuUiMainPanelBehaviour>();
        chatRectTransform = Transform as RectTransform;
        HVTesting.AssertNull(this, chatRectTransform);
    }

    protected override void OnEnable() => StartRoutine(ScrollToNewest());

    protected override void Start()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;   // a menu started on its own has no backend client or premium state
        try
        {
            container.BuildUp(this);
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
        _mainMenuUiState ??= FindObjectOfType<MainMenuUiState>();
        _chatBehaviour = _sceneChatClient != null && IsValid(_sceneChatClient) ? _sceneChatClient : FindObjectOfType<ChatClientComponent>();
        if (_chatBehaviour != null)
        {
            if (_chatBehaviour.Inited)
                StartChat();
            else
                _chatBehaviour.OnInit += StartChat;
        }
        else
            Log.Warning("Chat window: no chat client in the scene");
        SetActiveChat(isActiveInStart);
        _playerName = PlayerName.instance;
        if (_playerName != null)
        {
            _playerName.Refresh();
            _playerName.onNameChanged += OnNameChanged;
        }
        if (_mainMenuUiState != null)
            _mainMenuUiState.onStateChanged += SetActiveChatByState;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_chatBehaviour != null)
            _chatBehaviour.OnInit = (_chatBehaviour.OnInit - StartChat) ?? delegate { };
        if (_playerName != null)
            _playerName.onNameChanged -= OnNameChanged;
        if (_started && _mainMenuUiState != null)
            _mainMenuUiState.onStateChanged -= SetActiveChatByState;
    }

    protected override void Update()
    {
        if (!_showMenu || !Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            return;
        if (In.GetKeyDown(KeyCode.Escape))
        {
            // Escape steps back: from the player list to the lines, from a private line to the channel, then out.
            if (_showUsers)
                ShowPlayers(false);
            else if (_privateTo != null)
                ClearPrivateTarget();
            else
                ShowMenu = false;
            return;
        }
        PlayersKeys();
    }

    private string PlayerNameText => _playerName?.Name ?? PlayerName.instance?.Name ?? "";

    /// <summary>Connects once the chat client is ready: the name, the server, the language channel and the player's id.</summary>
    private void StartChat()
    {
        if (_chatStarted || _chatBehaviour == null)
            return;
        _chatStarted = true;
        var chat = _chatBehaviour;
        chat.OnChannelHistory += ReceiveHistory;
        string host = "";
        int port = Consts.ChatPort;
        _config ??= Sync.Configuration.ClientConfig.LoadDefault();   // a menu started on its own reads the files itself
        if (!_config.TryGetChatServer(out host, out port))
            Log.Warning("Chat window: no chat server address configured");
        chat.Init(RemoveTags(PlayerNameText), host, port);
        chat.ModeratorToken = _config.ModeratorToken;
        ChatExample.LogConnection(chat, Log.Info);   // the connection's log lines
        chat.OnConnected += () => _unreachableShown = false;
        chat.OnDisconnected += () =>
        {
            // Once per outage, not at every retry: the player knows why nothing comes.
            if (_unreachableShown)
                return;
            _unreachableShown = true;
            // Each panel shows it; the log tells it when the connection's state is news.
            DisplayNotice(Warning(MenuTexts.Term(ChatUnreachableKey)), DateTime.UtcNow, logged: !chat.QuietConnection);
        };
        chat.OnJoinChannel += OnJoined;
        chat.OnReceiveChannelMessage += OnReciveMessage;
        chat.OnBanGranted += OnBanReceived;
        chat.OnBanWarning += OnBanWarningReceived;
        chat.OnServiceMessage += OnServiceMessageReceived;
        SubscribePlayers(chat);
        string channelName = ChannelName();
        if (_channelLabel != null)
        {
            string title = ChannelTitle(Application.SystemLanguage);
            Velkars.Engine.UI.Font.Prepare([title]);
            TermLabel.Plain(_channelLabel, ChatText.Literal(title, ChatText.MaxNameLength));
        }
        // The chat identity follows from the device's secret credential, never the player id others can see.
        byte[]? identity = _requestQueue?.ChatIdentity();
        if (identity == null)
        {
            // Without a request queue (a menu started on its own) the chat still works under an identity of this run.
            identity = Guid.NewGuid().ToByteArray();
            Log.Warning("Chat window: no device identity, chatting under an identity of this run");
        }
        chat.Connect(channelName, identity);
        // Every menu visit joins again: the log tells the run's first attempt, then what comes of each when it is news.
        DisplayNotice(MenuTexts.Term(TryJoiningKey), DateTime.UtcNow, logged: LogOnce.First("Chat window: joining " + channelName));
    }

    /// <summary>One channel per device language: the product's name, ": " and the language's name.</summary>
    public static string ChannelName() => Application.ProductName + ": " + Application.SystemLanguage;

    /// <summary>
    /// The channel as the panel names it: the product's name and the channel's language in its own words where the
    /// game has that language ("Velkars: Deutsch", "Velkars: 日本語"), else as the channel is named.
    /// </summary>
    public static string ChannelTitle(SystemLanguage language)
    {
        string menuLanguage = language switch
        {
            SystemLanguage.Japanese => "Japan",
            SystemLanguage.Chinese => "ChineseSimplified",
            _ => language.ToString(),
        };
        string shown = LocalizationManager.HasLanguage(menuLanguage) ? LanguageListScreen.OwnName(menuLanguage) : language.ToString();
        return Application.ProductName + ": " + shown;
    }

    // ---- rows -----------------------------------------------------------------------------------------------

    public void ReceiveHistory(string? channel, ChatMessage[] messages)
    {
        foreach (var message in messages)
            OnReciveMessage(message);
    }

    /// <summary>
    /// A channel line, live or from the history. Every menu visit's panel is sent the channel's history again: the
    /// log has each line once a run, when it is newer than the newest line of the channel logged so far.
    /// </summary>
    public void OnReciveMessage(ChatMessage message) =>
        DisplayMessage(message.Message ?? "", message.FromName ?? "", message.Time, message.FromToken,
            logged: message.Time == default || message.Time > NewestLogged);   // a line without a time is always news

    // The time of the newest channel line logged this run (held by the host: every menu visit makes a new panel).
    private static readonly WorldLocal<DateTime> NewestLoggedSlot = new(static () => DateTime.MinValue, heldByHost: true);

    private static DateTime NewestLogged
    {
        get => NewestLoggedSlot.Value;
        set => NewestLoggedSlot.Value = value;
    }

    /// <summary>
    /// A row of a player's message. The row is the player's own exactly when its sender token is the token the
    /// server gave this client; the message and the author are shown as they came (no markup of theirs works).
    /// </summary>
    public void DisplayMessage(string message, string author, DateTime time, string? fromToken, bool logged = true)
    {
        try
        {
            string? ownToken = _chatBehaviour?.ClientInfo?.Token;
            bool own = !string.IsNullOrEmpty(fromToken) && fromToken == ownToken;
            if (logged && time > NewestLogged)
                NewestLogged = time;
            ShowPlayerRow(message, ChatText.Literal(author, ChatText.MaxNameLength), time, own, isPrivate: false, logged);
        }
        catch (Exception e)
        {
            Log.Error(CantShowError + e);
        }
    }

    /// <summary>A player's line: the author label as given (no markup), the text literal, own lines in their colours.</summary>
    private void ShowPlayerRow(string message, string authorText, DateTime time, bool own, bool isPrivate, bool logged = true)
    {
        lastAuthor = authorText;
        _lastAuthorTerm = null;
        _lastAuthorIsRich = false;
        _lastIsOwn = own;
        string text = ChatText.BreakLongWords(ChatText.Literal(message), maxMessageRowSize);
        OnMessage(text, highlight: !own, ShortTime(time), isPrivate: isPrivate, logged: logged);
        PlayMessageSound();
    }

    /// <summary>
    /// A row of the panel's own making (start-up, join and connection notices): its author label carries our markup.
    /// It lights no unread mark: the mark is for what other players wrote.
    /// </summary>
    private void DisplayNotice(TermText authorMarkup, DateTime time, bool logged = true)
    {
        try
        {
            _lastAuthorTerm = authorMarkup;
            lastAuthor = authorMarkup.ToString();
            _lastAuthorIsRich = true;
            _lastIsOwn = false;
            OnMessage("", highlight: false, ShortTime(time), logged: logged);
            PlayMessageSound();
        }
        catch (Exception e)
        {
            Log.Error(CantShowError + e);
        }
    }

    /// <summary>A notice of something that failed, in the panel's warning colour.</summary>
    private static TermText Warning(TermText notice) => MenuTexts.Term("<color=#ff6060>{0}</color>", notice);

    public void OnJoined(string? channel) =>
        DisplayNotice(MenuTexts.Term("{0} <color=green>{1}</color> {2}", MenuTexts.Term(YouJoinedKey),
            ChatText.Literal(channel == ChannelName() ? ChannelTitle(Application.SystemLanguage) : channel, ChatText.MaxNameLength),
            MenuTexts.Term(ChannelKey)), DateTime.UtcNow, logged: _chatBehaviour is not { QuietConnection: true });

    /// <summary>
    /// A red notice row (warnings and bans) under the tutorial character's name; <paramref name="alert"/> lights the
    /// unread mark (a moderator's word about this player).
    /// </summary>
    public void DisplayNotification(string text, bool alert = false)
    {
        try
        {
            _lastAuthorTerm = MenuTexts.Term("<color=red>{0}</color>", MenuTexts.Term(NoticeAuthorKey));
            lastAuthor = _lastAuthorTerm.ToString();
            _lastAuthorIsRich = true;
            _lastIsOwn = false;
            OnMessage(text, highlight: alert, ShortTime(DateTime.UtcNow), richMessage: true);
            PlayMessageSound();
            if (_messageWidgets.Count > 0)
                _messageWidgets[^1].MarkMessageStrokeByColor(Color.Red);
        }
        catch (Exception e)
        {
            Log.Error(CantShowError + e);
        }
    }

    /// <summary>Places a row: the oldest goes back to the pool when 20 are shown; a pooled row is reused before a new one is made.</summary>
    public void OnMessage(string text, bool highlight, string time = "", bool richMessage = false, bool isPrivate = false, bool logged = true)
    {
        if (_messageReference == null || _scrollView == null)
            return;
        if (_messageWidgets.Count >= _maxMessagesInChat)
        {
            var oldest = _messageWidgets[0];
            _messageWidgets.RemoveAt(0);
            oldest.GameObject.SetActive(false);
            _messagePool.Add(oldest);
        }
        MainMenuUiChatMessage row;
        if (_messagePool.Count > 0)
        {
            row = _messagePool[0];
            _messagePool.RemoveAt(0);
        }
        else
        {
            row = Instantiate(_messageReference.GameObject, _scrollView.Position, _scrollView.Rotation).GetComponent<MainMenuUiChatMessage>()!;
            row.Transform.SetParent(_scrollView, false);
        }
        row.Transform.SetAsLastSibling();
        row.GameObject.SetActive(true);
        if (row._textMessage != null)
            row._textMessage.SupportRichText = richMessage;
        if (row.playerName != null)
            row.playerName.SupportRichText = _lastAuthorIsRich;
        row.SetMessage(text);
        row._textMessage?.GameObject.SetActive(text.Length > 0);
        row.IsMyMessage = _lastIsOwn;
        if (_lastAuthorTerm is { } notice && row.playerName != null)
            TermLabel.Show(row.playerName, notice.Term, notice.Args ?? []);   // follows a language change
        else
            row.PlayerName = _lastIsOwn && !isPrivate ? lastAuthor + "  (" + MenuTexts.Get(YouKey) + ")" : lastAuthor;
        if (isPrivate)
        {
            // A private line in both directions: its own border and author colour.
            row.MarkMessageStrokeByColor(MainMenuChatPanel.PrivateBorder);
            if (row.playerName != null)
                row.playerName.Color = MainMenuChatPanel.PrivateInk;
        }
        row.Time = time;
        if (logged)
            Log.Info("CHAT. Name: " + lastAuthor + " , Message: " + text);
        _messageWidgets.Add(row);
        StartRoutine(ScrollToNewest());
        if (highlight && !_showMenu)
            _mainMenuUiMainPanelBehaviour?.SetChatAlertVisible(true);
    }

    private static string ShortTime(DateTime time)
    {
        DateTime local = time.Kind == DateTimeKind.Local ? time : DateTime.SpecifyKind(time, DateTimeKind.Utc).ToLocalTime();
        return NumberTexts.ClockTime(local);
    }

    private void PlayMessageSound()
    {
        if (!_showMenu || _messageAudio == null || KR_AudioSys.instance is not { } audio)
            return;
        if (Camera.Main is { } camera)
            audio.Play(_messageAudio, camera.Transform, 1f, 1f, true, false);
    }

    // ---- bans -----------------------------------------------------------------------------------------------

    public static string GetReasonTranslation(BanReason reason) => MenuTexts.Get(ReasonKeyPrefix + reason);

    public void OnBanWarningReceived(string? channel, BanReason reason) =>
        DisplayNotification("<color=red>" + Format(MenuTexts.Get(BanWarningKey), GetReasonTranslation(reason)) + "</color>", alert: true);

    /// <summary>The chat server's own notice to this player (a private line that found nobody, say), shown as written.</summary>
    public void OnServiceMessageReceived(string? text)
    {
        if (!string.IsNullOrWhiteSpace(text))
            DisplayNotification("<color=red>" + ChatText.Literal(text, ChatText.MaxShownLength) + "</color>");
    }

    public void OnBanReceived(ClientInfo? info, BanReason reason, int timeSecs)
    {
        string name = ChatText.Literal(info?.Name, ChatText.MaxNameLength);
        string? ownToken = _chatBehaviour?.ClientInfo?.Token;
        bool me = info?.Token != null && info.Token == ownToken;
        if (me)
            name = "(" + MenuTexts.Get(YouKey) + ") " + name;
        if (reason == BanReason.AdminBan && timeSecs == 0)
        {
            // A moderator's removal from the chat, not a ban on talking.
            DisplayNotification("<color=red>" + Format(MenuTexts.Get(KickedKey), name) + "</color>", alert: me);
            return;
        }
        DisplayNotification("<color=red>" + Format(MenuTexts.Get(BanInfoKey), name,
            timeSecs.ToString(CultureInfo.InvariantCulture), GetReasonTranslation(reason)) + "</color>", alert: me);
    }

    /// <summary>Fills a localised format; a broken one is shown with its arguments after it rather than dropped.</summary>
    private static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(" ", args);
        }
    }

    // ---- sending and renaming -------------------------------------------------------------------------------

    /// <summary>
    /// Sends the typed text: trimmed and cut, without any premium mark typed by the player, then with the mark
    /// when premium is active, without size tags. Nothing is shown until the server sends the text back.
    /// </summary>
    public void OnSendChat()
    {
        if (_InputField == null)
            return;
        string text = ChatText.Typed(_InputField.Text).Replace(MainMenuUiChatMessage.PremiumMessageMarkChar.ToString(), "").Trim();
        if (text.Length == 0)
            return;
        if (_chatBehaviour == null || _chatBehaviour.State != ChatPeerClient.STATE.CONNECTED)
        {
            // Nothing would carry it: say so, and keep the line for a later try.
            DisplayNotice(Warning(MenuTexts.Term(NotSentKey)), DateTime.UtcNow);
            return;
        }
        if (_privateTo is { } to && _users.Length > 0 && !_users.Any(u => u.Token == to.Token))
        {
            // The player left: say so, and keep the line.
            DisplayNotice(Warning(MenuTexts.Term(NotOnlineKey, ChatText.Literal(to.Name, ChatText.MaxNameLength))),
                DateTime.UtcNow);
            return;
        }
        if (_premSubscription != null && _premSubscription.IsActive)
            text = MainMenuUiChatMessage.MarkMessageAsPremium(text);
        if (_privateTo != null)
            _chatBehaviour.SendChatMessageTo(_privateTo, RemoveTags(text), null);   // private lines are neither filtered nor reported
        else
            _chatBehaviour.SendChatMessage(_chatBehaviour.MainChannel, RemoveTags(text), null);
        ClerInputField();
        if (_showMenu)
            StartRoutine(FocusInput());
    }

    public void ClerInputField()
    {
        if (_InputField != null)
            _InputField.Text = "";
    }

    public void OnNameChanged(string newName)
    {
        if (_chatBehaviour != null)
            _chatBehaviour.RenamePlayer(RemoveTags(newName));
    }

    // ---- opening and closing --------------------------------------------------------------------------------

    public void SetActiveChat(bool isActive)
    {
        StartRoutine(ScrollToNewest());
        foreach (var part in childObjects)
        {
            if (part != null && part.ActiveSelf != isActive)
                part.SetActive(isActive);
        }
    }

    public void SetActiveChatByState(UserInterfaceState state)
    {
        if (state != _chatParentState && _showMenu)
            ShowMenu = false;
    }

    public void DisableChatWhenHidden() => StartRoutine(HideWhenOut());

    private IEnumerator HideWhenOut()
    {
        while (chatRectTransform != null && chatRectTransform.AnchoredPosition.X > 0)
        {
            if (_showMenu)
                yield break;   // opened again while sliding out
            yield return null;
        }
        if (!_showMenu)
        {
            SetActiveChat(false);
            Log.Info("Chat window: closed");
        }
    }

    private IEnumerator ScrollToNewest()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        if (_scrollBar != null)
            _scrollBar.Value = 0f;
    }

    /// <summary>The field takes the keyboard once the panel is open (a frame later: the opening click selects the button first).</summary>
    private IEnumerator FocusInput()
    {
        yield return null;
        if (!_showMenu || _InputField == null || !_InputField.IsActiveAndEnabled)
            yield break;
        EventSystem.Current?.SetSelectedGameObject(_InputField.GameObject);
        _InputField.ActivateInputField();
        Log.Info("Chat window: open, the line takes the keys");
    }

    /// <summary>The text with every size tag removed; other tags stay.</summary>
    public static string RemoveTags(string name) => ChatText.RemoveSizeTags(name);

    /// <summary>Cuts a text of 32 characters or more into lines of at most 32, each ending with a line feed.</summary>
    public static string GetFormattedByLenghtString(string text)
    {
        if (text.Length < maxMessageRowSize)
            return text;
        var sb = new System.Text.StringBuilder(text.Length + text.Length / maxMessageRowSize + 1);
        for (int i = 0; i < text.Length; i += maxMessageRowSize)
            sb.Append(text, i, Math.Min(maxMessageRowSize, text.Length - i)).Append('\n');
        return sb.ToString();
    }
}
