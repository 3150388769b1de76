using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// The game's glue of the leagues: registers the player with the league service under the current name (again
/// after every rename), asks for the three rank lists, answers the player's league level for the league locks of
/// the hangar and the hub, looks up league and league-reward rows, and turns each unclaimed season result into one
/// season chest: one claim command and one dialog with the chest's contents. A season is claimed only when the
/// player state has not recorded it and this run has not handled it yet, so a season pays once even though the
/// claim command itself pays on every call. Main thread only.
/// </summary>
public class LeaguesController
{
    public const string NoBoxNameMessage = "Box name is null or empty";

    [Dependency] private LeaguesClient? _leaguesClient = null;
    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private Gui? _gui = null;

    private readonly List<SeasonEndInfo> _processedSeasonInfos = new();
    private PlayerName? _subscribedName;

    public LeaguesController()
    {
        ContainerHolder.Container.BuildUp(this);
        UpdateData();
    }

    /// <summary>The league module of the running player state, looked up on every use (a new state brings a new module).</summary>
    private static LeaguesModule? LeaguesModule => ContainerHolder.Container.Resolve<LeaguesModule>();

    private static Definitions? Definitions => ContainerHolder.Container.Resolve<Definitions>();

    public LeaguesClient? Client => _leaguesClient;

    /// <summary>The seasons handled in this run.</summary>
    public IReadOnlyList<SeasonEndInfo> ProcessedSeasons => _processedSeasonInfos;

    /// <summary>Registers the player and asks for the rank lists.</summary>
    public void UpdateData()
    {
        if (_leaguesClient == null)
            return;
        Login();
        _leaguesClient.Update();
    }

    private void Login()
    {
        string name = "";
        PlayerName? playerName = PlayerName.Current;
        if (playerName != null)
        {
            name = playerName.Name;
            if (_subscribedName != null)
                _subscribedName.onNameChanged -= Login;
            playerName.onNameChanged -= Login;
            playerName.onNameChanged += Login;
            _subscribedName = playerName;
        }
        Login(name);
    }

    private void Login(string name)
    {
        if (_requestQueue == null || string.IsNullOrEmpty(name))
            return;
        _leaguesClient?.Login(_requestQueue.PlayerId, name, "", false);
    }

    /// <summary>Claims the unclaimed season results of the player's entry, one chest and one dialog per season.</summary>
    public void OnPlayerInfoUpdated(LeaguePlayerInfo? leaguePlayerInfo)
    {
        if (leaguePlayerInfo?.UnclaimedRewards is not { Count: > 0 } unclaimed)
            return;
        LeaguesModule? module = LeaguesModule;
        foreach (SeasonEndInfo e in unclaimed.ToList())
        {
            if (e == null)
                continue;
            if ((module?.IsClaimed(e.Season) ?? false) || _processedSeasonInfos.Any(p => p.Season == e.Season))
                continue;
            _processedSeasonInfos.Add(e);
            ShowRewardsDialog(e);
        }
        unclaimed.Clear();
    }

    /// <summary>The player's league level from the league client; 0 without a client or before the first registration answer.</summary>
    public int GetLeagueLevel() => _leaguesClient?.leaguePlayerInfo?.LeagueLevel ?? 0;

    public LeagueDef? GetLeagueDef(int leagueLevel) => Definitions?.LeagueDefs.FirstOrDefault(l => l.Level == leagueLevel);

    public List<LeagueRewardDef>? GetLeagueRewardDefs(int leagueLevel)
    {
        LeagueDef? league = GetLeagueDef(leagueLevel);
        return league == null ? null : Definitions!.LeagueRewardDefs.Where(r => r.LeagueId == league.Id).ToList();
    }

    /// <summary>The text key of a chest's name: epic, advanced or common (as <see cref="GetBoxIcon"/> tells them apart).</summary>
    public static string GetBoxTitle(string? boxName) =>
        boxName?.Contains("epic", StringComparison.Ordinal) == true ? "LeagueEpicCase"
        : boxName?.Contains("advanced", StringComparison.Ordinal) == true ? "LeagueAdvanceCase"
        : "LeagueCommonCase";

    /// <summary>The chest picture of a chest name: epic, advanced or common.</summary>
    public static Sprite? GetBoxIcon(string? boxName)
    {
        LeaguesBadgesData? badges = LeaguesBadgesData.instance;
        if (string.IsNullOrEmpty(boxName))
        {
            Log.Error(NoBoxNameMessage);
            return badges?.commonBox;
        }
        if (boxName.Contains("epic", StringComparison.Ordinal))
            return badges?.epicBox;
        if (boxName.Contains("advanced", StringComparison.Ordinal))
            return badges?.advanceBox;
        return badges?.commonBox;
    }

    private void ShowRewardsDialog(SeasonEndInfo info)
    {
        VelkarsLeaguesRewardDef? def = SharedLogicCommand.VelkarsLeaguesModule.ClaimChest(info);
        if (def == null)
        {
            Log.Warning("LeaguesController: the chest of season " + info.Season + " was refused");
            return;
        }
        Log.Info("LeaguesController: season " + info.Season + " paid its chest " + def.Id);
        LeaguesRewardDialog.RegisterTemplate();
        LeaguesRewardDialog? dialog = (_gui ?? ContainerHolder.Container.Resolve<Gui>())?.Show<LeaguesRewardDialog>(GuiScreenType.Dialog);
        if (dialog == null)
            return;
        Sprite? icon = GetBoxIcon(def.Id);
        dialog.Initialize(icon, def.Items, def.Soft, def.Hard, def.Premium, def.Event, def.Raid).SetChest(icon, MenuTexts.Get(GetBoxTitle(def.Id)));
        if (dialog.GetComponent<LeaguesRewardDialogColorize>() is { } colorize)
            colorize.SetColorScheme(icon != null && ReferenceEquals(icon, LeaguesBadgesData.instance?.epicBox) ? 1 : 0);
    }
}
