using System.Reflection;
using Velkars.Bots.Pathfinding;
using Velkars.Common;
using Velkars.Engine.Platform;
using Velkars.Graphics;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Progression.Skills;
using Velkars.Shared.App;
using Velkars.Services;
using Velkars.UI;
using Xunit.Sdk;

[assembly: Velkars.Tests.App.FreshGlobals]

namespace Velkars.Tests.App;

/// <summary>
/// After every test, the process-wide state a test may leave behind goes back to a new run's: an empty root
/// container and preference store, the machine's device language, the shipped language tables, and no run-long
/// loadout, statistics, achievements, skills, rarity colours, path grid, graphics settings, upgrade flow, started store, analytics counters,
/// queued events, tutorial tracking, first-entry flag or blocked helicopter tilt. The tests run in a different order each time, so without this a test read
/// whatever an earlier one happened to leave: a stored "fr_FR" turned English expectations French, a loadout left
/// from a battle test kept telling the sync switcher it was in a battle, a profile left in the root container had
/// already made its first purchase.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshGlobals : BeforeAfterTestAttribute
{
    private static readonly SystemLanguage DeviceLanguage = Application.Current.SystemLanguage;

    public override void After(MethodInfo methodUnderTest)
    {
        ContainerHolder.Container = new Container();
        PlayerPrefs.Store = PreferenceStore.InMemory();
        Application.Current.SystemLanguage = DeviceLanguage;
        LocalizationManager.UseTerms(null);
        KR_LodoutData.Forget();
        Utilities.LoadoutSceneName = () => null;
        StatisticTracker.Forget();
        AchievementSystem.Forget();
        SkillSystem.Forget();
        RareColorHolder.Forget();
        LeaguesBadgesData.Forget();
        LeaguesScreenView.RoomOnline = LeaguesScreenView.DefaultRoomOnline;
        LeaguesStatusScreen.ScreenShape = LeaguesStatusScreen.DefaultScreenShape;
        GridBase.Forget();
        GameSettings.Forget();
        GraphicsController.Forget();
        UpgradesController.Forget();
        DailyRewards.Forget();
        DailyRewardsGate.OpensByItself = true;
        Velkars.Store.Purchaser.ResetStore();
        // The helicopter edition's start-up installs its own catalogue and orbit limits.
        Velkars.Store.ProductCatalog.LoadDefault = Velkars.Store.ProductCatalog.DefaultLoader;
        Velkars.Vehicles.Cameras.bl_CameraOrbitPreset.EditionPreset = Velkars.Vehicles.Cameras.bl_CameraOrbitPreset.Jet();
        GameStatistics.OnStopTutorial();
        LaunchState.IsFirstEnter = false;
        Velkars.Missions.MenuTutorial.CountAsFinished = false;
        Velkars.Missions.MenuTutorial.TourLaunch = false;
        AnalyticsHelpers.ResetAll();
        IngameEventController.ResetRun();
        Velkars.Store.ChestTimers.Forget();
        Analytic.eventsQueue.Clear();
        Velkars.Menu.MainMenuUiTournament.Reset();
        Velkars.UI.PopupsStatesHolder.Forget();
        Velkars.Battle.TournamentBuildType.Type = Velkars.Battle.TournamentBuildTypeEnum.STANDART;
        Velkars.Services.Notifications.PushNotificationsDispatcher.Forget();
        Velkars.Services.Dialogs.RateUsController.Forget();
        Velkars.Services.Games.GooglePlayLogin.Forget();
        Velkars.Services.Ads.AdsInMainMenuBehaviour.Forget();
        Velkars.Services.Dialogs.Crosspromo.CrossPromoActive = false;
        Velkars.Services.Social.SocialNetworkTemplate.ForgetRun();
        Velkars.Services.Dialogs.MenuTutorialLookup.Finished = Velkars.Services.Dialogs.MenuTutorialLookup.SceneTour;
        // The helicopter training's altitude lesson blocks the tilt control until its forward-flight lesson.
        Velkars.Vehicles.HelicopterInput.InputBlocked = false;
        Velkars.Debug.InGame.WeapBulletDebugger.ResetAll();
        Velkars.Debug.Tools.IconStudioScene.Forget();
        Velkars.Debug.DebugMenu.DebugMenuController.Forget();
        Velkars.Debug.DebugMenu.GUIScaler.Forget();
        Velkars.Debug.DebugMenu.DebugTools.Forget();
        Velkars.Debug.ObjectsWindow.ObjectsStatistic.Forget();
        Velkars.Common.PointerClaim.Forget();
        // Files an earlier test set aside as too large are no news to the next test's start-up.
        Velkars.Engine.Platform.BoundedFile.TakeSetAside();
        Velkars.UI.TextEntry.Forget();
        // A battle that held the pointer leaves it captured on the shared screen: the next test starts with it free.
        Velkars.Engine.Platform.Cursor.LockState = Velkars.Engine.Platform.CursorLockMode.None;
        Velkars.Engine.Platform.Cursor.Visible = true;
        // The application-start entries and the feature-package samples' run-long state.
        Velkars.Common.ApplicationStart.Reset();
        Velkars.Debug.Samples.SampleScenes.ForgetRun();
        Velkars.Debug.Samples.DailyRewards.Initializer.ForgetRun();
        Velkars.Debug.Samples.Leagues.Initializer.ForgetRun();
        Velkars.Debug.Samples.Leagues.TaskInitDependencyInjection.ConfigSource = Velkars.Debug.Samples.Leagues.TaskInitDependencyInjection.LoadConfig;
    }
}
