using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>The nation table: each nation's flag by its type.</summary>
public class KR_NationBehaviour : Behaviour
{
    public List<Nation> NationList = new();
    private readonly Dictionary<NationType, Nation> _nationDictionary = new();

    /// <summary>Fills the table; a repeated nation is logged and skipped, the entries after it still count.</summary>
    protected override void Awake()
    {
        _nationDictionary.Clear();
        foreach (Nation nation in NationList)
        {
            if (!_nationDictionary.TryAdd(nation.NationType, nation))
                Log.Warning("The nation table lists " + nation.NationType + " twice; the first entry is kept");
        }
    }

    public Nation? GetNation(NationType type) => _nationDictionary.GetValueOrDefault(type);

    /// <summary>Puts a nation table with these entries on the object (filled when it wakes).</summary>
    public static KR_NationBehaviour Place(GameObject host, List<Nation> nations)
    {
        bool active = host.ActiveSelf;
        host.SetActive(false);
        var table = host.AddComponent<KR_NationBehaviour>();
        table.NationList = nations;
        host.SetActive(active);
        return table;
    }

    /// <summary>Every nation with a flag drawn in code.</summary>
    public static List<Nation> DrawnFlags() =>
        Enum.GetValues<NationType>().Select(t => new Nation { NationType = t, NationIco = NationFlags.Draw(t) }).ToList();
}
