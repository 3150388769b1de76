/*
 * Fills one row of the players log at the moment its Player is set. Nothing is refreshed
 * afterwards, so a new name, team or kill count appears only when Player is set again.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Battle.Rounds;

/// <summary>One row of the players log: the nickname in its team's colour and "- " with the kills.</summary>
public class PlayerLogLine : Behaviour
{
    /// <summary>
    /// Goes to team 0, and Enemy to any other team, whichever side the local player is on.
    /// </summary>
    public static readonly Color Friend = new(0.3f, 0.9f, 0.35f);
    public static readonly Color Enemy = new(1f, 0.3f, 0.3f);

    public Text? PlayerName;
    public Text? PlayerScores;

    public RoomPlayer? Player
    {
        set
        {
            // Null leaves the row as it was; it does not clear it.
            if (value == null)
                return;
            if (PlayerName != null)
            {
                PlayerName.Value = CompetitionUserView.DisplayName(value);
                var room = NetworkSession.Current?.Client.CurrentRoom;
                RoundType mode = GameMode.instance != null ? GameMode.instance.GetCurrentMode() : GameMode.RoomMode(room);
                // A player without a team yet keeps the label's present colour.
                if (TeamExtensions.HaveTeam(value, room, mode))
                    PlayerName.Color = TeamExtensions.GetTeam(value, room, mode) == 0 ? Friend : Enemy;
            }
            // A missing kill count reads as 0, so the row shows "- 0".
            if (PlayerScores != null)
                PlayerScores.Value = "- " + (ScoreExtensions.ReadInt(value, CustomProperties.FRAG_SCORE.Key()) ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }
}
