namespace Velkars.Chat.Room;

/// <summary>A message of a room-message exchange: the room, the bytes and when it was received.</summary>
public class RoomMessage
{
    public string? roomName;
    public byte[]? message;
    public DateTime receiveMessageTime;
}
