using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Chat.Room;

/// <summary>A row of the battle's room chat; rows are named by the order they were made in.</summary>
public class UIChatMessage : Behaviour
{
    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }

    public Text? ChatMessage;
    /// <summary>The line as the chat composed it: colour marker, sender, tag, text.</summary>
    [NonSerialized] public string Line = "";
    /// <summary>When the row came in (real seconds), for fading it out while the chat is closed.</summary>
    [NonSerialized] public float ShownAt;

    protected override void Start()
    {
        GameObject.Name = cnt.ToString(CultureInfo.InvariantCulture);
        cnt++;
    }
}
