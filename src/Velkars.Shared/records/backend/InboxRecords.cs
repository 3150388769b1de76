/*
 * MessagePack records for the player and backend inboxes. Each call record has its own slot in
 * Request, and the integer keys fix array positions, so renumbering one breaks peers holding the
 * old layout.
 */
using MessagePack;

namespace Velkars.Shared.Records.Backend;

[MessagePackObject]
public class GetInbox
{
    [Key(1)] public string? FacebookId;
}

[MessagePackObject]
public class Inbox
{
    /// <summary>
    /// Starts as an empty list, but nil on the wire decodes to null.
    /// </summary>
    [Key(1)] public List<Message>? Messages = new();
}

[MessagePackObject]
public class SendMessage
{
    [Key(1)] public Message? Message;
    [Key(2)] public string? ToFacebookId;
}

[MessagePackObject]
public class SendMessageResponse
{
    [Key(1)] public bool MessageSent;
}

/// <summary>A typed message of the backend itself: payload and its type name.</summary>
[MessagePackObject]
public class ServerMessage
{
    [Key(1)] public byte[]? Data;
    [Key(2)] public string? MessageType;
}

[MessagePackObject]
public class SendServerMessage
{
    [Key(1)] public ServerMessage? Message;
}

[MessagePackObject]
public class SendServerMessageResponse
{
    [Key(1)] public bool MessageSent;
}

/// <summary>
/// Has no members: a non-null instance in its Request slot marks the call.
/// </summary>
[MessagePackObject]
public class GetServerMessagesInbox
{
}

[MessagePackObject]
public class ServerMessagesInbox
{
    [Key(1)] public List<ServerMessage>? Messages = new();
}

[MessagePackObject]
public class ClearServerMessagesInbox
{
}
