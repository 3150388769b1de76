using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Color = Velkars.Engine.Maths.Color;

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
    public static Func<RoundType> CurrentMode = () =>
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
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
        row.SetActive(true);
        var lead = row.GetComponent<UIMatchPlayerLead>();
        if (lead != null)
        {
            lead.PlayerName = name;
            lead.SetFrags(frags);
            lead.SetPing(Math.Clamp(ping, 0, 99));
            lead.SetKD(frags < 1 || deaths < 1 ? 1f : (float)frags / deaths);
            lead.SetLevel(lvl);
            lead.SetDeaths(deaths);
            if (moderator)
                lead.SetModerator(true);
            else if (vip)
                lead.SetVIP(true);
            lead.SetMe(isMe);
            lead.SetSortName(count - frags);
        }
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

/// <summary>One row of the leaders board.</summary>
public class UIMatchPlayerLead : Behaviour
{
    public Text? _name;
    public Text? _frags;
    public Text? _deaths;
    public Text? _ping;
    public Text? _level;
    public Text? _KD;
    public GameObject? _mePlayer;
    public bool _isModerator;
    public bool _isVIP;
    public GameObject? RankIco;

    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }

    /// <summary>The name text (the row's object keeps its own name for sorting).</summary>
    public string PlayerName
    {
        get => _name?.Value ?? "";
        set { if (_name != null) _name.Value = value; }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void SetFrags(int value) { if (_frags != null) _frags.Value = Number(value); }
    public void SetDeaths(int value) { if (_deaths != null) _deaths.Value = Number(value); }
    public void SetPing(int value) { if (_ping != null) _ping.Value = Number(value); }
    public void SetLevel(int value) { if (_level != null) _level.Value = Number(value); }

    /// <summary>The kill ratio with one decimal, red below 1 (but not at 0), green otherwise.</summary>
    public void SetKD(float kd)
    {
        if (_KD != null)
            _KD.Value = KdText(kd);
    }

    public static string KdText(float kd) =>
        (kd != 0 && kd < 1 ? "[ff0000]" : "[00ff00]") + kd.ToString("F1", CultureInfo.InvariantCulture);

    public void SetModerator(bool value)
    {
        if (!value)
            return;
        _isModerator = true;
        if (_name == null)
            return;
        _name.Value += " [ADMIN]";
        _name.Color = new Color(1, 0, 0);
    }

    public void SetVIP(bool value)
    {
        if (!value)
            return;
        _isVIP = true;
        if (_name == null)
            return;
        _name.Value += " [VIP]";
        _name.Color = new Color(1, 1, 0);
    }

    public void SetMe(bool value) => _mePlayer?.SetActive(value);

    public void SetSortName(int value) => GameObject.Name += Number(cnt - value);
}

/// <summary>A row of a ranked list with a link to the player's profile page on the social network.</summary>
public class UILeaderboardPlayer : Behaviour
{
    public new Text? Name;
    public Text? Place;
    public Text? Frags;
    public Text? Fleet;
    public Text? Level;
    public GameObject? RankIco;
    public string uid = "";
    public GameObject? Me;

    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }

    protected override void Start()
    {
        cnt++;
        string number = cnt.ToString(CultureInfo.InvariantCulture);
        if (Place != null)
            Place.Value = number;
        GameObject.Name = number;
    }

    /// <summary>The profile page: the configured base address followed by the player's id (escaped); none without an id.</summary>
    public static string? ProfileAddress(string? baseUrl, string? uid)
    {
        if (string.IsNullOrWhiteSpace(uid) || string.IsNullOrWhiteSpace(baseUrl))
            return null;
        string address = baseUrl + Uri.EscapeDataString(uid);
        return Uri.TryCreate(address, UriKind.Absolute, out Uri? parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            ? address : null;
    }

    public void OpenVK()
    {
        var config = ContainerHolder.Container.IsRegistred<Config>() ? ContainerHolder.Container.Resolve<Config>() as VelkarsConfig : null;
        string baseUrl = (config ?? new VelkarsConfig()).SocialProfileBaseUrl;
        if (ProfileAddress(baseUrl, uid) is { } address)
            Application.OpenURL(address);
        else
            Log.Warning("Leaderboard: no profile page for player '" + uid + "'");
    }

    public void HighlightTOP()
    {
        if (Name == null)
            return;
        Name.Color = new Color(1, 1, 0);
        Name.Value += " [VIP]";
    }
}
