using System.Numerics;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Velkars.Vehicles;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Chat.Room;

/// <summary>
/// The battle's room chat over the remote call "AddMessage": Return opens the line at the bottom left (the flight
/// controls are held while typing), Return sends it to the room, Escape closes it. Rows show the sender the
/// room server recorded, tagged "[ADMIN]" for moderators the server confirmed and "[VIP]" for players with
/// the "vip" property; the text is shown as typed. A confirmed moderator's "!k NAME", "!b NAME" and
/// "!m NAME" kick, ban or mute (120 s) the player of exactly that name, on that player's own device.
/// P shows or hides the room's target box (<see cref="Chat"/>) along the bottom of the screen, whose buttons send
/// a line to everyone, the others, the master or one chosen player.
/// </summary>
public class UIChatbox : NetworkBehaviour
{
    public const string AddMessageMethod = "AddMessage";
    public const float ChatMuteMax = 120f;
    public const string VipProperty = "vip";
    /// <summary>Rows kept (older ones are destroyed).</summary>
    public const int MaxRows = 30;
    /// <summary>Rows shown while the chat is closed, and for how long after they came in.</summary>
    public const int ClosedRows = 6;
    public const float ClosedRowSeconds = 12f;
    public const string OtherColour = "0098ff", VipColour = "ffff00", AdminColour = "ff0000";
    /// <summary>Shows or hides the target box in an online battle.</summary>
    public const KeyCode TargetBoxKey = KeyCode.P;

    public UIChatMessage? MessageTemplate;
    public GameObject? ChatGrid;
    public float ChatMute;
    /// <summary>The line being typed, its panel, and the key hint shown while closed (built with the chat).</summary>
    public InputField? Input;
    public GameObject? InputPanel;
    public GameObject? Hint;
    [NonSerialized] private readonly List<UIChatMessage> _rows = new();
    [NonSerialized] private bool _open;

    private static readonly WorldLocal<UIChatbox?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UIChatbox? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public bool IsOpen => _open;

    public IReadOnlyList<UIChatMessage> Rows => _rows;

    protected override void Awake()
    {
        instance = this;
        RoomChatbox.LineAdded += ShowRoomLine;
    }

    protected override void OnDestroy()
    {
        RoomChatbox.LineAdded -= ShowRoomLine;
        if (instance == this)
            instance = null;
        if (_open)
            SelectChat(false);
    }

    protected override void Update()
    {
        if (ChatMute > 0)
            ChatMute = Math.Max(0, ChatMute - Time.DeltaTime);
        if (_open)
        {
            TextEntry.HoldKeys();
            if (Input == null || !Input.IsFocused)
                Close();   // Return sent the line or Escape gave it up (the field handled the key)
        }
        else if (InOnlineRoom && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject) && !TextEntry.KeysHeld && !PauseOpen())
        {
            if (In.GetKeyDown(KeyCode.Return))
                Open();
            else if (In.GetKeyDown(TargetBoxKey))
                Chat.Shown = !Chat.Shown;
        }
        bool hint = !_open && InOnlineRoom && !Chat.Shown;
        if (Hint != null && Hint.ActiveSelf != hint)
            Hint.SetActive(hint);
        RefreshRows();
    }

    /// <summary>There is someone to talk to: a room of the room service (offline rooms have no chat).</summary>
    public bool InOnlineRoom => View?.Session?.Client is { InRoom: true, OfflineMode: false };

    private static bool PauseOpen() => Hud.BattlePauseScreen.instance is { IsOpen: true };

    /// <summary>Opens the line for typing and holds the flight controls.</summary>
    public void Open()
    {
        if (_open)
            return;
        _open = true;
        Chat.Shown = false;   // the line takes the bottom of the screen
        TextEntry.HoldKeys();
        SelectChat(true);
        ChatEvents()?.OnChatShow();
        InputPanel?.SetActive(true);
        Hint?.SetActive(false);
        if (Input != null)
        {
            Input.Text = "";
            EventSystem.Current?.SetSelectedGameObject(Input.GameObject);
            Input.ActivateInputField();
        }
    }

    /// <summary>Closes the line and gives the flight controls back.</summary>
    public void Close()
    {
        if (!_open)
            return;
        _open = false;
        TextEntry.HoldKeys();
        if (Input != null && Input.IsFocused)
            Input.DeactivateInputField();
        if (EventSystem.Current is { } es && Input != null && es.CurrentSelectedGameObject == Input.GameObject)
            es.SetSelectedGameObject(null);
        InputPanel?.SetActive(false);
        SelectChat(false);
        ChatEvents()?.OnChatHide();
    }

    /// <summary>The forwarder of the line's show and hide events, its receiver found (the battle canvas) on first use.</summary>
    private UIChatEventReciver? ChatEvents()
    {
        var events = GetComponent<UIChatEventReciver>();
        if (events != null && events.Reciver == null)
            events.Reciver = GameObject.Find(Battle.Session.BattleScene.HudCanvasName);
        return events;
    }

    /// <summary>The field's Return: sends the line to the room (not while muted), then closes.</summary>
    public void Submit(string typed)
    {
        string text = ChatText.Typed(typed);
        if (text.Length > 0)
        {
            if (ChatMute > 0)
                ShowSystemLine(MuteNotice());
            else
                SendChat(RpcTarget.All, text);
        }
        Close();
    }

    private string MuteNotice() => "Muted: " + Math.Ceiling(ChatMute).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";

    public void SendChat(RpcTarget target, string text) => View?.Rpc(AddMessageMethod, target, text);

    /// <summary>Holds (or releases) the local player's flight controls while the chat takes the keys.</summary>
    public void SelectChat(bool state)
    {
        var vehicle = VehShip.GlobalPlayer;
        if (vehicle != null && IsValid(vehicle))
            vehicle.SetChatBlock(state);
    }

    public bool GetSelectChat() => false;

    public void SetChatMute(float seconds) => ChatMute = seconds;

    /// <summary>The command without its prefix and the blank after it, trimmed.</summary>
    public static string GetCmdValue(string command, string prefix) => command.Replace(prefix + " ", "").Trim();

    /// <summary>The line a row shows for a sender: its colour marker, the sender, the tag, then the text.</summary>
    public static string ComposeLine(string sender, bool admin, bool vip, string text) =>
        admin ? "[" + AdminColour + "] [" + sender + "] [ADMIN] [ffffff]" + text
        : vip ? "[" + VipColour + "] [" + sender + "] [VIP] [ffffff]" + text
        : "[" + OtherColour + "] [" + sender + "] [ffffff]" + text;

    /// <summary>The row's label: the sender part in its colour, the text as typed (no markup of the sender's takes effect).</summary>
    public static string RowLabel(string sender, bool admin, bool vip, string text)
    {
        string colour = admin ? AdminColour : vip ? VipColour : OtherColour;
        string tag = admin ? " [ADMIN]" : vip ? " [VIP]" : "";
        return "<color=#" + colour + ">[" + ChatText.Literal(sender, ChatText.MaxNameLength + 16) + "]" + tag + "</color> " +
            ChatText.Literal(text, ChatText.MaxShownLength);
    }

    [RemoteCall]
    public void AddMessage(string text, NetworkMessageInfo info)
    {
        // A line is at most what the menu chat lets a player type; longer ones are cut (an ellipsis shows it).
        text = ChatText.Typed(text);
        string sender = RoomChatLines.Sender(info);
        bool admin = ServerPlayerProperties.IsModerator(info.Sender);
        bool vip = info.Sender != null && info.Sender.CustomProperties.TryGetValue(VipProperty, out object? v) && v is true;
        AddRow(ComposeLine(sender, admin, vip, text), RowLabel(sender, admin, vip, text));
        CheckCommand(text, admin);
    }

    /// <summary>A room line of the battle itself (the master-change lines, a mute notice).</summary>
    public void ShowSystemLine(string line) => AddRow(line, "<color=#9fb0c8>" + ChatText.Literal(line, ChatText.MaxShownLength) + "</color>");

    private void ShowRoomLine(string line) => ShowSystemLine(line);

    private void AddRow(string line, string label)
    {
        Log.Info("Room chat: " + line);
        if (MessageTemplate == null || ChatGrid == null)
            return;
        var row = Instantiate(MessageTemplate.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<UIChatMessage>()!;
        row.Transform.SetParent(ChatGrid.Transform, false);
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
        row.GameObject.SetActive(true);
        row.Line = line;
        row.ShownAt = Time.UnscaledNow;
        if (row.ChatMessage != null)
            row.ChatMessage.Value = label;
        _rows.Add(row);
        while (_rows.Count > MaxRows)
        {
            Destroy(_rows[0].GameObject);
            _rows.RemoveAt(0);
        }
        RefreshRows();
    }

    /// <summary>While open every kept row shows; closed, only the last few recent ones.</summary>
    private void RefreshRows()
    {
        float now = Time.UnscaledNow;
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            bool show = _open || (i >= _rows.Count - ClosedRows && now - row.ShownAt < ClosedRowSeconds);
            if (row.GameObject.ActiveSelf != show)
                row.GameObject.SetActive(show);
        }
    }

    /// <summary>
    /// A confirmed moderator's command acts only on the device whose local player has exactly the named name;
    /// true when it acted here.
    /// </summary>
    public bool CheckCommand(string command, bool isAdmin)
    {
        if (command.Length < 3 || !isAdmin)
            return false;
        string prefix = command[..2];
        if (prefix is not ("!k" or "!b" or "!m"))
            return false;
        string name = GetCmdValue(command, prefix);
        Log.Info(name);
        string? local = View?.Session?.Client.LocalPlayer.NickName ?? RoomConnection.Client.LocalPlayer.NickName;
        if (local == null || local != name)
            return false;
        switch (prefix)
        {
            case "!k":
                Log.Info("KICK: " + name);
                BattleSessionGame.instance?.Kick();
                break;
            case "!b":
                Log.Info("BAN: " + name);
                BattleSessionGame.instance?.Ban();
                break;
            case "!m":
                Log.Info("Mute: " + name);
                ChatMute = ChatMuteMax;
                break;
        }
        return true;
    }
}
