using MessagePack;

namespace Velkars.Shared.Records.Backend;

/// <summary>Method "SetFacebookId": binds a social-network id to the sending player.</summary>
[MessagePackObject]
public class SetFacebookIdRequest
{
    [Key(1)] public string? FacebookId;
    /// <summary>Take the id over for the current player.</summary>
    [Key(2)] public bool Forced;
}

[MessagePackObject]
public class SetFacebookIdResponse
{
    [Key(1)] public bool Success;
    /// <summary>When not bound: the 16 GUID bytes of the player the id belongs to.</summary>
    [Key(2)] public byte[]? NewPlayerId;
}

/// <summary>Method "GetProfileByFacebookId": asks for the saved profile bound to a social-network id.</summary>
[MessagePackObject]
public class GetProfileByFacebookIdRequest
{
    [Key(2)] public string? FacebookId;
    [Key(6)] public byte[]? PlayerId;
}

[MessagePackObject]
public class GetProfileByFacebookIdResponse
{
    [Key(1)] public string? FacebookId;
    /// <summary>An encoded <see cref="UserProfile"/>; meaningful only when <see cref="ResultCode"/> is OK.</summary>
    [Key(2)] public byte[]? Profile;
    [Key(3)] public GetProfileByFacebookIdCode ResultCode;
}

public enum GetProfileByFacebookIdCode
{
    OK = 0,
    FACEBOOK_ID_NOT_FOUND = 1,
    USER_PROGRESS_NOT_FOUND = 2,
}

[MessagePackObject]
public class GetRandomUserIds
{
    [Key(1)] public List<string>? IgnoreFacebookIds;
    [Key(2)] public List<byte[]>? IgnorePlayerIds;
}

[MessagePackObject]
public class GetRandomUserIdsResponse
{
    [Key(1)] public List<int>? UserIds;
}

/// <summary>A player's public profile (key 0 is a member here).</summary>
[MessagePackObject]
public class ProfileDTO
{
    [Key(0)] public Guid PlayerId;
    [Key(1)] public DateTime UpdateTime = DateTime.UtcNow;
    [Key(2)] public List<Achievement>? Achievements = new();
    [Key(3)] public PlayerTitle? Title;
    [Key(4)] public Dictionary<string, string>? StrStats = new();
    [Key(5)] public Dictionary<string, long>? IntStats = new();
    [Key(6)] public bool IsBot;
    [Key(7)] public string? Nick;
    [Key(8)] public string? Avatar;
    [Key(9)] public string? Country;
    [Key(10)] public int Level;
    [Key(11)] public DateTime Expiry = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
    [Key(12)] public Guid CreatedBy;
}

[MessagePackObject]
public class Achievement
{
    [Key(0)] public DateTime Time;
    [Key(1)] public string? DefId;
    [Key(2)] public int SlotId;
}

[MessagePackObject]
public class PlayerTitle
{
    [Key(0)] public DateTime Time;
    [Key(1)] public string? DefId;
}

[MessagePackObject]
public class ProfileDTOArray
{
    [Key(0)] public ProfileDTO[]? Array;
}
