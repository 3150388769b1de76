/*
 * Defines the packets of the room protocol and turns them into bytes and back. A packet is one
 * opcode byte followed by a body whose fields carry no names or tags, so the order of the writes
 * is the format. Protocol.Encode writes the opcode and has the message's WriteBody append the
 * fields; Protocol.Decode picks a reader by opcode, either a static Read or an initializer in its
 * own switch, and expects it to use up the packet. Every change to a WriteBody therefore needs the
 * same change in its reader. Handshake is a separate format that begins with a magic word instead
 * of an opcode.
 */
using System.Numerics;

namespace Velkars.Engine.Networking;

/// <summary>The first byte of every room-protocol packet.</summary>
public enum OpCode : byte
{
    // client to server
    JoinLobby = 1,
    /// <summary>
    /// The numbers are the wire values themselves, so renumbering a member makes peers built with
    /// the old number read the packet as a different message or refuse it.
    /// </summary>
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandom = 5,
    LeaveRoom = 6,
    SetRoomProperties = 7,
    SetPlayerProperties = 8,
    SetRoomState = 9,
    Rpc = 10,
    Instantiate = 11,
    Destroy = 12,
    Stream = 13,
    TimeRequest = 14,
    SetNickname = 15,

    // server to client
    Welcome = 101,
    Stats = 102,
    RoomList = 103,
    JoinedRoom = 104,
    OperationFailed = 105,
    LeftRoom = 106,
    PlayerJoined = 107,
    PlayerLeft = 108,
    MasterChanged = 109,
    RoomPropertiesChanged = 110,
    RoomPropertiesRefused = 111,
    PlayerPropertiesChanged = 112,
    RoomStateChanged = 113,
    /// <summary>
    /// The relayed counterparts of Rpc, Instantiate, Destroy and Stream have their own opcodes
    /// because their bodies differ: RpcEvent, for example, carries a sender and a server time where
    /// RpcRequest carries a target.
    /// </summary>
    RpcEvent = 114,
    InstantiateEvent = 115,
    DestroyEvent = 116,
    StreamEvent = 117,
    TimeReply = 118,
    NicknameChanged = 119,
}

/// <summary>The connection handshake: a magic word, the protocol version, the application id and game version.</summary>
public static class Handshake
{
    /// <summary>
    /// Below 0x80000000, so the cast to int in Encode and back to uint in DecodeWithUser keeps the
    /// value.
    /// </summary>
    public const uint Magic = 0x564B524D; // "VKRM"
    /// <summary>
    /// Compared for equality, so peers of versions 1 and 2 refuse each other in both directions.
    /// Message bodies carry no version of their own, which makes this the one place to mark an
    /// incompatible layout change.
    /// </summary>
    public const byte ProtocolVersion = 1;

    /// <summary>
    /// The handshake; <paramref name="userId"/>, when given, is the player's account id; <paramref name="moderatorToken"/>,
    /// when given, a moderator's secret the server checks before it grants moderator rights.
    /// </summary>
    public static byte[] Encode(string appId, string gameVersion, string nickname, string? userId = null, string? moderatorToken = null)
    {
        // Magic and version go first so that the receiver can turn a foreign or differently
        // versioned peer away before it interprets any of the names.
        var w = new WireWriter();
        w.WriteInt32(unchecked((int)Magic));
        w.WriteByte(ProtocolVersion);
        w.WriteName(appId);
        w.WriteName(gameVersion);
        w.WriteName(nickname);
        // The optional names are told apart by position alone. With a token but no account id, an
        // empty id is still written to hold the fourth place; without it the decoder would take
        // the token for the user id.
        if (!string.IsNullOrEmpty(userId) || !string.IsNullOrEmpty(moderatorToken))
            w.WriteName(userId ?? "");
        // Left out when empty, so a handshake with neither optional value ends right after the
        // nickname, and one with just an account id ends after four names.
        if (!string.IsNullOrEmpty(moderatorToken))
            w.WriteName(moderatorToken);
        return w.ToArray();
    }

    /// <summary>Reads a handshake; null when it is not one of ours or of another protocol version.</summary>
    public static (string AppId, string GameVersion, string Nickname)? Decode(byte[] data, int offset, int length) =>
        DecodeWithUser(data, offset, length) is { } h ? (h.AppId, h.GameVersion, h.Nickname) : null;

    /// <summary>Reads a handshake with its optional account id and moderator token ("" when the client sent none).</summary>
    public static (string AppId, string GameVersion, string Nickname, string UserId, string ModeratorToken)? DecodeWithUser(byte[] data, int offset, int length)
    {
        try
        {
            var r = new WireReader(data, offset, length);
            // The version byte is read only once the magic word has matched. A mismatch in either
            // is an expected outcome and gives null, not an exception.
            if (unchecked((uint)r.ReadInt32()) != Magic || r.ReadByte() != ProtocolVersion)
                return null;
            // Tuple elements are evaluated from left to right, which keeps these reads in the
            // order Encode writes the names.
            var (appId, version, nickname) = (r.ReadName(), r.ReadName(), r.ReadName());
            // Bytes left over mean that another name follows. Three names give "" for both
            // optional values, four names fill the user id, and five fill the token as well.
            string userId = r.Remaining > 0 ? r.ReadName() : "";
            string token = r.Remaining > 0 ? r.ReadName() : "";
            // The two optional reads take at most two names, so this check is what notices
            // anything after the token.
            r.ExpectEnd();
            return (appId, version, nickname, userId, token);
        }
        catch (WireFormatException)
        {
            // A truncated or garbled handshake looks to the caller just like one with the wrong
            // magic or version. Exceptions of other types are not caught here.
            return null;
        }
    }
}

/// <summary>One message of the room protocol; <see cref="Protocol"/> encodes and decodes them.</summary>
public abstract class NetMessage
{
    /// <summary>
    /// Must have a matching arm in the switch of Protocol.Decode; without one the packet can be
    /// encoded, but the receiver fails with "unknown message".
    /// </summary>
    public abstract OpCode Op { get; }

    /// <summary>
    /// Writes the fields only, since Protocol.Encode has already written the opcode. This also lets
    /// InstantiateEvent embed a whole request body inside its own.
    /// </summary>
    internal abstract void WriteBody(WireWriter w);
}

/// <summary>Encoding and decoding of whole packets.</summary>
public static class Protocol
{
    /// <summary>The packet for <paramref name="message"/>; throws <see cref="WireFormatException"/> when too large.</summary>
    public static byte[] Encode(NetMessage message)
    {
        var w = new WireWriter();
        // The opcode must come before the body, because Decode needs it to know which fields
        // follow.
        w.WriteByte((byte)message.Op);
        message.WriteBody(w);
        return w.ToArray();
    }

    /// <summary>Decodes one packet; throws <see cref="WireFormatException"/> for anything malformed.</summary>
    public static NetMessage Decode(byte[] data, int offset, int length)
    {
        var r = new WireReader(data, offset, length);
        // The cast does not check the value; a byte that names no message ends up in the default
        // arm of the switch and throws there.
        var op = (OpCode)r.ReadByte();
        // One switch serves both directions and returns the type the opcode names, whichever side
        // is decoding. Where an arm fills several fields inline, C# runs the initializer in
        // textual order, so that order has to mirror the message's WriteBody.
        NetMessage message = op switch
        {
            OpCode.JoinLobby => new JoinLobbyRequest(),
            OpCode.LeaveLobby => new LeaveLobbyRequest(),
            OpCode.CreateRoom => CreateRoomRequest.Read(r),
            OpCode.JoinRoom => JoinRoomRequest.Read(r),
            OpCode.JoinRandom => JoinRandomRequest.Read(r),
            OpCode.LeaveRoom => new LeaveRoomRequest(),
            OpCode.SetRoomProperties => SetRoomPropertiesRequest.Read(r),
            OpCode.SetPlayerProperties => SetPlayerPropertiesRequest.Read(r),
            OpCode.SetRoomState => SetRoomStateRequest.Read(r),
            OpCode.Rpc => RpcRequest.Read(r),
            OpCode.Instantiate => InstantiateRequest.Read(r),
            OpCode.Destroy => new DestroyRequest { ViewId = r.ReadVarInt() },
            OpCode.Stream => StreamRequest.Read(r),
            OpCode.TimeRequest => new TimeRequest { ClientTime = r.ReadInt32() },
            OpCode.SetNickname => new SetNicknameRequest { Nickname = r.ReadName() },
            OpCode.Welcome => WelcomeEvent.Read(r),
            OpCode.Stats => new StatsEvent { PlayersOnline = r.ReadVarInt(), RoomsCount = r.ReadVarInt() },
            OpCode.RoomList => RoomListEvent.Read(r),
            OpCode.JoinedRoom => JoinedRoomEvent.Read(r),
            OpCode.OperationFailed => OperationFailedEvent.Read(r),
            OpCode.LeftRoom => new LeftRoomEvent(),
            OpCode.PlayerJoined => new PlayerJoinedEvent { Player = PlayerSnapshot.Read(r) },
            OpCode.PlayerLeft => new PlayerLeftEvent { Actor = r.ReadVarInt() },
            OpCode.MasterChanged => new MasterChangedEvent { Actor = r.ReadVarInt() },
            OpCode.RoomPropertiesChanged => RoomPropertiesChangedEvent.Read(r),
            OpCode.RoomPropertiesRefused => RoomPropertiesRefusedEvent.Read(r),
            OpCode.PlayerPropertiesChanged => PlayerPropertiesChangedEvent.Read(r),
            OpCode.RoomStateChanged => new RoomStateChangedEvent { IsOpen = r.ReadBool(), IsVisible = r.ReadBool() },
            OpCode.RpcEvent => RpcEvent.Read(r),
            OpCode.InstantiateEvent => InstantiateEvent.Read(r),
            OpCode.DestroyEvent => new DestroyEvent { ViewIds = r.ReadInt32Array() },
            OpCode.StreamEvent => StreamEvent.Read(r),
            OpCode.TimeReply => new TimeReplyEvent { ClientTime = r.ReadInt32(), ServerTime = r.ReadInt32() },
            OpCode.NicknameChanged => new NicknameChangedEvent { Actor = r.ReadVarInt(), Nickname = r.ReadName() },
            _ => throw new WireFormatException($"unknown message {(byte)op}"),
        };
        // A reader has to consume its body exactly. Leftover bytes mean that sender and receiver
        // disagree about the layout, so a field appended on the sending side alone does not go
        // unnoticed.
        r.ExpectEnd();
        return message;
    }

    /// <summary>
    /// Reads a one-byte enumeration value; max is inclusive and the range starts at 0.
    /// SetRoomStateRequest passes 2, so 0, 1 and 2 are accepted and 3 throws. Callers cast the
    /// result to their enum, so a new member numbered above the max they pass is refused until that
    /// argument is raised.
    /// </summary>
    internal static byte ReadEnum(WireReader r, int max)
    {
        byte b = r.ReadByte();
        if (b > max)
            throw new WireFormatException($"enumeration value {b} out of range");
        return b;
    }
}

// ---- client to server ----

public sealed class JoinLobbyRequest : NetMessage
{
    public override OpCode Op => OpCode.JoinLobby;
    /// <summary>
    /// With no body the packet is the opcode byte alone, which is why Decode creates this message
    /// without touching the reader.
    /// </summary>
    internal override void WriteBody(WireWriter w) { }
}

public sealed class LeaveLobbyRequest : NetMessage
{
    public override OpCode Op => OpCode.LeaveLobby;
    internal override void WriteBody(WireWriter w) { }
}

public sealed class CreateRoomRequest : NetMessage
{
    public override OpCode Op => OpCode.CreateRoom;
    /// <summary>
    /// Optional on the wire, unlike the name in JoinRoomRequest, so a room can be requested without
    /// naming it.
    /// </summary>
    public string? Name;
    public bool IsVisible = true;
    public bool IsOpen = true;
    public int MaxPlayers;
    /// <summary>
    /// A null from ReadTable is kept here and in PlayerProperties, so code handling a decoded
    /// request must allow for null. Several other messages replace it with an empty table.
    /// </summary>
    public PropertyTable? Properties;
    public string[] LobbyKeys = [];
    public string? Password;
    public PropertyTable? PlayerProperties;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteOptionalName(Name);
        w.WriteBool(IsVisible);
        w.WriteBool(IsOpen);
        w.WriteVarInt(MaxPlayers);
        w.WriteTable(Properties);
        w.WriteNameArray(LobbyKeys);
        w.WriteOptionalName(Password);
        w.WriteTable(PlayerProperties);
    }

    /// <summary>
    /// Initializer members are evaluated in the order written, so these lines are the read order
    /// and cannot be sorted freely. Exchanging IsVisible and IsOpen, for example, would still parse
    /// but silently swap the two flags.
    /// </summary>
    internal static CreateRoomRequest Read(WireReader r) => new()
    {
        Name = r.ReadOptionalName(),
        IsVisible = r.ReadBool(),
        IsOpen = r.ReadBool(),
        MaxPlayers = r.ReadVarInt(),
        Properties = r.ReadTable(),
        LobbyKeys = r.ReadNameArray(),
        Password = r.ReadOptionalName(),
        PlayerProperties = r.ReadTable(),
    };
}

public sealed class JoinRoomRequest : NetMessage
{
    public override OpCode Op => OpCode.JoinRoom;
    /// <summary>
    /// Always written as a plain name, so it must not be left to mean "any room"; JoinRandomRequest
    /// is the message that carries no name.
    /// </summary>
    public string Name = "";
    public string? Password;
    public PropertyTable? PlayerProperties;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteName(Name);
        w.WriteOptionalName(Password);
        w.WriteTable(PlayerProperties);
    }

    internal static JoinRoomRequest Read(WireReader r) => new()
    {
        Name = r.ReadName(),
        Password = r.ReadOptionalName(),
        PlayerProperties = r.ReadTable(),
    };
}

public sealed class JoinRandomRequest : NetMessage
{
    public override OpCode Op => OpCode.JoinRandom;
    public PropertyTable? Expected;
    public int ExpectedMaxPlayers;
    /// <summary>
    /// Travels as one byte, and Read accepts values up to MatchmakingMode.RandomMatching. A mode
    /// with a higher number would encode but be refused on decoding.
    /// </summary>
    public MatchmakingMode Mode;
    public PropertyTable? PlayerProperties;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteTable(Expected);
        w.WriteVarInt(ExpectedMaxPlayers);
        w.WriteByte((byte)Mode);
        w.WriteTable(PlayerProperties);
    }

    internal static JoinRandomRequest Read(WireReader r) => new()
    {
        Expected = r.ReadTable(),
        ExpectedMaxPlayers = r.ReadVarInt(),
        Mode = (MatchmakingMode)Protocol.ReadEnum(r, (int)MatchmakingMode.RandomMatching),
        PlayerProperties = r.ReadTable(),
    };
}

public sealed class LeaveRoomRequest : NetMessage
{
    public override OpCode Op => OpCode.LeaveRoom;
    internal override void WriteBody(WireWriter w) { }
}

public sealed class SetRoomPropertiesRequest : NetMessage
{
    public override OpCode Op => OpCode.SetRoomProperties;
    /// <summary>
    /// RoomPropertiesRefusedEvent carries an id of the same form, which allows a refusal to be
    /// matched to the request that caused it.
    /// </summary>
    public int RequestId;
    public PropertyTable Properties = new();

    /// <summary>Compare-and-set: applied only when every key holds this value (null: the key is absent).</summary>
    public PropertyTable? Expected;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(RequestId);
        w.WriteTable(Properties);
        w.WriteTable(Expected);
    }

    /// <summary>
    /// A missing Properties table becomes an empty one, so it is never null after decoding.
    /// Expected stays null when absent, which keeps an unconditional change distinct from a
    /// conditional one.
    /// </summary>
    internal static SetRoomPropertiesRequest Read(WireReader r) => new()
    {
        RequestId = r.ReadVarInt(),
        Properties = r.ReadTable() ?? new PropertyTable(),
        Expected = r.ReadTable(),
    };
}

public sealed class SetPlayerPropertiesRequest : NetMessage
{
    public override OpCode Op => OpCode.SetPlayerProperties;
    public PropertyTable Properties = new();

    internal override void WriteBody(WireWriter w) => w.WriteTable(Properties);

    /// <summary>
    /// Substitutes an empty table for null, so handlers can enumerate Properties without a null
    /// check.
    /// </summary>
    internal static SetPlayerPropertiesRequest Read(WireReader r) =>
        new() { Properties = r.ReadTable() ?? new PropertyTable() };
}

public sealed class SetRoomStateRequest : NetMessage
{
    public override OpCode Op => OpCode.SetRoomState;
    /// <summary>
    /// Null means the sender does not mention this flag, which lets one flag be sent without
    /// stating a value for the other.
    /// </summary>
    public bool? IsOpen;
    public bool? IsVisible;

    internal override void WriteBody(WireWriter w)
    {
        // Three states do not fit a bool, so each flag takes a byte: 0 for false, 1 for true, 2
        // for null. Closing a room while leaving visibility unmentioned sends 0 and then 2.
        w.WriteByte(IsOpen == null ? (byte)2 : IsOpen.Value ? (byte)1 : (byte)0);
        w.WriteByte(IsVisible == null ? (byte)2 : IsVisible.Value ? (byte)1 : (byte)0);
    }

    internal static SetRoomStateRequest Read(WireReader r)
    {
        // ReadEnum has already refused bytes above 2, so what reaches the comparison is 0 or 1.
        static bool? Flag(byte b) => b == 2 ? null : b == 1;
        return new() { IsOpen = Flag(Protocol.ReadEnum(r, 2)), IsVisible = Flag(Protocol.ReadEnum(r, 2)) };
    }
}

public sealed class RpcRequest : NetMessage
{
    public override OpCode Op => OpCode.Rpc;
    public int ViewId;
    public string Method = "";
    public RpcTarget Target;
    /// <summary>
    /// Written for every target, not just RpcTarget.Player, so that the body has one fixed layout
    /// and the reader needs no branch on Target.
    /// </summary>
    public int TargetActor;
    public object?[]? Args;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteName(Method);
        w.WriteByte((byte)Target);
        w.WriteVarInt(TargetActor);
        w.WriteObjects(Args);
    }

    /// <summary>
    /// RpcTarget.Player is the upper bound for Target, so a target numbered above it is rejected
    /// until the bound here is moved. Args may come back null.
    /// </summary>
    internal static RpcRequest Read(WireReader r) => new()
    {
        ViewId = r.ReadVarInt(),
        Method = r.ReadName(),
        Target = (RpcTarget)Protocol.ReadEnum(r, (int)RpcTarget.Player),
        TargetActor = r.ReadVarInt(),
        Args = r.ReadObjects(),
    };
}

public sealed class InstantiateRequest : NetMessage
{
    public override OpCode Op => OpCode.Instantiate;
    public string Template = "";
    public Vector3 Position;
    /// <summary>
    /// Set explicitly because the default value of Quaternion has all components zero, which is not
    /// a rotation.
    /// </summary>
    public Quaternion Rotation = Quaternion.Identity;
    public byte Group;
    /// <summary>
    /// One id per network view of the template, matched by position: NetworkSession gives ids[i] to
    /// the i-th view it finds in the copy and refuses an instantiation whose id count differs from
    /// its own view count. The order must therefore survive the trip.
    /// </summary>
    public int[] ViewIds = [];
    public object?[]? Data;

    /// <summary>A room object: owned by the room, controlled by the master, kept when its creator leaves.</summary>
    public bool RoomObject;

    /// <summary>
    /// InstantiateEvent appends this same body after its own fields, so a change here alters two
    /// packets, the request and the relayed event.
    /// </summary>
    internal override void WriteBody(WireWriter w)
    {
        w.WriteName(Template);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteInt32Array(ViewIds);
        w.WriteObjects(Data);
        w.WriteBool(RoomObject);
    }

    internal static InstantiateRequest Read(WireReader r) => new()
    {
        Template = r.ReadName(),
        Position = r.ReadVector3(),
        Rotation = r.ReadQuaternion(),
        Group = r.ReadByte(),
        ViewIds = r.ReadInt32Array(),
        Data = r.ReadObjects(),
        RoomObject = r.ReadBool(),
    };
}

public sealed class DestroyRequest : NetMessage
{
    public override OpCode Op => OpCode.Destroy;
    /// <summary>
    /// One view stands for the whole object: NetworkSession.Destroy sends the id of a single view
    /// and removes the complete instantiated root.
    /// </summary>
    public int ViewId;
    internal override void WriteBody(WireWriter w) => w.WriteVarInt(ViewId);
}

public sealed class StreamRequest : NetMessage
{
    public override OpCode Op => OpCode.Stream;
    public int ViewId;
    /// <summary>
    /// The values have no names; the observers of the receiving object read them back in the order
    /// in which the sender's observers wrote them.
    /// </summary>
    public object?[] Values = [];

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteObjects(Values);
    }

    /// <summary>
    /// A null array is read as an empty one, so Values is not null after decoding, in contrast to
    /// the Args of a remote call.
    /// </summary>
    internal static StreamRequest Read(WireReader r) =>
        new() { ViewId = r.ReadVarInt(), Values = r.ReadObjects() ?? [] };
}

public sealed class TimeRequest : NetMessage
{
    public override OpCode Op => OpCode.TimeRequest;
    public int ClientTime;
    /// <summary>
    /// Clock values use WriteInt32 here and in the server's messages, while ids and counts use
    /// varints. The two encodings are not interchangeable, so the reader must call ReadInt32.
    /// </summary>
    internal override void WriteBody(WireWriter w) => w.WriteInt32(ClientTime);
}

public sealed class SetNicknameRequest : NetMessage
{
    public override OpCode Op => OpCode.SetNickname;
    public string Nickname = "";
    /// <summary>
    /// Uses the same name encoding as the nickname in the handshake, so both ways of setting a
    /// nickname share its limits.
    /// </summary>
    internal override void WriteBody(WireWriter w) => w.WriteName(Nickname);
}

// ---- server to client ----

public sealed class WelcomeEvent : NetMessage
{
    public override OpCode Op => OpCode.Welcome;
    public int PlayersOnline;
    public int RoomsCount;
    public int ServerTime;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(PlayersOnline);
        w.WriteVarInt(RoomsCount);
        w.WriteInt32(ServerTime);
    }

    internal static WelcomeEvent Read(WireReader r) =>
        new() { PlayersOnline = r.ReadVarInt(), RoomsCount = r.ReadVarInt(), ServerTime = r.ReadInt32() };
}

public sealed class StatsEvent : NetMessage
{
    public override OpCode Op => OpCode.Stats;
    public int PlayersOnline;
    public int RoomsCount;

    /// <summary>
    /// This type has no Read of its own; the matching reads stand in the Stats arm of
    /// Protocol.Decode and must be changed together with these lines.
    /// </summary>
    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(PlayersOnline);
        w.WriteVarInt(RoomsCount);
    }
}

public sealed class RoomListEvent : NetMessage
{
    public override OpCode Op => OpCode.RoomList;
    public List<RoomInfo> Rooms = [];

    internal override void WriteBody(WireWriter w)
    {
        // The count precedes the entries because nothing marks the end of the list. The reader
        // passes WireLimits.MaxListedRooms as its limit, so whoever fills Rooms has to stay within
        // it.
        w.WriteVarUInt((uint)Rooms.Count);
        foreach (var room in Rooms)
        {
            // These five values are what travels for a room; any other member of RoomInfo keeps
            // its default on the receiving side.
            w.WriteName(room.Name);
            w.WriteTable(room.CustomProperties);
            w.WriteVarInt(room.PlayerCount);
            w.WriteVarInt(room.MaxPlayers);
            w.WriteBool(room.IsOpen);
        }
    }

    internal static RoomListEvent Read(WireReader r)
    {
        // The limit is applied to the count before the loop, so the number of rooms created does
        // not depend on an unchecked number from the packet.
        int count = r.ReadCount(WireLimits.MaxListedRooms);
        var result = new RoomListEvent();
        for (int i = 0; i < count; i++)
        {
            result.Rooms.Add(new RoomInfo
            {
                Name = r.ReadName(),
                CustomProperties = r.ReadTable() ?? new PropertyTable(),
                PlayerCount = r.ReadVarInt(),
                MaxPlayers = r.ReadVarInt(),
                IsOpen = r.ReadBool(),
            });
        }
        return result;
    }
}

/// <summary>A room member as the server describes it.</summary>
public sealed class PlayerSnapshot
{
    public int Actor;
    public string Nickname = "";
    public PropertyTable Properties = new();

    /// <summary>
    /// Writes no opcode, because a snapshot is a part of other messages. JoinedRoomEvent and
    /// PlayerJoinedEvent both embed it, so a new field here changes both packets.
    /// </summary>
    internal void Write(WireWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteName(Nickname);
        w.WriteTable(Properties);
    }

    internal static PlayerSnapshot Read(WireReader r) => new()
    {
        Actor = r.ReadVarInt(),
        Nickname = r.ReadName(),
        Properties = r.ReadTable() ?? new PropertyTable(),
    };
}

public sealed class JoinedRoomEvent : NetMessage
{
    public override OpCode Op => OpCode.JoinedRoom;
    public string Name = "";
    public int LocalActor;
    public int MasterActor;
    public bool IsOpen;
    public bool IsVisible;
    public int MaxPlayers;
    public PropertyTable Properties = new();
    public string[] LobbyKeys = [];
    public List<PlayerSnapshot> Players = [];

    /// <summary>The join created the room.</summary>
    public bool Created;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteName(Name);
        w.WriteVarInt(LocalActor);
        w.WriteVarInt(MasterActor);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteVarInt(MaxPlayers);
        w.WriteTable(Properties);
        w.WriteNameArray(LobbyKeys);
        // The list needs its length in front because Created follows it; the reader could not
        // otherwise tell where the players stop.
        w.WriteVarUInt((uint)Players.Count);
        foreach (var p in Players)
            p.Write(w);
        w.WriteBool(Created);
    }

    internal static JoinedRoomEvent Read(WireReader r)
    {
        // The initializer covers just the fields before the player list. The list needs a loop, so
        // the rest is read in separate statements to keep to the order of WriteBody.
        var e = new JoinedRoomEvent
        {
            Name = r.ReadName(),
            LocalActor = r.ReadVarInt(),
            MasterActor = r.ReadVarInt(),
            IsOpen = r.ReadBool(),
            IsVisible = r.ReadBool(),
            MaxPlayers = r.ReadVarInt(),
            Properties = r.ReadTable() ?? new PropertyTable(),
            LobbyKeys = r.ReadNameArray(),
        };
        int count = r.ReadCount(WireLimits.MaxArrayLength);
        for (int i = 0; i < count; i++)
            e.Players.Add(PlayerSnapshot.Read(r));
        // Has to stay after the loop. Moved into the initializer above, it would take the first
        // byte of the player count for the flag and shift every later read.
        e.Created = r.ReadBool();
        return e;
    }
}

public sealed class OperationFailedEvent : NetMessage
{
    public override OpCode Op => OpCode.OperationFailed;

    /// <summary>The request that failed: <see cref="OpCode.CreateRoom"/>, <see cref="OpCode.JoinRoom"/> or <see cref="OpCode.JoinRandom"/>.</summary>
    public OpCode Request;
    /// <summary>
    /// Sent as a varint and cast back to short by Read. The cast loses nothing for packets written
    /// here, as the field is a short to begin with; widening the field to int would need that cast
    /// removed, or 70000 would arrive as 4464.
    /// </summary>
    public short Code;
    public string Message = "";

    internal override void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Request);
        w.WriteVarInt(Code);
        // Free text goes through WriteString, not the WriteName used for names, so Read has to
        // pair it with ReadString.
        w.WriteString(Message);
    }

    internal static OperationFailedEvent Read(WireReader r) =>
        new() { Request = (OpCode)r.ReadByte(), Code = (short)r.ReadVarInt(), Message = r.ReadString() };
}

public sealed class LeftRoomEvent : NetMessage
{
    public override OpCode Op => OpCode.LeftRoom;
    internal override void WriteBody(WireWriter w) { }
}

public sealed class PlayerJoinedEvent : NetMessage
{
    public override OpCode Op => OpCode.PlayerJoined;
    public PlayerSnapshot Player = new();
    internal override void WriteBody(WireWriter w) => Player.Write(w);
}

public sealed class PlayerLeftEvent : NetMessage
{
    public override OpCode Op => OpCode.PlayerLeft;
    public int Actor;
    internal override void WriteBody(WireWriter w) => w.WriteVarInt(Actor);
}

public sealed class MasterChangedEvent : NetMessage
{
    public override OpCode Op => OpCode.MasterChanged;
    /// <summary>
    /// Scene views and room objects have owner 0 and follow the room's master, so a change of
    /// master also changes whose state streams NetworkSession accepts for them.
    /// </summary>
    public int Actor;
    internal override void WriteBody(WireWriter w) => w.WriteVarInt(Actor);
}

public sealed class RoomPropertiesChangedEvent : NetMessage
{
    public override OpCode Op => OpCode.RoomPropertiesChanged;
    public int SenderActor;
    public PropertyTable Changed = new();

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(SenderActor);
        w.WriteTable(Changed);
    }

    /// <summary>
    /// Changed is never null after decoding; an absent table arrives as an empty one.
    /// </summary>
    internal static RoomPropertiesChangedEvent Read(WireReader r) =>
        new() { SenderActor = r.ReadVarInt(), Changed = r.ReadTable() ?? new PropertyTable() };
}

public sealed class RoomPropertiesRefusedEvent : NetMessage
{
    public override OpCode Op => OpCode.RoomPropertiesRefused;
    public int RequestId;
    public PropertyTable Properties = new();

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(RequestId);
        w.WriteTable(Properties);
    }

    internal static RoomPropertiesRefusedEvent Read(WireReader r) =>
        new() { RequestId = r.ReadVarInt(), Properties = r.ReadTable() ?? new PropertyTable() };
}

public sealed class PlayerPropertiesChangedEvent : NetMessage
{
    public override OpCode Op => OpCode.PlayerPropertiesChanged;
    public int Actor;
    public PropertyTable Changed = new();

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteTable(Changed);
    }

    internal static PlayerPropertiesChangedEvent Read(WireReader r) =>
        new() { Actor = r.ReadVarInt(), Changed = r.ReadTable() ?? new PropertyTable() };
}

public sealed class RoomStateChangedEvent : NetMessage
{
    public override OpCode Op => OpCode.RoomStateChanged;
    public bool IsOpen;
    public bool IsVisible;

    /// <summary>
    /// Plain bools, because this message states both flags, while SetRoomStateRequest may leave
    /// either out. The two bodies are not interchangeable, and the reads are in the
    /// RoomStateChanged arm of Protocol.Decode.
    /// </summary>
    internal override void WriteBody(WireWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }
}

public sealed class RpcEvent : NetMessage
{
    public override OpCode Op => OpCode.RpcEvent;
    /// <summary>
    /// RpcRequest has no such field: the caller's actor number is added to the relayed form and is
    /// not part of what the client's request states.
    /// </summary>
    public int SenderActor;
    public int ServerTime;
    public int ViewId;
    public string Method = "";
    public object?[]? Args;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(SenderActor);
        w.WriteInt32(ServerTime);
        w.WriteVarInt(ViewId);
        w.WriteName(Method);
        w.WriteObjects(Args);
    }

    /// <summary>
    /// Args is passed on as read and may be null, so a consumer that needs an array has to
    /// substitute an empty one itself.
    /// </summary>
    internal static RpcEvent Read(WireReader r) => new()
    {
        SenderActor = r.ReadVarInt(),
        ServerTime = r.ReadInt32(),
        ViewId = r.ReadVarInt(),
        Method = r.ReadName(),
        Args = r.ReadObjects(),
    };
}

/// <summary>An instantiation as the server relays it: the request plus its owner and time.</summary>
public sealed class InstantiateEvent : NetMessage
{
    public override OpCode Op => OpCode.InstantiateEvent;

    /// <summary>The owning actor; 0 for a room object.</summary>
    public int OwnerActor;
    public int ServerTime;
    public InstantiateRequest Object = new();

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(OwnerActor);
        w.WriteInt32(ServerTime);
        // Calls WriteBody directly instead of Protocol.Encode, so no second opcode lands in the
        // middle of the packet, where the reader would take it for part of the template name.
        Object.WriteBody(w);
    }

    /// <summary>
    /// InstantiateRequest.Read continues on the same reader where ServerTime ended, so Object must
    /// remain the last member of the initializer.
    /// </summary>
    internal static InstantiateEvent Read(WireReader r) =>
        new() { OwnerActor = r.ReadVarInt(), ServerTime = r.ReadInt32(), Object = InstantiateRequest.Read(r) };
}

public sealed class DestroyEvent : NetMessage
{
    public override OpCode Op => OpCode.DestroyEvent;
    /// <summary>
    /// Ids from one object may appear together. If 1001 and 1002 sit under the same root,
    /// NetworkSession removes both views while handling 1001, then finds nothing for 1002 and skips
    /// it.
    /// </summary>
    public int[] ViewIds = [];
    internal override void WriteBody(WireWriter w) => w.WriteInt32Array(ViewIds);
}

public sealed class StreamEvent : NetMessage
{
    public override OpCode Op => OpCode.StreamEvent;
    /// <summary>
    /// NetworkSession drops an update whose sender is not the view's current controller, so this
    /// number decides whether the values are applied.
    /// </summary>
    public int SenderActor;
    public int ServerTime;
    public int ViewId;
    public object?[] Values = [];

    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(SenderActor);
        w.WriteInt32(ServerTime);
        w.WriteVarInt(ViewId);
        w.WriteObjects(Values);
    }

    /// <summary>
    /// Values falls back to an empty array, so a StreamBuffer can be built from it without a null
    /// check.
    /// </summary>
    internal static StreamEvent Read(WireReader r) => new()
    {
        SenderActor = r.ReadVarInt(),
        ServerTime = r.ReadInt32(),
        ViewId = r.ReadVarInt(),
        Values = r.ReadObjects() ?? [],
    };
}

public sealed class TimeReplyEvent : NetMessage
{
    public override OpCode Op => OpCode.TimeReply;
    /// <summary>
    /// Has the same type and encoding as TimeRequest.ClientTime, so the value a client sent can
    /// come back to it unchanged.
    /// </summary>
    public int ClientTime;
    public int ServerTime;

    internal override void WriteBody(WireWriter w)
    {
        w.WriteInt32(ClientTime);
        w.WriteInt32(ServerTime);
    }
}

public sealed class NicknameChangedEvent : NetMessage
{
    public override OpCode Op => OpCode.NicknameChanged;
    public int Actor;
    public string Nickname = "";

    /// <summary>
    /// Actor comes first, as in the NicknameChanged arm of Protocol.Decode, which does the reading
    /// for this type.
    /// </summary>
    internal override void WriteBody(WireWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteName(Nickname);
    }
}
