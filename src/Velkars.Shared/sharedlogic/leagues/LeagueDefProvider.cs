using System.Globalization;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.SharedLogic.Leagues;

/// <summary>The league tuning the league service runs on: leagues, division size, season length, coefficients and bot scores.</summary>
public interface ILeagueDefProvider
{
    bool IsValid { get; }
    int LeaguesAmount { get; }
    int LeagueDivisionSize { get; }
    float LeaguePreClosureTimeFactor { get; }
    float LeagueDivisionReserveSlots { get; }
    /// <summary>Season length in seconds.</summary>
    int LeagueCycleTime { get; }
    float GetDivisionUpCoeff(int leagueLvl);
    float GetDivisionDownCoeff(int leagueLvl);
    long GetBotMinPoints(int leagueLvl);
    long GetBotMaxPoints(int leagueLvl);
}

/// <summary>
/// Reads the league tuning from the design data: the league rows (one per league level) and the settings
/// "LeagueDivisionSize", "LeaguePreClosureTimeFactor", "LeagueDivisionReserveSlots" and "LeagueCycleTime".
/// Invalid input is only warned about; callers test <see cref="IsValid"/>. Shared by the client and the league service.
/// </summary>
public class LeagueDefProvider : ILeagueDefProvider
{
    public static readonly SharedLogicLogger Log = new(nameof(LeagueDefProvider));

    private readonly List<LeagueDef>? _leagueDefs;
    private readonly Dictionary<string, SettingDef>? _settingsDict;

    public LeagueDefProvider(List<LeagueDef>? leagueDefs, Dictionary<string, SettingDef>? settingsDict)
    {
        _leagueDefs = leagueDefs;
        _settingsDict = settingsDict;
        if (leagueDefs == null)
        {
            Log.Warning("LeagueDef not defined");
            return;
        }
        if (settingsDict == null)
        {
            Log.Warning("SettingDef dict not defined");
            return;
        }
        IsValid = LoadSettings();
        if (IsValid)
            LeaguesAmount = leagueDefs.Count;
    }

    public bool IsValid { get; }
    public int LeaguesAmount { get; }
    public int LeagueDivisionSize { get; private set; }
    public float LeaguePreClosureTimeFactor { get; private set; }
    public float LeagueDivisionReserveSlots { get; private set; }
    public int LeagueCycleTime { get; private set; }

    private bool LoadSettings()
    {
        if (!TryRead("LeagueDivisionSize", out int size)) return false;
        LeagueDivisionSize = size;
        if (!TryRead("LeaguePreClosureTimeFactor", out float closure)) return false;
        LeaguePreClosureTimeFactor = closure;
        if (!TryRead("LeagueDivisionReserveSlots", out float reserve)) return false;
        LeagueDivisionReserveSlots = reserve;
        if (!TryRead("LeagueCycleTime", out int cycle)) return false;
        LeagueCycleTime = cycle;
        return true;
    }

    private bool TryRead<T>(string id, out T value)
    {
        value = default!;
        if (!_settingsDict!.TryGetValue(id, out SettingDef? def))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Setting '{0}' not defined", id));
            return false;
        }
        value = SettingsModuleBase.Convert<T>(def);
        return true;
    }

    /// <summary>The row of the level; a level without a row is the caller's error.</summary>
    private LeagueDef Row(int leagueLvl) =>
        _leagueDefs!.FirstOrDefault(l => l.Level == leagueLvl) ?? throw new InvalidOperationException("No league row for level " + leagueLvl);

    public float GetDivisionUpCoeff(int leagueLvl) => IsValid ? Row(leagueLvl).UpCoeff : float.NaN;

    public float GetDivisionDownCoeff(int leagueLvl) => IsValid ? Row(leagueLvl).DownCoeff : float.NaN;

    public long GetBotMinPoints(int leagueLvl) => IsValid ? Row(leagueLvl).BotPointsMin : 0;

    public long GetBotMaxPoints(int leagueLvl) => IsValid ? Row(leagueLvl).BotPointsMax : 0;
}

/// <summary>
/// League level arithmetic: five consecutive levels form one league; within a league the division index runs from
/// 4 (its first level) down to 0 (its last), shown to players as 5 down to 1.
/// </summary>
public static class LeagueLevels
{
    public const int LevelsPerLeague = 5;

    public static int LeagueIndex(int level) => level / LevelsPerLeague;

    public static int DivisionIndex(int level) => LevelsPerLeague - 1 - level % LevelsPerLeague;

    /// <summary>The division number players see: 5 (lowest) to 1 (highest).</summary>
    public static int DivisionNumber(int level) => DivisionIndex(level) + 1;
}
