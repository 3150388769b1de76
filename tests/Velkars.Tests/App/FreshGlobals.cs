using System.Reflection;
using Velkars.Engine.Platform;
using Velkars.UI;
using Xunit.Sdk;

[assembly: Velkars.Tests.App.FreshGlobals]

namespace Velkars.Tests.App;

/// <summary>
/// After every test, the process-wide state that decides which language a text is read in goes back to a new run's:
/// an empty preference store, the machine's device language and the shipped language tables. Without it a test that
/// is not a <see cref="ClientWorld"/> reads the preferences an earlier test left (a stored "fr_FR" turned its English
/// expectations French), depending on the order the tests happened to run in.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshGlobals : BeforeAfterTestAttribute
{
    private static readonly SystemLanguage DeviceLanguage = Application.Current.SystemLanguage;

    public override void After(MethodInfo methodUnderTest)
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        Application.Current.SystemLanguage = DeviceLanguage;
        LocalizationManager.UseTerms(null);
    }
}
