using Velkars.Engine.Networking;

namespace Velkars.Chat.Room;

/// <summary>What the room chats share: the sender's display text from a call's information and the kept-line limit.</summary>
public static class RoomChatLines
{
    /// <summary>The most lines a line list keeps.</summary>
    public const int MaxLines = 15;

    /// <summary>
    /// The sending player's display text, from the sender the room server recorded for the call (never a name
    /// the call itself carries): the player's name as they chose it; "#" and the actor number when the player is
    /// not known here or has no name.
    /// </summary>
    public static string Sender(NetworkMessageInfo info)
    {
        if (info.Sender is { NickName.Length: > 0 } player)
            return ChatText.Literal(player.NickName, ChatText.MaxNameLength);
        return "#" + info.SenderActor.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Appends a line, dropping the oldest beyond <see cref="MaxLines"/>.</summary>
    public static void Add(List<string> lines, string line)
    {
        lines.Add(line);
        while (lines.Count > MaxLines)
            lines.RemoveAt(0);
    }
}
