/*
 * Builds and clears the in-battle leaders board, choosing the row template, grid and panel by the
 * current round type. AddPlayerToBoard clones a template, fills it through UIMatchPlayerLead and
 * records the clone in LeadersList, which ClearBoard later uses to destroy the rows. Rows are not
 * matched to players already listed, so a refresh has to clear the board before adding everyone
 * again.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>
/// A leaders board of a deathmatch or team-deathmatch room: one row per player with frags, deaths, kill ratio,
/// ping and level; rows are named so that a name-sorted layout puts the most frags first.
/// </summary>
public class UIMatchLeaders : Behaviour
{
    public GameObject? DMLeads;
    public GameObject? TDMLeads;
    public GameObject? UILeadersTemplate;
    public GameObject? UITDMLeadersTemplate;
    public Text? PlayerCount;
    public GameObject? UILeadersGrid;
    public GameObject?[] UITDMLeadersGrid = [];

    [NonSerialized] public List<GameObject> LeadersList = new();

    /// <summary>The room's round type (the game mode's).</summary>
    public static Func<RoundType> CurrentMode { get => CurrentModeSlot.Value; set => CurrentModeSlot.Value = value; }
    /// <summary>
    /// DefaultCurrentMode is declared below and is initialised after this slot, so reading it
    /// directly here would give null; the lambda puts the read off until it is run.
    /// </summary>
    private static readonly WorldLocal<Func<RoundType>> CurrentModeSlot = new(static () => DefaultCurrentMode!, heldByHost: true);
    private static readonly Func<RoundType> DefaultCurrentMode = () =>
        GameMode.instance != null ? GameMode.instance.GetCurrentMode() : GameMode.CurrentRoomMode();

    /// <summary>Adds one row for a player; nothing outside deathmatch and team deathmatch, or for a team without a grid.</summary>
    public UIMatchPlayerLead? AddPlayerToBoard(string name, int frags, int deaths, int lvl, int ping, bool moderator, bool vip, bool isMe, int count, int team)
    {
        GameObject? template;
        GameObject? parent;
        switch (CurrentMode())
        {
            case RoundType.KR_TEAMDEATHMATCH:
                template = UITDMLeadersTemplate;
                // The team number indexes the grid array directly; a number outside it gives no
                // parent, which ends in the warning and a null result below.
                parent = team >= 0 && team < UITDMLeadersGrid.Length ? UITDMLeadersGrid[team] : null;
                break;
            case RoundType.KR_DEATHMATCH:
                template = UILeadersTemplate;
                parent = UILeadersGrid;
                break;
            default:
                return null;
        }
        if (template == null || parent == null)
        {
            Log.Warning("Match leaders: no row template or grid for team " + team);
            return null;
        }
        var row = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        row.Transform.SetParent(parent.Transform, false);
        // Position and scale are relative to the parent, so they are reset after SetParent.
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
        row.SetActive(true);
        var lead = row.GetComponent<UIMatchPlayerLead>();
        if (lead != null)
        {
            lead.PlayerName = name;
            lead.SetFrags(frags);
            lead.SetPing(Math.Clamp(ping, 0, 99));
            // With no frags or no deaths the ratio is fixed at 1, which also avoids dividing by
            // zero: 0 frags and 5 deaths give 1, while 1 frag and 2 deaths give 0.5.
            lead.SetKD(frags < 1 || deaths < 1 ? 1f : (float)frags / deaths);
            lead.SetLevel(lvl);
            lead.SetDeaths(deaths);
            // A moderator who is also VIP gets just the moderator tag and colour. Both setters
            // append to the name, so PlayerName is assigned before them.
            if (moderator)
                lead.SetModerator(true);
            else if (vip)
                lead.SetVIP(true);
            lead.SetMe(isMe);
            lead.SetSortName(count - frags);
        }
        // The row is recorded even if it has no UIMatchPlayerLead and null is returned, so that
        // ClearBoard can still destroy it.
        LeadersList.Add(row);
        return lead;
    }

    public void ClearBoard()
    {
        foreach (var row in LeadersList)
            if (row != null)
                Destroy(row);
        LeadersList.Clear();
    }

    public void SetPlayerCount(int cnt)
    {
        if (PlayerCount != null)
            PlayerCount.Value = cnt.ToString(CultureInfo.InvariantCulture);
    }

    public void ActivateLeads(bool state)
    {
        switch (CurrentMode())
        {
            case RoundType.KR_TEAMDEATHMATCH: TDMLeads?.SetActive(state); break;
            case RoundType.KR_DEATHMATCH: DMLeads?.SetActive(state); break;
        }
    }

    public void ResetGrid()
    {
    }
}
