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
