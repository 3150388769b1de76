using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Chat.Room;

/// <summary>A chat row with its name, message and time labels.</summary>
public class UI_ChatMessage : Behaviour
{
    public Text? NameLabel;
    public Text? MessageLabel;
    public Text? TimeLabel;

    /// <summary>Sets the name label (the object keeps its own name).</summary>
    public new string Name
    {
        set
        {
            if (NameLabel != null)
                NameLabel.Value = value ?? "";
        }
    }

    public string Message
    {
        set
        {
            if (MessageLabel != null)
                MessageLabel.Value = value ?? "";
        }
    }

    public string Time
    {
        get => TimeLabel?.Value ?? "";
        set
        {
            if (TimeLabel != null)
                TimeLabel.Value = value ?? "";
        }
    }
}
