using System.Collections;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Shared.Chat;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Chat;

/// <summary>
/// The chat panel's players: the channel's user list (PLAYERS, or Tab), private lines (WRITE on a player, then the
/// line goes to that player alone until × or Escape), and a moderator's MUTE, KICK and BAN, which the chat server
/// carries out only for a login it knows as a moderator's. In the list the arrow keys move among the buttons and
/// Return presses one.
/// </summary>
public partial class MainMenuUIChatWindow
{
    public const string PrivateToKey = "ChatPrivateTo";
    public const string PrivateFromKey = "ChatPrivateFrom";
    public const string KickedKey = "ChatKicked";
    public const string NotOnlineKey = "ChatNotOnline";
    /// <summary>A mute: two minutes without talking.</summary>
    public const int MuteSeconds = 120;
    /// <summary>A ban: a day without talking, kept by the server across reconnects.</summary>
    public const int BanSeconds = 24 * 3600;
    /// <summary>A ban request of no time: the server removes the player from the chat (a kick).</summary>
    public const int KickSeconds = 0;

    public Button? _playersButton;
    public Text? _playersLabel;
    public RectTransform? _messagesView;
    public RectTransform? _usersView;
    public RectTransform? _usersContent;
    public MainMenuChatUserRow? _userTemplate;
    public GameObject? _privateStrip;
    public Text? _privateLabel;

    [NonSerialized] private readonly List<MainMenuChatUserRow> _userRows = new();
    [NonSerialized] private ClientInfo[] _users = [];
    [NonSerialized] private ClientInfo? _privateTo;
    [NonSerialized] private bool _showUsers;
    /// <summary>Names of the tokens seen in user lists (a private line names the other end by them).</summary>
    [NonSerialized] private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    /// <summary>Private lines shown already: the history the server sends after each login repeats them.</summary>
    [NonSerialized] private readonly HashSet<string> _privateShown = new(StringComparer.Ordinal);

    /// <summary>The channel's players as last listed: the player first, then by name.</summary>
    public IReadOnlyList<ClientInfo> Users => _users;

    /// <summary>The rows of the player list shown now, in list order.</summary>
    public IEnumerable<MainMenuChatUserRow> UserRows => _userRows.Where(r => r.GameObject.ActiveSelf);

    /// <summary>The player the next line goes to privately, or null for the channel.</summary>
    public ClientInfo? PrivateTarget => _privateTo;

    public bool ShowingPlayers => _showUsers;

    /// <summary>The start of the line that tells the chat's list of players when it changes.</summary>
    public const string PlayersMessage = "Chat window: players ";
    private const string PlayersSubject = "Chat window: players";

    /// <summary>Whether this game logs in with a moderator's token (the server decides whether it is one).</summary>
    public bool IsModerator => !string.IsNullOrEmpty(_chatBehaviour?.ModeratorToken);

    private void SubscribePlayers(ChatClientComponent chat)
    {
        chat.UpdateChannelList = true;   // the list follows the channel: asked for whenever the server says it changed
        chat.OnChannelUsersUpdate += OnUsers;
        chat.OnDisconnected += () => OnUsers([]);
        chat.OnReceivePrivateMessage += OnPrivateMessage;
        chat.OnReceivePrivateMessageHistory += (_, messages) =>
        {
            // As with the channel's history, the log has a private line once a run.
            foreach (var message in messages)
                OnPrivateMessage(message, logged: message.Time == default || message.Time > NewestPrivateLogged);
        };
        RefreshPlayersButton();
    }

    // ---- the list ---------------------------------------------------------------------------------------------

    /// <summary>Shows the channel's players: the player's own row first (no buttons), the others by name.</summary>
    public void OnUsers(ClientInfo[]? users)
    {
        string? own = _chatBehaviour?.ClientInfo?.Token;
        _users = (users ?? []).Where(u => u != null && !string.IsNullOrEmpty(u.Token))
            .GroupBy(u => u.Token, StringComparer.Ordinal).Select(g => g.First())
            .OrderBy(u => u.Token == own ? 0 : 1).ThenBy(u => u.Name ?? "", StringComparer.CurrentCultureIgnoreCase).ToArray();
        if (_names.Count > 2000)
            _names.Clear();
        foreach (var user in _users)
            _names[user.Token!] = user.Name ?? "";
        // The keyboard's choice stays on the same player and button when the list changes.
        var (selectedToken, column) = SelectedUserButton() is (int selectedRow, int c) ? (_userRows[selectedRow].User?.Token, c) : (null, 0);
        bool moderator = IsModerator;
        for (int i = 0; i < _users.Length; i++)
        {
            var row = UserRow(i);
            if (row == null)
                break;
            var user = _users[i];
            bool isOwn = user.Token == own;
            string name = ChatText.Literal(user.Name, ChatText.MaxNameLength);
            row.Show(user, isOwn ? MenuTexts.Compose("{0}  ({1})", name, MenuTexts.Term(YouKey)) : name, isOwn, moderator);
            if (!row.GameObject.ActiveSelf)
                row.GameObject.SetActive(true);
        }
        for (int i = _users.Length; i < _userRows.Count; i++)
            if (_userRows[i].GameObject.ActiveSelf)
                _userRows[i].GameObject.SetActive(false);
        RefreshPlayersButton();
        if (selectedToken != null && Array.FindIndex(_users, u => u.Token == selectedToken) is >= 0 and var at)
            SelectUserButton(at, column);
        // Every menu visit builds the panel and hears the list again: the log tells it when it changed.
        LogOnce.Info(PlayersSubject, PlayersMessage + _users.Length + ": " + string.Join(", ", _users.Select(u => u.Name)));
    }

    /// <summary>The row at <paramref name="index"/>, made from the template (its buttons wired once) when there is none yet.</summary>
    private MainMenuChatUserRow? UserRow(int index)
    {
        if (index < _userRows.Count)
            return _userRows[index];
        if (_userTemplate == null || _usersContent == null)
            return null;
        var row = Instantiate(_userTemplate.GameObject, _usersContent.Position, _usersContent.Rotation).GetComponent<MainMenuChatUserRow>()!;
        row.Transform.SetParent(_usersContent, false);
        row.Write?.OnClick.AddListener(() => StartPrivate(row.User));
        row.Mute?.OnClick.AddListener(() => Moderate(row.User, MuteSeconds));
        row.Kick?.OnClick.AddListener(() => Moderate(row.User, KickSeconds));
        row.Ban?.OnClick.AddListener(() => Moderate(row.User, BanSeconds));
        _userRows.Add(row);
        return row;
    }

    private void RefreshPlayersButton()
    {
        if (_playersLabel != null)
            _playersLabel.Value = MenuTexts.Compose("{0} ({1})", MenuTexts.Term(MainMenuChatPanel.PlayersKey), _users.Length.ToString(CultureInfo.CurrentCulture));
    }

    public void TogglePlayers() => ShowPlayers(!_showUsers);

    /// <summary>Shows the player list in place of the lines (or the lines again, the field taking the keys).</summary>
    public void ShowPlayers(bool show)
    {
        _showUsers = show;
        if (_messagesView != null && _messagesView.GameObject.ActiveSelf == show)
            _messagesView.GameObject.SetActive(!show);
        if (_usersView != null && _usersView.GameObject.ActiveSelf != show)
            _usersView.GameObject.SetActive(show);
        Log.Info(show ? "Chat window: players shown" : "Chat window: lines shown");
        if (!_showMenu)
            return;
        if (show)
            StartRoutine(SelectFirstPlayer());
        else
        {
            StartRoutine(ScrollToNewest());
            StartRoutine(FocusInput());
        }
    }

    /// <summary>A frame later (the key that opened the list is spent), the first other player's first button takes the keys.</summary>
    private IEnumerator SelectFirstPlayer()
    {
        yield return null;
        if (!_showUsers || !_showMenu)
            yield break;
        if (_InputField != null && _InputField.IsFocused)
            _InputField.DeactivateInputField();
        int first = _userRows.FindIndex(r => r.GameObject.ActiveSelf && r.Shown.Any());
        if (first >= 0)
            SelectUserButton(first, 0);
        else
            EventSystem.Current?.SetSelectedGameObject(null);
        Log.Info(first >= 0 ? "Chat window: the keys are on the first player's row" : "Chat window: no other player to choose");
    }

    // ---- keys -------------------------------------------------------------------------------------------------

    /// <summary>Tab switches between the lines and the player list; in the list the arrows move the keyboard's choice.</summary>
    private void PlayersKeys()
    {
        if (In.GetKeyDown(KeyCode.Tab))
        {
            ShowPlayers(!_showUsers);
            return;
        }
        if (!_showUsers)
            return;
        int dy = In.GetKeyDown(KeyCode.UpArrow) ? -1 : In.GetKeyDown(KeyCode.DownArrow) ? 1 : 0;
        int dx = In.GetKeyDown(KeyCode.LeftArrow) ? -1 : In.GetKeyDown(KeyCode.RightArrow) ? 1 : 0;
        if (dx == 0 && dy == 0)
            return;
        if (SelectedUserButton() is not (int row, int column))
        {
            StartRoutine(SelectFirstPlayer());
            return;
        }
        if (dy != 0)
        {
            // The next row up or down that has buttons (the player's own has none).
            for (int r = row + dy; r >= 0 && r < _userRows.Count; r += dy)
            {
                if (_userRows[r].GameObject.ActiveSelf && _userRows[r].Shown.Any())
                {
                    SelectUserButton(r, column);
                    return;
                }
            }
            return;
        }
        SelectUserButton(row, column + dx);
    }

    /// <summary>The row and button the keyboard's choice is on, or null when it is on none of the list's buttons.</summary>
    private (int Row, int Column)? SelectedUserButton()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected == null)
            return null;
        for (int r = 0; r < _userRows.Count; r++)
        {
            int c = _userRows[r].Shown.ToList().FindIndex(b => b.GameObject == selected);
            if (c >= 0)
                return (r, c);
        }
        return null;
    }

    private void SelectUserButton(int row, int column)
    {
        if (row < 0 || row >= _userRows.Count || !_showUsers)
            return;
        var buttons = _userRows[row].Shown.ToList();
        if (buttons.Count == 0)
            return;
        var button = buttons[Math.Clamp(column, 0, buttons.Count - 1)];
        EventSystem.Current?.SetSelectedGameObject(button.GameObject);
    }

    // ---- private lines ----------------------------------------------------------------------------------------

    /// <summary>The next lines go to <paramref name="user"/> alone, until × or Escape; the field takes the keys.</summary>
    public void StartPrivate(ClientInfo? user)
    {
        if (string.IsNullOrEmpty(user?.Token))
            return;
        _privateTo = ClientInfo.Create(user.Token, user.Name);
        ShowPrivateStrip();
        Log.Info("Chat window: private line to " + user.Name);
        ShowPlayers(false);
    }

    /// <summary>The next lines go to the channel again.</summary>
    public void ClearPrivateTarget()
    {
        if (_privateTo == null)
            return;
        _privateTo = null;
        ShowPrivateStrip();
        Log.Info("Chat window: lines to the channel");
        if (_showMenu)
            StartRoutine(FocusInput());
    }

    /// <summary>The strip over the field names the private line's player; the lists give it room.</summary>
    private void ShowPrivateStrip()
    {
        bool on = _privateTo != null;
        if (_privateStrip != null && _privateStrip.ActiveSelf != on)
            _privateStrip.SetActive(on);
        if (on && _privateLabel != null)
            _privateLabel.Value = MenuTexts.Format(PrivateToKey, ChatText.Literal(_privateTo!.Name, ChatText.MaxNameLength));
        float bottom = MainMenuChatPanel.ListsBottom + (on ? MainMenuChatPanel.PrivateStripHeight : 0);
        foreach (var view in new[] { _messagesView, _usersView })
            if (view != null)
                view.OffsetMin = new System.Numerics.Vector2(view.OffsetMin.X, bottom);
    }

    /// <summary>
    /// A private line, sent or received: "Private to" the other player for the player's own, "Private from" the
    /// sender otherwise, in the private colours. A line shown already (the history after a reconnect) is skipped.
    /// </summary>
    public void OnPrivateMessage(ChatMessage message) => OnPrivateMessage(message, logged: true);

    // The time of the newest private line logged this run (held by the host: every menu visit makes a new panel).
    private static readonly WorldLocal<DateTime> NewestPrivateLoggedSlot = new(static () => DateTime.MinValue, heldByHost: true);

    private static DateTime NewestPrivateLogged
    {
        get => NewestPrivateLoggedSlot.Value;
        set => NewestPrivateLoggedSlot.Value = value;
    }

    private void OnPrivateMessage(ChatMessage message, bool logged)
    {
        try
        {
            string seen = message.Time.Ticks.ToString(CultureInfo.InvariantCulture) + "\n" + message.FromName + "\n" + message.Message;
            if (!_privateShown.Add(seen))
                return;
            if (_privateShown.Count > 1000)
            {
                _privateShown.Clear();
                _privateShown.Add(seen);
            }
            string? own = _chatBehaviour?.ClientInfo?.Token;
            bool mine = !string.IsNullOrEmpty(message.FromToken) && message.FromToken == own;
            string other = mine ? NameOf(message.ToToken) : message.FromName ?? "";
            string author = Format(MenuTexts.Get(mine ? PrivateToKey : PrivateFromKey), ChatText.Literal(other, ChatText.MaxNameLength));
            if (logged && message.Time > NewestPrivateLogged)
                NewestPrivateLogged = message.Time;
            ShowPlayerRow(message.Message ?? "", author, message.Time, mine, isPrivate: true, logged);
        }
        catch (Exception e)
        {
            Log.Error(CantShowError + e);
        }
    }

    private string NameOf(string? token)
    {
        if (token == null)
            return "";
        if (_names.TryGetValue(token, out string? name))
            return name;
        return _privateTo?.Token == token ? _privateTo.Name ?? "" : "";
    }

    // ---- moderation -------------------------------------------------------------------------------------------

    /// <summary>
    /// Asks the chat server to ban <paramref name="user"/> for <paramref name="seconds"/> (0: remove from the chat).
    /// The server honours it only from a moderator's login and tells the channel; nothing changes here until then.
    /// </summary>
    public void Moderate(ClientInfo? user, int seconds)
    {
        if (string.IsNullOrEmpty(user?.Token) || _chatBehaviour == null)
            return;
        _chatBehaviour.BanUser(ClientInfo.Create(user.Token, user.Name), seconds);
        Log.Info("Chat window: asked the server to " + (seconds == KickSeconds ? "remove " + user.Name + " from the chat"
            : "ban " + user.Name + " for " + seconds.ToString(CultureInfo.InvariantCulture) + " s"));
    }
}
