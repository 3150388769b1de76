using System.Globalization;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Vehicles;

/// <summary>
/// A diagnostic on a vehicle: records every damage the vehicle reports and, when its health dies, writes to the log
/// who hit it with what, how often and for how much in all, then starts a new record.
/// </summary>
public class DamageStatistic : Behaviour
{
    public const string UnknownDamager = "N/A";

    /// <summary>One recorded damage.</summary>
    public record LogEntry(string DamagerName, float Amount, string WeaponName);

    public FireableObjects? _fireableObjects;
    public VehShip? _vehShip;
    [NonSerialized] private readonly List<LogEntry> _log = new();
    [NonSerialized] private StringBuilder? _reportText;

    /// <summary>The last report, none before the first death.</summary>
    public string? ReportText => _reportText?.ToString();

    public IReadOnlyList<LogEntry> Entries => _log;

    protected override void Start()
    {
        if (_vehShip != null) _vehShip.OnDamageReceived += OnDamage;
        if (_fireableObjects != null) _fireableObjects.onDeath += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (_vehShip != null) _vehShip.OnDamageReceived -= OnDamage;
        if (_fireableObjects != null) _fireableObjects.onDeath -= OnDeath;
    }

    /// <summary>The nickname of the damager's network owner, else "N/A" (bots, objects without an owner).</summary>
    public static string DamagerName(GameObject? damager) =>
        damager != null && damager.GetComponent<NetworkView>()?.Owner is { } owner ? owner.NickName : UnknownDamager;

    public void OnDamage(GameObject? damager, float amount, string weaponName) =>
        _log.Add(new LogEntry(DamagerName(damager), amount, weaponName));

    public void OnDeath()
    {
        _reportText = new StringBuilder().Append(Report(_log));
        // A death without a hit (a crash) has nothing to tell, and the report's last line break is the log line's own.
        if (_reportText.Length > 0)
            Log.Info(_reportText.ToString().TrimEnd('\n'));
        _log.Clear();
    }

    /// <summary>
    /// The report: per damager (in order of first hit) a line "NAME:", then per weapon (in order of first use)
    /// "   WEAPON hits: N total damage: D" with D rounded to a whole number, halves to even.
    /// </summary>
    public static string Report(IEnumerable<LogEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var damager in entries.GroupBy(e => e.DamagerName))
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}:\n", damager.Key);
            foreach (var weapon in damager.GroupBy(e => e.WeaponName))
            {
                double total = Math.Round(weapon.Sum(e => (double)e.Amount), MidpointRounding.ToEven);
                text.AppendFormat(CultureInfo.InvariantCulture, "   {0} hits: {1} total damage: {2}\n", weapon.Key, weapon.Count(), total);
            }
        }
        return text.ToString();
    }
}
