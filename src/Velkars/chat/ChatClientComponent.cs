using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Chat;
using Velkars.Sync.Network;

namespace Velkars.Chat;

/// <summary>
/// The scene component through which the menu screens use the chat. It owns one <see cref="ChatPeerClient"/>,
/// steps it every frame, runs the player's channel texts through the profanity filter before they leave, and
/// re-raises every event of the peer on the main thread through a locked queue drained in its frame step. It
/// disconnects when the application pauses and reconnects when it resumes or regains focus. While its scene is up
/// and the peer is down (never reached or lost), it tries again by itself after pauses of 2 s, 4 s, 8 s … at most
/// 30 s, back to 2 s once connected (a <see cref="Backoff"/>); the peer logs only the changes between reached and
/// unreachable, and the component the plan with a run's first failure.
/// </summary>
[RequireComponent(typeof(InternetReachabilityInit))]
public class ChatClientComponent : Behaviour
{
    private const string LogPrefix = "ChatClientComponent: ";

    // Each copy of the component (a template clone) has its own peer and queue.
    [NonSerialized] private IInternetReachability? _internetReachability;
    [Dependency] private IBadWordFilter? _badWordFilter = null;
    [NonSerialized] private readonly ChatPeerClient _chat = new();
    [NonSerialized] private readonly List<Action> _actions = new();

    /// <summary>The first pause before connecting again after a failed attempt or a lost connection, in seconds.</summary>
    public const float FirstRetryDelay = 2f;
    /// <summary>The longest pause between attempts, in seconds (each failed attempt doubles the pause up to this).</summary>
    public const float MaxRetryDelay = 30f;
    /// <summary>The pace of the attempts while the peer is down (unscaled time).</summary>
    [NonSerialized] private readonly Backoff _retry = new(FirstRetryDelay, MaxRetryDelay);
    [NonSerialized] private bool _paused;
    /// <summary>The caller closed the connection on purpose: no attempt until it connects again.</summary>
    [NonSerialized] private bool _closedByCaller;

    /// <summary>Keep the connection while the application is paused (scene data).</summary>
    public bool _dontDisconnectOnPause;
    /// <summary>Ask for a channel's user list whenever the server says it changed (scene data).</summary>
    public bool _updateChannelList;
    /// <summary>Deliver a channel's history as one event instead of replaying it (scene data).</summary>
    public bool _historyAsEvents;

    public event Action OnConnected = delegate { };
    public event Action<string?> OnJoinChannel = delegate { };
    public event Action<string?> OnLeaveChannel = delegate { };
    public event Action OnDisconnected = delegate { };
    public event Action<ChatMessage> OnReceiveChannelMessage = delegate { };
    public event Action<ChatMessage> OnReceivePrivateMessage = delegate { };
    public event Action<string?, ClientInfo[]> OnChannelUsersListUpdate = delegate { };
    public event Action<ClientInfo, ChatMessage[]> OnReceivePrivateMessageHistory = delegate { };
    public event Action<string?, ChatMessage[]> OnChannelHistory = delegate { };
    public event Action<float> OnAutoBan = delegate { };
    public event Action<ClientInfo?, BanReason, int> OnBanGranted = delegate { };
    /// <summary>Raised by the filter step on the sending thread, not through the queue.</summary>
    public event Action<string?, BanReason> OnBanWarning = delegate { };
    public event Action<string?, string?> OnReceiveMessage = delegate { };
    public event Action<ClientInfo[]> OnChannelUsersUpdate = delegate { };
    /// <summary>A notice the chat server writes to this player alone (for example a private line to someone offline).</summary>
    public event Action<string?> OnServiceMessage = delegate { };

    /// <summary>Raised once when start-up has finished.</summary>
    public Action OnInit = delegate { };

    public bool Inited { get; private set; }

    public ChatPeerClient.STATE State => _chat.State;

    /// <summary>Whether the connection is no news for the log (<see cref="ChatPeerClient.Quiet"/>).</summary>
    public bool QuietConnection => _chat.Quiet;

    public string? CurrentChannel => _chat.CurrentChannel;

    public string? MainChannel => _chat.MainChannel;

    public ClientInfo? ClientInfo => _chat.ClientInfo;

    public ClientInfo[]? ChannelUsers => _chat.ChannelUsers;

    public bool UpdateChannelList
    {
        get => _chat.UpdateChannelList;
        set => _chat.UpdateChannelList = value;
    }

    /// <summary>The extra channels in join order, then the main channel.</summary>
    public string?[] ConnectedChannels => [.. _chat.ExtraChannels, _chat.MainChannel];

    /// <summary>The peer this component drives (tests and diagnostics).</summary>
    internal ChatPeerClient Peer => _chat;

    public void Init(string? playerName, string? chatServerAddr, int chatServerPort) =>
        _chat.Init(playerName, chatServerAddr, chatServerPort, _internetReachability);

    public void Connect(string? channel, byte[]? id)
    {
        _closedByCaller = false;
        _chat.Connect(channel, id);
    }

    /// <summary>The pause before the next attempt while the peer is down (for tests and diagnostics).</summary>
    public float RetryDelay => _retry.Delay;

    /// <summary>A moderator's token sent with each login (see <see cref="ChatPeerClient.ModeratorToken"/>).</summary>
    public string? ModeratorToken
    {
        get => _chat.ModeratorToken;
        set => _chat.ModeratorToken = value;
    }

    /// <summary>Connects with the 16 bytes of a player id (the first three fields little-endian).</summary>
    public void Connect(string? channel, Guid id) => Connect(channel, id.ToByteArray());

    public void RenamePlayer(string? newName) => _chat.RenamePlayer(newName);

    public void RequestPrivateMessageHistory() => _chat.RequestPrivateMessageHistory();

    public void RequestChannelMessageHistory(string? channel) => _chat.RequestChannelMessageHistory(channel);

    public void JoinChannel(string? channel) => _chat.JoinChannel(channel);

    public void LeaveChannel(string? channel) => _chat.LeaveChannel(channel);

    public void Disconnect()
    {
        _closedByCaller = true;
        _chat.Disconnect();
    }

    /// <summary>Filters the text for the channel, then sends it there.</summary>
    public void SendChatMessage(string? channel, string? message, Action<bool>? sendCallback)
    {
        string text = message ?? "";
        Filter(ref text, channel);
        _chat.SendChatMessage(channel, text, sendCallback);
    }

    /// <summary>Filters the text and sends it to the main channel.</summary>
    [Obsolete("Name the channel: SendChatMessage(channel, message, sendCallback)")]
    public void SendChatMessage(string? message, Action<bool>? sendCallback) =>
        SendChatMessage(_chat.MainChannel, message, sendCallback);

    /// <summary>Sends a private text as it is (private texts are neither filtered nor reported).</summary>
    public void SendChatMessageTo(ClientInfo? sendTo, string? message, Action<bool>? sendCallback) =>
        _chat.SendChatMessageTo(sendTo, message, sendCallback);

    /// <summary>
    /// Asks the server to ban <paramref name="user"/> for <paramref name="period"/> seconds (0 removes the user from
    /// the chat); the server honours only a moderator's request.
    /// </summary>
    public void BanUser(ClientInfo user, int period) => _chat.BanUser(user, period);

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        while (_internetReachability == null)
        {
            _internetReachability = ContainerHolder.Container.Resolve<IInternetReachability>();
            if (_internetReachability == null)
                yield return null;
        }
        ContainerHolder.Container.BuildUp(this);
        _chat.UpdateChannelList = _updateChannelList;
        _chat.HistoryAsEvents = _historyAsEvents;
        _chat.OnChannelUsersUpdate += users => ScheduleOnMainThread(() => Handlers.Raise(OnChannelUsersUpdate, users, ActionFailed));
        _chat.OnChannelUsersListUpdate += (channel, users) => ScheduleOnMainThread(() => Handlers.Raise(OnChannelUsersListUpdate, channel, users, ActionFailed));
        _chat.OnConnected += () =>
        {
            var handlers = OnConnected;
            ScheduleOnMainThread(() => Handlers.Raise(handlers, ActionFailed));
        };
        _chat.OnDisconnected += () =>
        {
            var handlers = OnDisconnected;
            ScheduleOnMainThread(() => Handlers.Raise(handlers, ActionFailed));
        };
        _chat.OnJoinChannel += channel => ScheduleOnMainThread(() => Handlers.Raise(OnJoinChannel, channel, ActionFailed));
        _chat.OnLeaveChannel += channel => ScheduleOnMainThread(() => Handlers.Raise(OnLeaveChannel, channel, ActionFailed));
        _chat.OnReceiveMessage += (name, text) => ScheduleOnMainThread(() => Handlers.Raise(OnReceiveMessage, name, text, ActionFailed));
        _chat.OnReceiveChannelMessage += message => ScheduleOnMainThread(() => Handlers.Raise(OnReceiveChannelMessage, message, ActionFailed));
        _chat.OnReceivePrivateMessage += message => ScheduleOnMainThread(() => Handlers.Raise(OnReceivePrivateMessage, message, ActionFailed));
        _chat.OnChannelHistory += (channel, messages) => ScheduleOnMainThread(() => Handlers.Raise(OnChannelHistory, channel, messages, ActionFailed));
        _chat.OnReceivePrivateMessageHistory += (user, messages) => ScheduleOnMainThread(() => Handlers.Raise(OnReceivePrivateMessageHistory, user, messages, ActionFailed));
        _chat.OnAutoBan += seconds => ScheduleOnMainThread(() => Handlers.Raise(OnAutoBan, seconds, ActionFailed));
        _chat.OnBanGranted += (user, reason, seconds) => ScheduleOnMainThread(() => Handlers.RaiseEach(OnBanGranted, h => h(user, reason, seconds), ActionFailed));
        _chat.OnServiceMessage += text => ScheduleOnMainThread(() => Handlers.Raise(OnServiceMessage, text, ActionFailed));
        Inited = true;
        Handlers.Raise(OnInit);
    }

    protected override void Update()
    {
        _chat.Update();
        RetryWhenDown();
        if (_actions.Count == 0)
            return;
        lock (_actions)
        {
            // Actions queued while the walk runs (on this thread) join it.
            for (int i = 0; i < _actions.Count; i++)
            {
                try
                {
                    _actions[i]();
                }
                catch (Exception e)
                {
                    ActionFailed(e);
                }
            }
            _actions.Clear();
        }
    }

    /// <summary>
    /// Plans an attempt when the peer is found down and makes it when due; each failure of a run doubles the next
    /// pause (at most <see cref="MaxRetryDelay"/>) and a connection resets it. Nothing is planned while paused, before
    /// the first connect, or after the caller closed the connection. The plan is logged at a run's first failure
    /// when the peer told that failure (not again at each menu visit's).
    /// </summary>
    private void RetryWhenDown()
    {
        var state = _chat.State;
        if (state != ChatPeerClient.STATE.DISCONNECTED)
        {
            if (state == ChatPeerClient.STATE.CONNECTED)
                _retry.Succeeded();
            else
                _retry.Cancel();   // an attempt under way: its failure plans afresh
            return;
        }
        if (_paused || _closedByCaller || !_chat.CanReconnect)
            return;
        float now = Time.UnscaledNow;
        if (!_retry.Planned)
        {
            if (_retry.Failed(now) && !_chat.Quiet)
                DevLog.Log(LogPrefix + _retry.RetryingText);
            return;
        }
        if (_retry.Due(now))
            _chat.Connect();
    }

    private static void ActionFailed(Exception e) => Log.Error(LogPrefix + "Exec action failed " + e);

    private void ScheduleOnMainThread(Action action)
    {
        lock (_actions)
            _actions.Add(action);
    }

    /// <summary>
    /// The filter step: the text is filtered for the device's language, then for English. Every reason found
    /// warns the player and is reported to the server, unless the player is banned already.
    /// </summary>
    private void Filter(ref string message, string? channel)
    {
        if (_badWordFilter == null)
            return;
        var first = _badWordFilter.Filter(ref message, Application.SystemLanguage);
        var second = _badWordFilter.Filter(ref message, SystemLanguage.English);
        foreach (var report in new[] { first, second })
        {
            foreach (var (reason, count) in report)
            {
                if (count < 1 || _chat.IsBanned)
                    continue;
                Handlers.Raise(OnBanWarning, channel, reason);
                _chat.BadWordNotify(channel, reason);
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        if (paused)
        {
            if (!_dontDisconnectOnPause && _chat.State == ChatPeerClient.STATE.CONNECTED)
                _chat.Disconnect();
            return;
        }
        Reconnect();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
            Reconnect();
    }

    /// <summary>Reconnects a disconnected peer, only when it has a channel and an identity to log in with.</summary>
    private void Reconnect()
    {
        if (_chat.State != ChatPeerClient.STATE.DISCONNECTED)
            return;
        if (!_chat.CanReconnect)
        {
            DevLog.Log(LogPrefix + "no channel or identity to reconnect with");
            return;
        }
        _closedByCaller = false;
        _chat.Connect();
    }

    protected override void OnDestroy()
    {
        // A peer still connecting is closed too: nothing would step it again, and its connection would linger.
        if (_chat.State is ChatPeerClient.STATE.CONNECTED or ChatPeerClient.STATE.CONNECTING)
            _chat.Disconnect();
    }
}
