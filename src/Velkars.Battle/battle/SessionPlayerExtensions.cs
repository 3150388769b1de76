using Velkars.Engine.Networking;

namespace Velkars.Battle;

/// <summary>Reads of a room player's property table.</summary>
public static class SessionPlayerExtensions
{
    private static readonly string[] Keys = Enum.GetNames<CustomProperties>();

    /// <summary>The property key of a score value.</summary>
    public static string Key(this CustomProperties property) =>
        (uint)property < (uint)Keys.Length ? Keys[(int)property] : property.ToString();

    /// <summary>
    /// The player's value of the key, <paramref name="defaultValue"/> when absent. A present value of another
    /// type is a caller's fault and throws <see cref="InvalidCastException"/>.
    /// </summary>
    public static T GetProperty<T>(this RoomPlayer player, CustomProperties property, T defaultValue)
    {
        if (!player.CustomProperties.TryGetValue(property.Key(), out object? value))
            return defaultValue;
        return (T)value!;
    }
}
