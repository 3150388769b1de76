using Velkars.Engine.Maths;

namespace Velkars.Battle;

/// <summary>The keys of the room property table (values: 32-bit integers, booleans, texts, integer arrays).</summary>
public static class RoomProperty
{
    /// <summary>Server index of the launcher that made the room: decimal text, an integer in the training room.</summary>
    public const string ServerIdx = "serverIdx";
    /// <summary>Name of the battle scene to load.</summary>
    public const string Level = "level";
    /// <summary>Newbie class: 1 newbie, 0 not, 2 a custom-game room (any level), −1 the training room.</summary>
    public const string Diff = "diff";
    /// <summary>The room's <see cref="RoundType"/>.</summary>
    public const string Prop = "prop";
    /// <summary>Empty for an open room, else the creator's password.</summary>
    public const string Password = "password";
    /// <summary>Server timestamp at which the first competition round began (written once by the master client).</summary>
    public const string BeginRoundTs = "BeginRoundTs";
    /// <summary>Server timestamp at which the room's day stood at the level's start time (written once by the master client).</summary>
    public const string DayTs = "DayTs";
    /// <summary>Actor numbers of the red team.</summary>
    public const string Red = "RED";
    /// <summary>Actor numbers of the blue team.</summary>
    public const string Blue = "BLUE";
    public const string Tournament = "tournament";
    public const string TeamA = "teamA";
    public const string TeamB = "teamB";
    public const string Test = "Test";

    /// <summary>The level name shown for a room without "level".</summary>
    public const string UnknownLevel = "Unknown";

    /// <summary>Room names: "Room" followed by a random integer 0..64999.</summary>
    public const string RoomNamePrefix = "Room";
    public const int RoomNumberLimit = 65000;

    public static string RandomRoomName() => RoomNamePrefix + EngineRandom.Range(0, RoomNumberLimit);

    /// <summary>A room value as text, so that the text "1" and the integer 1 compare equal.</summary>
    public static string AsText(object? value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The two room values are equal through their text forms.</summary>
    public static bool TextEquals(object? a, object? b) => AsText(a) == AsText(b);
}
