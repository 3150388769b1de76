/*
 * Polls the room's custom properties in every Update and rewrites both team score texts, so a
 * changed score needs no event to appear.
 */
using System.Globalization;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>The two tournament teams' scores from the room ("teamA", "teamB"; 0 outside a room or while unset).</summary>
public class UiTournament : Behaviour
{
    public const string TeamAKey = "teamA";
    public const string TeamBKey = "teamB";

    public Text? _teamA, _teamB;

    public static string TeamAText(object? score) => "TEAM ALPHA - <color=white>" + Score(score) + " </color>";

    public static string TeamBText(object? score) => "TEAM BRAVO - <color=white>" + Score(score) + " </color>";

    /// <summary>
    /// Property values arrive as plain objects: numbers are formatted independently of the player's
    /// language, and other types, such as strings, use their own ToString.
    /// </summary>
    private static string Score(object? score) => score switch
    {
        null => "0",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => score.ToString() ?? "0",
    };

    protected override void Update()
    {
        var room = RoomConnection.Client.CurrentRoom;
        // Both start as null because the lookups are skipped when there is no room; Score then
        // turns null into "0".
        object? a = null, b = null;
        room?.CustomProperties.TryGetValue(TeamAKey, out a);
        room?.CustomProperties.TryGetValue(TeamBKey, out b);
        if (_teamA != null)
            _teamA.Value = TeamAText(a);
        if (_teamB != null)
            _teamB.Value = TeamBText(b);
    }
}
