using MessagePack;

namespace Velkars.Shared.Records.Backend;

/// <summary>
/// Methods "AdvertStart" and "AdvertFinish", carried in <see cref="Request.GameSpecificRequest"/>: the advert service
/// tells the backend that it served an advert (the answer's data is an <see cref="AdvertViewResponse"/> with a
/// one-use view token) and that the player watched it to its end (the token again). Each finished view lets one
/// advert reward command be paid.
/// </summary>
/// <summary>The advert view methods' names.</summary>
public static class AdvertMethods
{
    public const string Start = "AdvertStart";
    public const string Finish = "AdvertFinish";
}

[MessagePackObject]
public class AdvertViewRequest
{
    /// <summary>The placement the advert was served for (start only).</summary>
    [Key(1)] public string? Placement;
    /// <summary>The token the start's answer gave (finish only).</summary>
    [Key(2)] public string? Token;
}

[MessagePackObject]
public class AdvertViewResponse
{
    /// <summary>The view's one-use token.</summary>
    [Key(1)] public string? Token;
    /// <summary>The seconds the view must last before its finish is taken.</summary>
    [Key(2)] public float MinimumSeconds;
}

/// <summary>
/// Method "HeldCommands", carried in <see cref="Request.GameSpecificRequest"/>: which of a device's logged commands the
/// backend took already (a batch whose answer never reached the device), told by their <see cref="CommandDigest"/>s;
/// the answer's data is a <see cref="HeldCommandsResponse"/>, one flag per digest in the same order.
/// </summary>
[MessagePackObject]
public class HeldCommandsRequest
{
    public const string Method = "HeldCommands";
    /// <summary>At most this many digests are answered.</summary>
    public const int MaxDigests = 512;

    [Key(1)] public List<byte[]>? Digests;
}

[MessagePackObject]
public class HeldCommandsResponse
{
    [Key(1)] public List<bool>? Held;
}

/// <summary>What tells one command from any other: 8 bytes of SHA-256 over its time stamp as sent and its data.</summary>
public static class CommandDigest
{
    public const int Length = 8;

    public static byte[] Of(long timestamp, byte[]? data)
    {
        var bytes = new byte[8 + (data?.Length ?? 0)];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bytes, timestamp);
        data?.CopyTo(bytes, 8);
        return System.Security.Cryptography.SHA256.HashData(bytes)[..Length];
    }
}
