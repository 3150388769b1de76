using MessagePack;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velkars.Shared.Records.Backend;

/// <summary>The receipt of a completed store purchase (travels inside the claim command).</summary>
[MessagePackObject]
public class StorePurchaseReceipt
{
    public const string IOS = "AppleAppStore";
    public const string ANDROID = "GooglePlay";
    public const string FAKE = "fake";

    [Key(0)] public string? Store;
    [Key(1)] public string? TransactionID;
    [Key(2)] public string? Payload;
    [Key(3)] public string? DeveloperPayload;

    /// <summary>
    /// A receipt from the store's receipt text (a JSON object with members of the same names; absent ones stay
    /// null, others are ignored). Text that is not a JSON object fails with a <see cref="JsonException"/>.
    /// </summary>
    public static StorePurchaseReceipt FromString(string receipt)
    {
        using var reader = new JsonTextReader(new StringReader(receipt)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
        var token = JToken.ReadFrom(reader);
        if (token is not JObject obj) throw new JsonReaderException("A store receipt must be a JSON object.");
        return new StorePurchaseReceipt
        {
            Store = Text(obj, "Store"),
            TransactionID = Text(obj, "TransactionID"),
            Payload = Text(obj, "Payload"),
            DeveloperPayload = Text(obj, "DeveloperPayload"),
        };
    }

    private static string? Text(JObject obj, string name) => obj[name] switch
    {
        null or { Type: JTokenType.Null } => null,
        JValue value => Convert.ToString(value.Value, System.Globalization.CultureInfo.InvariantCulture),
        var other => other.ToString(Formatting.None),
    };
}

/// <summary>Method "Feedback": a player's message to the backend.</summary>
[MessagePackObject]
public class SendFeedback
{
    /// <summary>The subject the client always sends.</summary>
    public const string Caption = "ORVANE Feedback";
    /// <summary>What stands between the player's message and the device id in <see cref="description"/>.</summary>
    public const string IdSeparator = " \nmy id is: ";

    [Key(1)] public string? email;
    [Key(2)] public string? caption;
    [Key(3)] public string? description;

    /// <summary>The feedback as the client sends it: the fixed subject, the message followed by the device id.</summary>
    public static SendFeedback Create(string? email, string message, string deviceUniqueId) => new()
    {
        email = email,
        caption = Caption,
        description = message + IdSeparator + deviceUniqueId,
    };
}

[MessagePackObject]
public class RegisterPayment
{
    [Key(2)] public string? userName;
    [Key(3)] public float paymentAmountOut;
    [Key(4)] public float paymentAmountLocal;
    [Key(5)] public string? paymentCurrency;
}

[MessagePackObject]
public class UsePromo
{
    [Key(1)] public string? Promo;
}

[MessagePackObject]
public class UsePromoResponse
{
    [Key(1)] public PromoCodeResponseCode PromoResponseCode;
    [Key(2)] public string? Function;
    [Key(3)] public string? Parameter;
    [Key(4)] public string? PromoCode;
}

public enum PromoCodeResponseCode
{
    LIMIT_MAX = 1,
    ALREADY = 2,
    ACTIVATED = 3,
    NO_PROMO = 4,
}

[MessagePackObject]
public class RegisterReplay
{
    [Key(1)] public int EloRating;
    [Key(2)] public int TrickScore;
    [Key(3)] public int TimeMs;
    [Key(4)] public byte[]? Replay;
    [Key(5)] public string? Level;
    [Key(6)] public byte[]? ReplayGuid;
}

/// <summary>Keeps the key positions of <see cref="RegisterReplay"/> for the members they share.</summary>
[MessagePackObject]
public class GetReplay
{
    [Key(1)] public int EloRating;
    [Key(5)] public string? Level;
    [Key(6)] public List<byte[]>? PlayedReplays = new();
}

/// <summary>A request in decoded form: header with its sub-request, the data and state bytes and a host address.</summary>
[MessagePackObject]
public class ServerRequest
{
    [Key(1)] public Request? Request;
    [Key(2)] public byte[]? Data;
    [Key(3)] public byte[]? State;
    [Key(4)] public string? HostAddr;
}
