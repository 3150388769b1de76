using Velkars.Battle;
using Velkars.Graphics;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Services.Ads;
using Velkars.Store;
using Velkars.Sync.Clock;

namespace Velkars.App;

/// <summary>
/// Start-up task 9: creates the early scene services by filling its dependency fields from the root container
/// (a scene singleton is made by its first resolution).
/// </summary>
public sealed class TaskInitScene : Common.Task
{
    [Dependency] private QnQualitySettingsManager? _qualitySettingsManager = null;
    [Dependency] private SharedTime? _sharedTime = null;
    [Dependency] private IngameEventController? _ingameEventController = null;
    [Dependency] private Purchaser? _purchaser = null;
    [Dependency] private InGameModeTimer? _inGameModeTimer = null;
    [Dependency] private PlayerName? _playerName = null;
    [Dependency] private LeaguesController? _leaguesController = null;
    [Dependency] private KR_PlayerInfo? _playerInfo = null;
    [Dependency] private BillingManager? _billingManager = null;
    [Dependency] private AdsController? _adsController = null;

    /// <summary>The services as the last run found or made them (null where one could not be made).</summary>
    public IReadOnlyList<object?> Services =>
        new object?[] { _qualitySettingsManager, _sharedTime, _ingameEventController, _purchaser, _inGameModeTimer, _playerName, _leaguesController, _playerInfo, _billingManager, _adsController };

    public override void Run()
    {
        ContainerHolder.Container.BuildUp(this);
        Progression.AchievementSystem.Ensure();   // counting starts with the first battle, the training included
        Velkars.Services.Notifications.PushNotificationsDispatcher.Ensure();   // plans the return reminders when it starts
        AdsInMainMenuBehaviour.Ensure();                                        // the advert of a menu arrival
        Complete();
    }

}
