/*
 * Clones an entry template under a parent for each cost and keeps the resulting items so that
 * Clear can destroy them. Repeated spawns extend the row, so a caller that wants a fresh one calls
 * Clear first. Missing references are reported at Start and again on each spawn, which then adds
 * nothing.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>A row of currency amounts built from costs, each entry with the colour table's small icon.</summary>
public class CurrencyContainer : Behaviour
{
    public GameObject? entryTemplate;
    public Transform? parentToSpawn;
    private readonly List<UICurrencyItem> _entries = new();

    public IReadOnlyList<UICurrencyItem> Entries => _entries;

    protected override void Start() => TestRefs();

    public void TestRefs()
    {
        if (entryTemplate == null)
            HVTesting.AssertNull(this, entryTemplate);
        if (parentToSpawn == null)
            HVTesting.AssertNull(this, parentToSpawn);
    }

    /// <summary>Appends one entry per cost, in order.</summary>
    public void SpawnCurrencyCollection(IEnumerable<CurrencyCost> costs)
    {
        if (entryTemplate == null || parentToSpawn == null)
        {
            TestRefs();
            return;
        }
        foreach (CurrencyCost cost in costs)
        {
            GameObject go = Instantiate(entryTemplate, parentToSpawn);
            go.SetActive(true);
            UICurrencyItem? entry = go.GetComponent<UICurrencyItem>();
            // A clone without the item component is destroyed and skipped, and the remaining costs
            // are still spawned.
            if (entry == null)
            {
                Log.Error("The currency entry template has no currency item");
                Destroy(go);
                continue;
            }
            CurrencyColorHolder? row = RareColorHolder.Instance?.GetCurrencyHolderByType(cost.Type);
            if (row == null)
                Log.Error("The colour table has no row for the currency " + cost.Type);
            // A currency without a colour row is logged but still shows its amount, with a null
            // icon.
            entry.Initialize(row?.SmallIcon, cost.Cost.ToString(CultureInfo.InvariantCulture));
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        foreach (UICurrencyItem entry in _entries)
        {
            // An entry may already have been destroyed elsewhere, for example with its parent, so
            // only live ones are destroyed here.
            if (entry != null && entry.IsAlive)
                DestroyImmediate(entry.GameObject);
        }
        _entries.Clear();
    }
}
