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
/// After every test, the process-wide state not held by the engine world (see <c>HostPerTest</c>, which starts
/// each test in a new host's world) goes back to a new run's: the machine's device language, the shipped language
/// tables, the upgrade flow, and the services' and samples' run-long state. The tests run
/// in a different order each time, so without this a test read whatever an earlier one happened to leave: a
/// stored "fr_FR" turned English expectations French.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshGlobals : BeforeAfterTestAttribute
{
    private static readonly SystemLanguage DeviceLanguage = Application.Current.SystemLanguage;

    public override void After(MethodInfo methodUnderTest)
    {
        Application.Current.SystemLanguage = DeviceLanguage;
        LocalizationManager.UseTerms(null);
        UpgradesController.Forget();
        Velkars.Services.Social.SocialNetworkTemplate.ForgetRun();
        // The services' objects a test left are destroyed, so that they let go of what they hold outside their world.
        Velkars.Services.Notifications.PushNotificationsDispatcher.Forget();
        Velkars.Services.Games.GooglePlayLogin.Forget();
        Velkars.Services.Ads.AdsInMainMenuBehaviour.Forget();
        Velkars.Debug.ObjectsWindow.ObjectsStatistic.Forget();
        // The feature-package samples' run-long state.
        Velkars.Debug.Samples.SampleScenes.ForgetRun();
        Velkars.Debug.Samples.DailyRewards.Initializer.ForgetRun();
        Velkars.Debug.Samples.Leagues.Initializer.ForgetRun();
    }
}
