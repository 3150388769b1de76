using Velkars.Shared.Records;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>Makes the profile of a new player.</summary>
public class DefaultStateFactory
{
    /// <summary>A profile with the player's id (GUID byte order), an empty module map and every other field 0.</summary>
    public virtual UserProfile MakeDefaultState(Guid userId) => new()
    {
        UserId = userId.ToByteArray(),
        CommandSerialNumber = 0,
        Version = 0,
    };
}

/// <summary>The game's new profile: it starts at the last migration level, so no legacy import runs for it.</summary>
public class VelkarsDefaultStateFactory : DefaultStateFactory
{
    /// <summary>The migration level of a profile that needs no import of older data.</summary>
    public const int CurrentProfileVersion = 5;

    public override UserProfile MakeDefaultState(Guid userId)
    {
        var profile = base.MakeDefaultState(userId);
        profile.Version = CurrentProfileVersion;
        return profile;
    }
}
