using Velkars.Engine.Core;

namespace Velkars.Chat.Room;

/// <summary>Forwards the chat's show and hide events, by name, to its receiver object.</summary>
public class UIChatEventReciver : Behaviour
{
    public GameObject? Reciver;

    public void OnChatShow() => Reciver?.SendMessage("OnChatShow");

    public void OnChatHide() => Reciver?.SendMessage("OnChatHide");
}
