namespace Velkars.Battle;

/// <summary>The player property keys that are not score keys.</summary>
public static class PlayerProperty
{
    public const string Ping = "png";
    public const string Moderator = "mod";
    public const string Vip = "vip";
    public const string Observer = "observer";
}
