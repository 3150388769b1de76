using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Services;

namespace Velkars.Menu;

/// <summary>
/// The way into the raid from menu places other than the play panel's raid card (an offer, a reminder): below the
/// raid's level it opens the battle-mode choice instead; otherwise it presses the raid entry, whose battle then
/// goes through the play panel, and runs its own actions after that.
/// </summary>
public class GoToRaidActionStacker : ActionsStacker
{
    public const string NoPlayPanelError = "Can't find MainMenuUiPlayGamePanelBehaviour";

    [NonSerialized] public HQRaidManager? modeManager;
    [NonSerialized] public MainMenuUiPlayerPanelBehaviour? panelBehaviour;

    protected override void Awake()
    {
        modeManager ??= FindObjectOfType<HQRaidManager>(includeInactive: true);
        panelBehaviour ??= FindObjectOfType<MainMenuUiPlayerPanelBehaviour>(includeInactive: true);
    }

    public override void StartActions()
    {
        if (modeManager == null || !modeManager.IsAlive)
        {
            Log.Error("Raid: no raid launcher in this scene");
            return;
        }
        if (modeManager.raidState == HQRaidManager.RaidState.lowLevel)
        {
            if (panelBehaviour != null && panelBehaviour.IsAlive)
                panelBehaviour.PlayGame();
            else
                MainMenuUiPlayerPanelBehaviour.PlayGame(FindObjectOfType<MainMenuUiState>());
            return;
        }
        modeManager.OnPlayPressed(OnBattleStart);
        base.StartActions();
    }

    /// <summary>The raid battle, once the launcher let it through (a ticket was used).</summary>
    public void OnBattleStart()
    {
        AnalyticsHelpers.CurrentGameMode = RoundType.HQ_RAID;
        var panel = FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true);
        if (panel == null)
        {
            Log.Error(NoPlayPanelError);
            return;
        }
        panel.PlaySelectedGame(RoundType.HQ_RAID);
    }
}
