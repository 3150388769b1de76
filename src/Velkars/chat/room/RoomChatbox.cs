using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Chat.Room;

/// <summary>
/// The room's plain line list over the remote call "SendChatMessage" (the battle session's master-change lines
/// come this way). It draws nothing: <see cref="LineAdded"/> hands each line to whatever shows the room chat.
/// Return sends <see cref="chatInput"/> to everyone when it is not empty.
/// </summary>
public class RoomChatbox : NetworkBehaviour
{
    public const string SendMethod = "SendChatMessage";

    private static readonly WorldLocal<RoomChatbox?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static RoomChatbox? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Raised with each line added to the live instance.</summary>
    private static readonly WorldLocal<Action<string>> LineAddedSlot = new(static () => _ => { }, heldByHost: true);
    public static event Action<string> LineAdded { add => LineAddedSlot.Value += value; remove => LineAddedSlot.Value = (LineAddedSlot.Value - value)!; }

    public List<string> messages = new();
    public string chatInput = "New player connected";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Update()
    {
        if (In.GetKeyDown(KeyCode.Return) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject) && !string.IsNullOrEmpty(chatInput))
            SendChat(RpcTarget.All);
    }

    public void SendChat(RpcTarget target)
    {
        View?.Rpc(SendMethod, target, chatInput);
        chatInput = "";
    }

    public void SendChat(RoomPlayer target)
    {
        chatInput = "[PM] " + chatInput;
        View?.Rpc(SendMethod, target, chatInput);
        chatInput = "";
    }

    public static void AddMessage(string text)
    {
        if (instance == null)
            return;
        RoomChatLines.Add(instance.messages, text);
        Handlers.Raise(LineAddedSlot.Value, text, e => Log.Error("RoomChatbox: line handler failed " + e));
    }

    [RemoteCall]
    public void SendChatMessage(string text, NetworkMessageInfo info) =>
        AddMessage("[" + RoomChatLines.Sender(info) + "] " + ChatText.Literal(text, ChatText.MaxShownLength));
}
