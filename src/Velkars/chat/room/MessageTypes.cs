namespace Velkars.Chat.Room;

/// <summary>The codes of the room-message exchange.</summary>
public static class MessageTypes
{
    public const ushort JoinRooom = 1001;
    public const ushort LeaveRooom = 1002;
    public const ushort RoomMessage = 1003;
    public const ushort NotJoinedToRoom = 1004;
}
