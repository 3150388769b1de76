using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI.Widgets;

namespace Velkars.Chat.Room;

/// <summary>
/// A scrolling room chat panel over the remote call "MessageRPC": rows newest first, at most 9 kept, an unread
/// marker for other players' lines while the panel is closed. The header shown is built from the sender the room
/// server recorded, never from the header the call carries.
/// </summary>
public class ChatBehaviour : NetworkBehaviour
{
    public const string MessageMethod = "MessageRPC";
    public const int ChatMaxMessages = 10;
    /// <summary>Each shown row is logged after this, so that a run can be followed in its log.</summary>
    public const string LogPrefix = "Room chat panel: ";

    [NonSerialized] private NetworkView? _networkView;
    [NonSerialized] private bool _isEnabled;
    public List<RectTransform> ChatParts = new();
    public GameObject? Hightlight;
    public RectTransform? Content;
    public ChatMessage? MessageReference;
    public InputField? Input;
    public Scrollbar? ScrollBar;
    public List<ChatMessage> Messages = new();

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            foreach (var part in ChatParts)
                part?.GameObject.SetActive(value);
            if (!value)
                return;
            UpdateScrollBar();
            Hightlight?.SetActive(false);
        }
    }

    public void ToogleChat() => IsEnabled = !IsEnabled;

    private NetworkView? NetView => _networkView ??= View;

    protected override void Start()
    {
        if (ChatParts.Count > 0 && ChatParts[0] != null)
            _isEnabled = ChatParts[0].GameObject.ActiveSelf;
    }

    /// <summary>The input field's end of editing: sends the text to every player, this one included.</summary>
    public void OnInputCompleted()
    {
        string name = NetView?.Session?.Client.LocalPlayer.NickName ?? "";
        string header = name.Length > 0 ? "<color=red>" + ChatText.Literal(name, ChatText.MaxNameLength) + ":</color>" : "";
        string text = ChatText.Typed(Input?.Text);
        if (Input != null)
            Input.Text = "";
        if (text.Length == 0)
            return;
        NetView?.Rpc(MessageMethod, RpcTarget.All, header, text);
    }

    [RemoteCall]
    public void MessageRPC(string header, string message, NetworkMessageInfo info)
    {
        if (MessageReference == null || Content == null)
            return;
        string shownHeader = "<color=red>" + ChatText.Literal(info.Sender?.NickName is { Length: > 0 } n ? n : RoomChatLines.Sender(info),
            ChatText.MaxNameLength) + ":</color>";
        var row = Instantiate(MessageReference.GameObject, Content.Position, Content.Rotation).GetComponent<ChatMessage>()!;
        row.Message = shownHeader + " " + ChatText.Literal(message ?? "", ChatText.MaxShownLength);
        Log.Info(LogPrefix + row.Message);
        // A row that also carries name, message and time labels gets them filled (the time is this device's clock).
        if (row.GetComponent<UI_ChatMessage>() is { } labels)
        {
            labels.Name = ChatText.Literal(info.Sender?.NickName is { Length: > 0 } who ? who : RoomChatLines.Sender(info), ChatText.MaxNameLength);
            labels.Message = ChatText.Literal(message ?? "", ChatText.MaxShownLength);
            labels.Time = DateTime.Now.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        }
        row.Index = Messages.Count;
        row.Transform.SetParent(Content, false);
        row.GameObject.SetActive(true);
        Messages.Add(row);
        if (Messages.Count >= ChatMaxMessages)
        {
            ChatMessage oldest = Messages[0];
            foreach (var m in Messages)
                if (m.Index < oldest.Index)
                    oldest = m;
            Messages.Remove(oldest);
            Destroy(oldest.GameObject);
        }
        Order();
        UpdateScrollBar();
        UpdateHighlight(info);
    }

    /// <summary>Newest first: with n rows, each row goes to sibling position n − its index.</summary>
    private void Order()
    {
        int n = Messages.Count;
        foreach (var row in Messages)
            row.Transform.SetSiblingIndex(Math.Max(0, n - row.Index));
    }

    private void UpdateHighlight(NetworkMessageInfo info)
    {
        if (info.Sender is { IsLocal: true } || _isEnabled || Hightlight == null)
            return;
        Hightlight.SetActive(true);
        Hightlight.GetComponent<TweenAlpha_StandartGUI>()?.Reset();
    }

    public void UpdateScrollBar()
    {
        if (IsActiveAndEnabled)
            StartRoutine(ScrollToNewest());
    }

    private IEnumerator ScrollToNewest()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        if (ScrollBar != null)
            ScrollBar.Value = 0f;
    }
}
