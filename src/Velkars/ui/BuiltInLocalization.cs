/*
 * Looks up interface texts in a fixed in-memory table and fills in their placeholders. Format
 * takes its pattern from Get, so a missing text shows up as its key on either path instead of
 * failing. The current locale is only stored and announced through an event; lookups do not
 * consult it, so the texts stay English whatever is set.
 */
using System.Globalization;

namespace Velkars.UI;

/// <summary>
/// English texts for the few keys start-up needs, until the game's localisation service is registered. An
/// unknown key gives the key itself; a format that does not fit its arguments gives the key too.
/// </summary>
public sealed class BuiltInLocalization : ILocalization
{
    public const string DefaultLanguage = "en_US";

    /// <summary>
    /// Keys match by exact ordinal comparison, so "ok" does not find "OK". The numbered
    /// placeholders must agree with the order of the arguments passed to Format: "ms_short" with 3
    /// and 7 gives "3m 07s", because 00 pads the second number to two digits.
    /// </summary>
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal)
    {
        ["ms_short"] = "{0}m {1:00}s",
        ["hm_short"] = "{0}h {1:00}m",
        ["OK"] = "OK",
        ["NewPermisions_header"] = "Permission needed",
        ["NewPermisions_text"] = "The game needs to write to the device's storage to keep your progress.",
        ["NewPermisions_denied_header"] = "Permission denied",
        ["NewPermisions_denied_text"] = "Without this permission the game cannot keep your progress.",
        ["NewPermisions_dontask_text"] = "Please allow storage access in the application's settings.",
        ["NewPermisions_denied_close"] = "Quit",
        ["NewPermisions_denied_retry"] = "Retry",
        ["NewPermisions_dontask_open"] = "Settings",
        ["SaveConflictCaption"] = "Choose your progress",
        ["SaveConflictCloudVsDevice"] = "This device holds progress with {0} experience, the server holds progress with {1} experience. Which one do you want to keep?",
        ["SaveConflictChoseDevice"] = "This device",
        ["SaveConflictChoseCloud"] = "Server",
        ["SystemErrorException"] = "Error",
        ["SystemServerErrorProcessingRequest"] = "Server error",
        ["SystemServerErrorWrongSession"] = "Your progress is in use on another device. Please restart the game.",
        ["SystemServerMaintenanceCaption"] = "Maintenance",
        ["SystemServerMaintenanceDescription"] = "The server is under maintenance. Please come back later.",
        ["SystemErrorNoServerResponse"] = "No answer from the server",
        ["SystemErrorHashMismatch"] = "Progress out of step",
        ["SystemErrorHashMismatchDescription"] = "Your progress differs from the server's copy. Please restart the game.",
        ["SystemErrorWrongVersionCaption"] = "Update needed",
        ["SystemErrorWrongVersionAndroid"] = "A newer version of the game is available. Please update to keep playing.",
        ["SystemErrorWrongVersionIos"] = "A newer version of the game is available. Please update to keep playing.",
        ["SystemErrorWrongVersionUpdate"] = "Update",
        ["SystemConnectionProblemCaption"] = "Connection problem",
        ["SystemConnectionProblemDescription"] = "The server cannot be reached. The game keeps trying.",
        ["SystemConnectionProblemRetry"] = "Retry",
        ["SystemDefinitionsUpdateCaption"] = "Game data updated",
        ["SystemDefinitionsUpdateDescription"] = "New game data has arrived. Please restart the game to use it.",
        ["SystemMaintenanceBeginsIn"] = "Maintenance begins in {0}",
        ["..."] = "...",
        ["Agreement_header"] = "Terms of use",
        ["Agreement_text"] = "Velkars keeps your progress on this device and, when you play online, sends your game actions to the game's server. By playing you accept the terms of use and the privacy policy.",
        ["Agreement_accept"] = "Accept",
        ["Loading_tip_menu_1"] = "Upgrade your aircraft in the hangar to climb faster and turn tighter.",
        ["Loading_tip_menu_2"] = "Daily rewards grow every day you come back in a row.",
        ["Loading_tip_menu_3"] = "Flares spoil a missile's lock: drop them when the warning sounds.",
        ["Loading_tip_menu_4"] = "Win league matches to earn a season chest.",
        ["Loading_tip_battle_1"] = "Stay above your enemy: height is speed you can spend.",
        ["Loading_tip_battle_2"] = "Missiles need a lock; guns only need you close behind.",
        ["Loading_tip_battle_3"] = "A damaged aircraft is repaired when it respawns.",
        ["Loading_tip_raid_1"] = "Destroy the headquarters' turrets before you attack the headquarters.",
        ["Loading_tip_raid_2"] = "Raid tickets come back with time.",
    };

    private string _currentLocale = DefaultLanguage;

    /// <summary>
    /// Starts with an empty handler, so the setter can raise it without a null check when nobody
    /// has subscribed.
    /// </summary>
    public event Action OnChangeLocale = () => { };

    public string CurrentLocale
    {
        get => _currentLocale;
        // Takes a value without checking it against Languages, and raises the event on each
        // assignment, even when the locale stays the same.
        set
        {
            // Stored before the event is raised, so a handler that reads CurrentLocale already
            // sees the new value.
            _currentLocale = value;
            OnChangeLocale();
        }
    }

    /// <summary>
    /// Builds a new list on each read, so a caller that edits the result does not change later
    /// reads.
    /// </summary>
    public List<string> Languages => new() { DefaultLanguage };

    /// <summary>
    /// The empty check comes first because a dictionary lookup with a null key throws; a null or
    /// empty key is returned as it came.
    /// </summary>
    public string Get(string key) =>
        !string.IsNullOrEmpty(key) && _texts.TryGetValue(key, out string? text) ? text : key;

    public string Format(string key, params object[] args)
    {
        try
        {
            // The invariant culture keeps number formatting independent of the device's regional
            // settings. Surplus arguments are ignored, but too few raise FormatException:
            // "hm_short" with only 2 has nothing for {1}, so the caller gets "hm_short" back.
            return string.Format(CultureInfo.InvariantCulture, Get(key), args);
        }
        catch (FormatException)
        {
            return key;
        }
    }
}
