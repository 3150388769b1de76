using System.Globalization;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The player's display name: "Player" + a number from 1 to 9998 for a new profile, renames (the first free, every
/// later one paid in hard currency), the rename after a games-service or social sign-in while no own rename was
/// made, and the two session counters kept in the synced preferences.
/// </summary>
public class PlayerIdentityModule : SharedLogicModule<PlayerIdentityState>
{
    /// <summary>Longest name in UTF-16 code units; the rename dialog uses the same limit.</summary>
    public const int MaxNameLength = 16;
    public const string DefaultNamePrefix = "Player";
    public const string ChangeNameCostSetting = "changeNameCost";
    public const int DefaultChangeNameCost = 500;
    private const string SESSION_NUMBER_KEY = "sessions_count";
    private const string FB_SESSION_NUMBER_KEY = "fb_sessions_count";

    /// <summary>After a command that changed the name, with the new name.</summary>
    public readonly ScheduledAction<string> onNameChanged;

    [Dependency("VelkarsSettings")] private List<Settings> _settings;
    [Dependency] private MoneyModule _moneyModule = null!;
    [Dependency] private RandomModule _randomModule = null!;
    [Dependency] private PlayerPrefsModule _prefsModule = null!;

    public PlayerIdentityModule()
    {
        _settings = new List<Settings>();
        onNameChanged = new ScheduledAction<string>(ScheduledActionCaller);
    }

    /// <summary>A new profile's name; the draw advances the random seed once.</summary>
    public override void MakeDefaultState()
    {
        base.MakeDefaultState();
        var n = _randomModule.RandomInt(9998) + 1;
        State.playerName = DefaultNamePrefix + n.ToString(CultureInfo.InvariantCulture);
    }

    public string? GetName() => State.playerName;

    public bool WasBought() => State.wasBought;

    /// <summary>Hard-currency price of the next rename: 0 before the first, then "changeNameCost" rounded half to even.</summary>
    public int GetCost()
    {
        if (!State.wasBought) return 0;
        var row = _settings?.FirstOrDefault(s => s.id == ChangeNameCostSetting);
        return row == null ? DefaultChangeNameCost : TamskMathf.RoundToInt(row.value);
    }

    public int SessionNumber() => _prefsModule.GetInt(SESSION_NUMBER_KEY, 0);

    public int FacebookSessionNumber() => _prefsModule.GetInt(FB_SESSION_NUMBER_KEY, 0);

    /// <summary>Whether a name fits the length limit (the rename dialog's check).</summary>
    public static bool FitsLength(string? name) => name != null && name.Length <= MaxNameLength;

    /// <summary>Cuts the name to <see cref="MaxNameLength"/> code units (profile migration).</summary>
    public void ClampNameLength()
    {
        var name = State.playerName;
        if (!string.IsNullOrEmpty(name) && name.Length > MaxNameLength) State.playerName = name[..MaxNameLength];
    }

    /// <summary>Makes the next rename free again; no event.</summary>
    public void GivePlayerFreeNameChange() => State.wasBought = false;

    /// <summary>
    /// Renames: free the first time, then paid with <see cref="GetCost"/> hard currency; false (nothing changed, no
    /// event) when the payment is refused. The name is taken as given: length is the dialog's business.
    /// </summary>
    [SharedCommand]
    internal bool ChangeName(string name)
    {
        if (State.wasBought && !_moneyModule.SpendHard(GetCost())) return false;
        State.playerName = name;
        State.wasBought = true;
        onNameChanged.Schedule(name);
        return true;
    }

    /// <summary>Takes the signed-in account's name while the player has made no rename of their own.</summary>
    [SharedCommand]
    internal void ChangeNameBySocialNetwork(string name)
    {
        if (State.wasBought) return;
        State.playerName = name;
        onNameChanged.Schedule(name);
    }
}
