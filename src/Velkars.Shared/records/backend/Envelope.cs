using MessagePack;
using Newtonsoft.Json;

namespace Velkars.Shared.Records.Backend;

/// <summary>The body of every backend call and answer (after the 16-byte signature). Always plain MessagePack.</summary>
[MessagePackObject]
public class DataCollection
{
    /// <summary>The encoded <see cref="Backend.Request"/>; set on calls.</summary>
    [Key(1)] public byte[]? Request;
    /// <summary>The encoded <see cref="Backend.Response"/>; set on answers.</summary>
    [Key(2)] public byte[]? Response;
    /// <summary>The method's payload, or the method's answer record.</summary>
    [Key(3)] public byte[]? Data;
    /// <summary>The player's serialised state where the method sends one.</summary>
    [Key(4)] public byte[]? State;
}

/// <summary>
/// The header of a backend call (player, platform, session, versions) and one slot per kind of sub-request, of
/// which exactly one is filled per call: the one matching the method name. 44 elements on the wire.
/// </summary>
[MessagePackObject]
public class Request
{
    /// <summary>The player id in the 16-byte form of <see cref="GuidBytes"/>.</summary>
    [Key(1)] public byte[]? UserId;
    [Key(7)] public string? DeviceUniqueId;
    [Key(2)] public NetworkType NetworkId;
    [Key(3)] public long SessionId;
    [Key(4)] public InitRequest? InitRequest;
    [Key(5)] public ProcessCommandsBatchRequest? ProcessCommandsBatchRequest;
    [Key(6)] public ResetRequest? ResetRequest;
    [Key(8)] public SetFacebookIdRequest? SetFacebookIdRequest;
    [Key(9)] public GetProfileByFacebookIdRequest? GetProfileByFacebookIdRequest;
    [Key(10)] public GetRandomUserIds? GetRandomUserIds;
    [Key(12)] public SyncTime? SyncTime;
    [Key(13)] public ReplaceStateRequest? ReplaceStateRequest;
    [Key(14)] public RegisterPayment? RegisterPayment;
    [Key(16)] public SendFeedback? SendFeedback;
    [Key(19)] public LeaderboardRegisterRecord? LeaderboardRegisterRecord;
    [Key(20)] public LeaderboardGetRank? LeaderboardGetRank;
    [Key(21)] public LeaderboardGetRankTop? LeaderboardGetRankTop;
    [Key(22)] public LeaderboardGetRankTopChunk? LeaderboardGetRankTopChunk;
    [Key(23)] public RegisterReplay? RegisterReplay;
    [Key(24)] public GetReplay? GetReplay;
    [Key(25)] public GetSeason? GetSeason;
    [Key(26)] public GetInbox? GetInbox;
    [Key(27)] public SendMessage? SendMessage;
    [Key(28)] public LeaderboardGetFacebookFriendsTop? LeaderboardGetFacebookFriendsTop;
    [Key(29)] public UsePromo? UsePromo;
    [Key(30)] public SendServerMessage? SendServerMessage;
    [Key(31)] public ClearServerMessagesInbox? ClearServerMessagesInbox;
    [Key(32)] public GetServerMessagesInbox? GetServerMessagesInbox;
    [Key(33)] public byte[]? GameSpecificRequest;
    /// <summary>The shared-logic checksum.</summary>
    [Key(11)] public int SharedLogicVersion;
    /// <summary>The version of the design data held.</summary>
    [Key(18)] public int DefsVersion;
    [Key(15)] public int SerialNumber;
    [Key(34)] public LeagueRegisterRequest? LeagueRegister;
    [Key(35)] public LeaguePlayerGlobalRankRequest? LeaguePlayerGlobalRank;
    [Key(36)] public LeaguePlayerLeagueRankRequest? LeaguePlayerLeagueRank;
    [Key(37)] public LeagueDivisionRanksRequest? LeagueDivisionRanks;
    [Key(38)] public LeagueTopRequest? LeagueTop;
    [Key(39)] public LeagueGlobalTopRequest? LeagueGlobalTop;
    [Key(40)] public DefsRequest? DefsRequest;
    [Key(41)] public DeleteUserRequest? DeleteUserRequest;
    [Key(42)] public TypedApiCall? GlobalConflictApiCall;
    [Key(43)] public TypedApiCall? PlayerProfile;
}

/// <summary>The backend's answer header.</summary>
[MessagePackObject]
public class Response
{
    /// <summary>Outcome; anything but <see cref="Backend.ResponseCode.OK"/> is a failure (0 when missing).</summary>
    [Key(1)] public ResponseCode ResponseCode;
    [Key(2)] public string? ServerStackTrace;
    /// <summary>The player id in the 16-byte form of <see cref="GuidBytes"/>.</summary>
    [Key(3)] public byte[]? PlayerId;
    /// <summary>Server time of the answer.</summary>
    [Key(4)] public long Timestamp;
    [Key(6)] public DefsData? DefsData;
    [Key(7)] public long MaintenanceTimestamp;
    /// <summary>An encoded <see cref="Inbox"/>.</summary>
    [Key(8)] public byte[]? Inbox;
    [Key(9)] public bool Banned;
    /// <summary>Free text; on <see cref="Backend.ResponseCode.HASH_CHECK_FAILED"/> a JSON <see cref="HashMismatchInfo"/>.</summary>
    [Key(10)] public string? DebugInfo;
    [Key(11)] public long SessionId;
    /// <summary>The server's copy of the encoded <see cref="UserProfile"/>.</summary>
    [Key(12)] public byte[]? ActualUserProfile;
}

public enum ResponseCode
{
    UNDEFINED_RESPONSE = 1,
    OK = 2,
    HASH_CHECK_FAILED = 3,
    COMMAND_NOT_FOUND = 4,
    BAD_SIGNATURE = 5,
    SERVER_EXCEPTION = 6,
    EMPTY_REQUEST = 7,
    INCOMPLETE_REQUEST = 8,
    WRONG_CLIENT_VERSION = 9,
    INVALID_COMMAND_COUNTER = 10,
    WRONG_COMMAND_ORDER = 11,
    LOST_COMMANDS = 12,
    UNKNOWN_SHARED_LOGIC_EXCEPTION = 13,
    WRONG_REQUEST_SERIAL_NUMBER = 14,
    SERVER_MAINTENANCE = 15,
    USER_STATE_SIZE_OVERFLOW = 16,
    IVALID_RECEIPT = 17,
    WRONG_SESSION = 18,
    /// <summary>A whole profile holding more than the server's copy and the commands sent with it account for.</summary>
    STATE_NOT_ACCOUNTED = 19,
}

/// <summary>The platform code of a call: iPhone, Android, or undefined on every other platform.</summary>
public enum NetworkType
{
    IOS_NETWORK = 0,
    VK_NETWORK = 1,
    OK_NETWORK = 2,
    MM_NETWORK = 3,
    UNDEFINED_NETWORK = 4,
    ANDROID_NETWORK = 5,
    VK_DEBUG = 6,
}

/// <summary>A refusal with a backend response code, raised by module code; the command engine passes it on unwrapped.</summary>
public class ResponseException : Exception
{
    public ResponseException(ResponseCode code) => ResponseCode = code;

    public ResponseException(ResponseCode code, string? debugMessage)
    {
        ResponseCode = code;
        DebugMessage = debugMessage;
    }

    public ResponseCode ResponseCode { get; set; }
    public string? DebugMessage { get; set; }
}

/// <summary>The server's report of a state hash mismatch (JSON in <see cref="Response.DebugInfo"/>).</summary>
public class HashMismatchInfo
{
    /// <summary>The commands the server replayed.</summary>
    public string? Commands { get; set; }
    /// <summary>The client's state as the server received it.</summary>
    public string? Client { get; set; }
    /// <summary>The server's state.</summary>
    public string? Server { get; set; }

    private static readonly JsonSerializerSettings Settings = new() { TypeNameHandling = TypeNameHandling.None, MaxDepth = 32 };

    /// <summary>Reads a report; false (and null) when the text is not a JSON object of that shape.</summary>
    public static bool TryParse(string? json, out HashMismatchInfo? info)
    {
        info = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            info = JsonConvert.DeserializeObject<HashMismatchInfo>(json, Settings);
            return info != null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public string ToJson() => JsonConvert.SerializeObject(this, Settings);
}
