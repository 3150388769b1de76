using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Chat.Room;

/// <summary>A row of the scrolling room chat panel: its label, and the row count when it was added.</summary>
public class ChatMessage : Behaviour
{
    public int Index;
    public Text? TextField;

    public string Message
    {
        get => TextField?.Value ?? "";
        set
        {
            if (TextField != null)
                TextField.Value = value ?? "";
        }
    }
}
