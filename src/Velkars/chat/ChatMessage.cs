using Velkars.Engine.Platform;
using Velkars.Shared.Chat;

namespace Velkars.Chat;

/// <summary>A received chat message as the chat client hands it to its users.</summary>
public class ChatMessage
{
    public DateTime Time;
    public string? Channel;
    public bool Private;
    public string? FromToken;
    public string? ToToken;
    public string? FromName;
    public string? Message;

    public ChatMessage() { }

    public ChatMessage(ChatProtocol packet)
    {
        Time = packet.Time;
        Channel = packet.ChannelName;
        Private = packet.SendTo != null;
        FromToken = packet.ClientInfo?.Token;
        ToToken = packet.SendTo;
        FromName = packet.ClientInfo?.Name;
        Message = packet.Body;
    }
}

/// <summary>What a profanity filter found in one text: for each reason, how many times.</summary>
public class FilterReport : Dictionary<BanReason, int>
{
    public FilterReport() { }
}

/// <summary>The profanity filter as chat and renaming see it.</summary>
public interface IBadWordFilter
{
    /// <summary>Filters <paramref name="message"/> in place for one language and reports what it found.</summary>
    FilterReport Filter(ref string message, SystemLanguage language);
}
