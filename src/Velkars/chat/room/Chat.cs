using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Networking;
using Color = Velkars.Engine.Maths.Color;
using Velkars.Engine.Platform;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.Chat.Room;

/// <summary>
/// The immediate-mode room chat: a box along the bottom of the screen with the received lines (newest first),
/// the text being typed and buttons that send it to all players, the others, the master or one player.
/// </summary>
public class Chat : NetworkBehaviour
{
    public const string SendMethod = "SendChatMessage";
    /// <summary>The height of a row of the box's controls (its field and its two rows of buttons at the bottom).</summary>
    public const float RowStep = 22;
    /// <summary>The light fill under the box's black lines and labels, so they read over any sky or ground.</summary>
    public static readonly Color Backdrop = new(0.86f, 0.89f, 0.93f, 0.88f);

    [NonSerialized] private GUIStyle? _lineStyle;

    private static readonly WorldLocal<Chat?> SPSlot = new(static () => default!, heldByHost: true);
    public static Chat? SP { get => SPSlot.Value; private set => SPSlot.Value = value; }

    public List<string> messages = new();
    public int chatHeight = 140;
    public Vector2 scrollPos = Vector2.Zero;
    public string chatInput = "";

    protected override void Awake() => SP = this;

    protected override void OnDestroy()
    {
        if (SP == this)
            SP = null;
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
        if (SP != null)
            RoomChatLines.Add(SP.messages, text);
    }

    [RemoteCall]
    public void SendChatMessage(string text, NetworkMessageInfo info) =>
        AddMessage("[" + RoomChatLines.Sender(info) + "] " + ChatText.Literal(text, ChatText.MaxShownLength));

    /// <summary>Shows or hides the live box (it keeps hearing the room's lines while hidden).</summary>
    public static bool Shown
    {
        get => SP != null && SP.Enabled;
        set
        {
            if (SP == null)
                return;
            SP.Enabled = value;
            if (!value)
                Velkars.Common.PointerClaim.Release(SP);
        }
    }

    protected override void OnDisable() => Velkars.Common.PointerClaim.Release(this);

    private static GUIStyle LineStyle()
    {
        GUIStyle style = GUI.Skin.Label.Clone();
        style.WordWrap = false;
        style.FontSize = 14;
        style.Padding = new RectOffset(0, 0, 1, 0);
        style.RichText = false;
        return style;
    }

    protected override void OnGUI()
    {
        float w = Screen.Width, h = Screen.Height;
        var area = new Rect(0, h - chatHeight, w, chatHeight);
        // The box's clicks and typed letters are its own: no shot, no flight key.
        Velkars.Common.PointerClaim.Claim(this, area);
        if (GUI.FocusedControl != 0)
            Velkars.UI.TextEntry.HoldKeys();
        GUI.Box(area, "");
        GUI.Color = Backdrop;
        GUI.DrawTexture(area, Velkars.UI.GUIHelper.whiteTexture, ImageScaleMode.StretchToFill, true);
        // The lines and labels stay on one line each ("Send to:" runs a little past its 60 pixels rather than wrap).
        _lineStyle ??= LineStyle();
        var list = new Rect(area.X + 4, area.Y + 4, w - 8, chatHeight - 4 - 3 * RowStep);
        var content = new Rect(0, 0, w - 28, Math.Max(list.Height, messages.Count * 20));
        GUI.Color = Color.Black;
        scrollPos = GUI.BeginScrollView(list, scrollPos, content);
        GUI.Color = Backdrop;   // over the scroll view's own darker ground too
        GUI.DrawTexture(content, Velkars.UI.GUIHelper.whiteTexture, ImageScaleMode.StretchToFill, true);
        GUI.Color = Color.Black;
        for (int i = messages.Count - 1, row = 0; i >= 0; i--, row++)
            GUI.Label(new Rect(0, row * 20, content.Width, 20), messages[i], _lineStyle);
        GUI.EndScrollView();
        GUI.Color = Color.White;
        float y = area.Y + chatHeight - 3 * RowStep;
        chatInput = GUI.TextField(new Rect(4, y, w - 8, 20), chatInput, ChatText.MaxTypedLength);
        y += RowStep;
        GUI.Color = Color.Black;
        GUI.Label(new Rect(4, y, 60, 17), "Send to:", _lineStyle);
        GUI.Color = Color.White;
        (string Label, RpcTarget Target)[] targets =
        [
            ("ALL", RpcTarget.All), ("ALLBUF", RpcTarget.AllBuffered), ("OTHER", RpcTarget.Others),
            ("OTHERBUF", RpcTarget.OthersBuffered), ("MASTER", RpcTarget.MasterClient),
        ];
        float x = 64;
        foreach (var (label, target) in targets)
        {
            if (GUI.Button(new Rect(x, y, 80, 17), label))
                SendChat(target);
            x += 84;
        }
        y += RowStep;
        GUI.Color = Color.Black;
        GUI.Label(new Rect(4, y, 60, 17), "Send to:", _lineStyle);
        GUI.Color = Color.White;
        x = 64;
        var players = View?.Session?.Client.PlayerList ?? [];
        foreach (var player in players)
        {
            if (GUI.Button(new Rect(x, y, 100, 17), player.ToString()))
                SendChat(player);
            x += 104;
        }
    }
}
