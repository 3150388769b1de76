/*
 * Fills one room row from the values passed to SetServerProperty, hiding the join button when the
 * room is full or meant for other players, and later joins by the name that row shows.
 */
using Velkars.Battle.Launcher;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>An older room row that joins by the room's name: its players, mode and whether the player's class may join.</summary>
public class UIServerRoom : Behaviour
{
    public Text? _serverName, _serverPlayer, _serverMap, _serverProps, _noobs, _pro, _full;
    public Button? _joinBut;

    public void SetServerProperty(string name, string levelName, int players, int playersMax, string newbie, string prop)
    {
        if (_serverName != null) TermLabel.Plain(_serverName, name);
        if (_serverMap != null) _serverMap.Value = levelName;
        if (_serverPlayer != null) _serverPlayer.Value = players + "/" + playersMax;
        if (_serverProps != null && prop is "1" or "2")
            _serverProps.Value = prop == "1" ? "DM" : "TDM";
        bool newbiePlayer = Hangar.PlayerLevel() <= Hangar.levelNoob;
        // The full check comes first, so a full room shows its full mark and not a class mark as
        // well.
        if (players >= playersMax)
        {
            if (_serverPlayer != null) _serverPlayer.Color = new Color(1, 0, 0);
            _joinBut?.GameObject.SetActive(false);
            _full?.GameObject.SetActive(true);
        }
        else if (newbie == "1" ? !newbiePlayer : newbiePlayer)
        {
            // A room with newbie "1" turns away players above Hangar.levelNoob, and other rooms
            // turn away players at or below it; _noobs or _pro tells which rule applied.
            _joinBut?.GameObject.SetActive(false);
            _noobs?.GameObject.SetActive(newbie == "1");
            _pro?.GameObject.SetActive(newbie != "1");
        }
    }

    public void JointToServer()
    {
        if (_serverName != null)
            FindObjectOfType<Hangar>()?.JoinToMatch(_serverName.Value);
    }
}
