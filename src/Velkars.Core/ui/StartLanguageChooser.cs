using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.UI;

/// <summary>
/// Picks the language on a start without a stored choice, two frames after it starts: the stored choice when
/// there is one; otherwise, with <see cref="_autoSelectLanguage"/>, the device language (Belarusian, Russian and
/// Ukrainian give "Russian", Japanese "Japan", any other its English name), else <see cref="StartLanguage"/>.
/// The automatic choice is not stored, so it is made again on every start without a stored choice; the log calls
/// it the first start only on the device's first start (the device preference "StartLanguageChosen" is stored
/// then, and only tells later starts apart).
/// </summary>
public class StartLanguageChooser : Behaviour
{
    public const string NoLanguage = "No langugage: ";
    public const string FirstStartLog = "First start: the device language gives the texts in ";
    public const string DeviceLanguageLog = "Language: no stored choice, the device language gives the texts in ";

    public const string ChosenOnceKey = "StartLanguageChosen";

    public bool _autoSelectLanguage = true;
    public SystemLanguage StartLanguage = SystemLanguage.English;

    protected override void Start() => StartRoutine(ChooseLater());

    private IEnumerator ChooseLater()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        Choose();
    }

    public void Choose()
    {
        if (PlayerPrefs.HasKey(LocalizationManager.LanguagePrefKey))
        {
            LocalizationManager.CurrentLanguage = PlayerPrefs.GetString(LocalizationManager.LanguagePrefKey);
            return;
        }
        if (!_autoSelectLanguage)
        {
            string name = StartLanguage.ToString();
            if (LocalizationManager.HasLanguage(name))
                LocalizationManager.CurrentLanguage = name;
            else
                Log.Error(NoLanguage + name);
            return;
        }
        string chosen = DeviceLanguageName(Application.SystemLanguage);
        bool first = !PlayerPrefs.HasKey(ChosenOnceKey);
        if (first)
            PlayerPrefs.SetInt(ChosenOnceKey, 1);
        Log.Info((first ? FirstStartLog : DeviceLanguageLog) + chosen);
        LocalizationManager.CurrentLanguage = chosen;
    }

    /// <summary>The language name a device language stands for.</summary>
    public static string DeviceLanguageName(SystemLanguage language) => language switch
    {
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => "Russian",
        SystemLanguage.Japanese => "Japan",
        _ => language.ToString(),
    };
}
