using LiteNetLib;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Velkars.Shared.Chat;

/// <summary>What a chat message is; the number is the wire value.</summary>
public enum CommandType
{
    Message = 0,
    ClientLoginInform = 1,
    ClientLogOffInform = 2,
    SendClientList = 3,
    SendHistory = 4,
    JoinChannel = 5,
    LeaveChannel = 6,
    SendPrivateHistory = 7,
    MessageFilterReport = 8,
    ListChannels = 9,
    LoginResult = 100,
    StopFlood = 101,
    ClientsChanged = 102,
    JoinedChannel = 103,
    LeftChannel = 104,
    BanGranted = 105,
    ServiceMessage = 106,
    BanUser = 200,
}

/// <summary>Why a player was banned, or what a profanity filter found in a text.</summary>
public enum BanReason
{
    None = 0,
    Flood = 1,
    BadWord = 2,
    UserReported = 3,
    AdminBan = 4,
    RichText = 5,
    Links = 6,
}

/// <summary>A chat user as client and server name it in messages.</summary>
public class ClientInfo
{
    /// <summary>Obsolete identity field: the identity bytes in the login message (and every message to an old server).</summary>
    public byte[]? Id;
    public string? Name;
    /// <summary>Given by the server at login; addresses users in private messages and bans.</summary>
    public string? Token;
    /// <summary>The identity bytes; sent only in the login message.</summary>
    public byte[]? AuthData;

    public static ClientInfo Create(string? token, string? name) => new() { Token = token, Name = name };

    /// <summary>The same user without the identity bytes of the login (the <see cref="Id"/> bytes are a fresh copy).</summary>
    public ClientInfo Copy() => new() { Id = Id == null ? null : (byte[])Id.Clone(), Name = Name, Token = Token };
}

/// <summary>
/// One chat message in either direction. Its <see cref="CommandType"/> says which of the other fields it
/// carries. Written as JSON with <see cref="Consts.JsonSerializerSettings"/> (fields at their default left out).
/// </summary>
public class ChatProtocol
{
    public CommandType CommandType;
    public int Version;
    public DateTime Time;
    public string? ChannelName;
    public string? Body;
    public ClientInfo? ClientInfo;
    public ClientInfo[]? Clients;
    public ChatProtocol[]? MessageHistory;
    /// <summary>The recipient's token in a private message.</summary>
    public string? SendTo;
    public BanReason BanReason;
    /// <summary>Request tag: the answer carries the request's tag; 0 means none.</summary>
    public int Tag;
    /// <summary>A moderator's secret token; sent only in the login message, never relayed.</summary>
    public string? ModeratorToken;

    public ChatProtocol()
    {
        Time = DateTime.UtcNow;
    }
}

/// <summary>What client and server agree on.</summary>
public static class Consts
{
    /// <summary>The connection key of the UDP peer: peers connect only when theirs are equal.</summary>
    public const string ChatAppId = "QMChat";
    public const int ChatPort = 8001;
    public const int ChatChannelHistorySize = 20;
    public const DeliveryMethod DefaultDeliveryMethod = DeliveryMethod.ReliableOrdered;
    public const bool AllowMultichannel = false;
    public const bool FloodProtection = false;
    public const int FloodMessagesPerMinute = 60;
    public const int FloodDataPerMinute = 20000;
    public const float FloodMessagesPerc = 0.7f;
    public const int FloodInBanMessageCountLevelUp = 5;
    public const int FloodMaxLevel = 9;
    public const int BadMessageLimit = 4;

    /// <summary>
    /// The JSON options of every chat text: default values left out, enumerations as numbers, bytes as Base64,
    /// times in ISO 8601 UTC with "Z", unknown keys ignored, never a type name read or written.
    /// </summary>
    public static readonly JsonSerializerSettings JsonSerializerSettings = new()
    {
        DefaultValueHandling = DefaultValueHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        Formatting = Formatting.None,
        MaxDepth = 16,
        Converters = { new IsoDateTimeConverter { DateTimeStyles = System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal } },
    };
}
