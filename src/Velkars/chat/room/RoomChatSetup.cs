using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Velkars.Menu;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Chat.Room;

/// <summary>
/// Puts the room chat on a battle's session object: a scene network view (so the room's remote calls reach it),
/// the line list that hears "SendChatMessage" (the session's master-change lines) and the typed chat
/// "AddMessage" with its rows at the bottom left of the screen and its line for typing.
/// </summary>
public static class RoomChatSetup
{
    /// <summary>The scene view id of the session object in every battle scene.</summary>
    public const int SceneViewId = 990;
    public const string CanvasName = "RoomChat";
    /// <summary>Over the HUD, under the pause screen and the controls card.</summary>
    public const int SortingOrder = 130;
    public const string HintKey = "room_chat_hint";
    public const string TargetBoxHintKey = "room_chat_targets_hint";
    public const string PlaceholderKey = "room_chat_placeholder";
    public static readonly Vector2 RowsOffset = new(30, 200);
    public static readonly Vector2 RowsSize = new(760, 420);
    public static readonly Vector2 InputOffset = new(30, 120);
    public static readonly Vector2 InputSize = new(760, 70);

    public static UIChatbox AddTo(GameObject session)
    {
        var view = session.GetComponent<NetworkView>() ?? session.AddComponent<NetworkView>();
        if (view.ViewId == 0)
        {
            view.Session = Battle.Session.RoomConnection.Session;
            view.ViewId = SceneViewId;
        }
        var lines = session.GetComponent<RoomChatbox>() ?? session.AddComponent<RoomChatbox>();
        lines.chatInput = "";   // this list only hears the room: Return belongs to the typed chat
        // The target box hears "SendChatMessage" too; hidden until the player shows it (P) in an online battle.
        if (session.GetComponent<Chat>() == null)
            session.AddComponent<Chat>().Enabled = false;
        var chat = session.GetComponent<UIChatbox>() ?? session.AddComponent<UIChatbox>();
        // Opening and closing the line is told to the battle canvas (which dims while the player types).
        if (session.GetComponent<UIChatEventReciver>() == null)
            session.AddComponent<UIChatEventReciver>();
        Build(chat);
        return chat;
    }

    private static void Build(UIChatbox chat)
    {
        var canvas = ScreenParts.MakeCanvas(CanvasName, SortingOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var root = canvas.Transform;

        var grid = RectTransform.Create("ChatGrid", root, Vector2.Zero, RowsSize);
        MenuLook.Pin(grid, Vector2.Zero, RowsOffset);
        var layout = grid.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerLeft;
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 4;
        chat.ChatGrid = grid.GameObject;
        chat.MessageTemplate = BuildRow(root);

        var panel = MenuLook.Panel(root, "ChatInput", Vector2.Zero, InputSize, new Color(0.05f, 0.08f, 0.13f, 0.92f));
        MenuLook.Pin(panel.RectTransform, Vector2.Zero, InputOffset);
        var field = UIFactory.CreateInputField(panel.Transform, "Input", MenuTexts.Get(PlaceholderKey), Vector2.Zero, InputSize - new Vector2(20, 16));
        if (field.GetComponent<Image>() is { } box)
            box.Color = new Color(0.14f, 0.19f, 0.28f, 1f);
        field.CharacterLimit = ChatText.MaxTypedLength;
        if (field.TextComponent is { } typed)
        {
            typed.FontSize = 30;
            typed.Color = MenuLook.Ink;
            typed.SupportRichText = false;
            typed.HorizontalOverflow = HorizontalWrapMode.Overflow;
            typed.RectTransform.OffsetMin = new Vector2(16, 0);
            typed.RectTransform.OffsetMax = new Vector2(-16, 0);
        }
        if (field.Placeholder is Text placeholder)
        {
            placeholder.FontSize = 28;
            placeholder.Color = MenuLook.InkDim.WithAlpha(0.8f);
            placeholder.RectTransform.OffsetMin = new Vector2(16, 0);
        }
        field.OnSubmit.AddListener(chat.Submit);
        chat.Input = field;
        chat.InputPanel = panel.GameObject;
        panel.GameObject.SetActive(false);

        var hint = MenuLook.Label(root, "ChatHint", Vector2.Zero, new Vector2(500, 40), MenuTexts.Get(HintKey), 24,
            MenuLook.Ink.WithAlpha(0.55f), TextAnchor.MiddleLeft);
        MenuLook.Pin(hint.RectTransform, Vector2.Zero, InputOffset + new Vector2(4, 10));
        // Under it, the target box's key; both go while the line or the box is open.
        MenuLook.Label(hint.Transform, "TargetBoxHint", new Vector2(0, -34), new Vector2(500, 40), MenuTexts.Get(TargetBoxHintKey), 24,
            MenuLook.Ink.WithAlpha(0.55f), TextAnchor.MiddleLeft);
        chat.Hint = hint.GameObject;
    }

    private static UIChatMessage BuildRow(Transform parent)
    {
        var row = RectTransform.Create("ChatRowTemplate", parent, Vector2.Zero, new Vector2(RowsSize.X, 44));
        row.GameObject.SetActive(false);
        var fill = row.GameObject.AddComponent<Image>();
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = new Color(0.02f, 0.04f, 0.08f, 0.62f);
        fill.RaycastTarget = false;
        var layout = row.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(14, 14, 6, 8);
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        var text = MenuLook.Label(row, "Text", Vector2.Zero, new Vector2(100, 30), "", 26, MenuLook.Ink, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var message = row.GameObject.AddComponent<UIChatMessage>();
        message.ChatMessage = text;
        return message;
    }
}
