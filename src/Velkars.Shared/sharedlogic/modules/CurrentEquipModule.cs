using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.SharedLogic.Modules;

/// <summary>
/// The owned item in each equipment slot; an empty slot resolves to the design default of the page
/// "DefaultStateEquipment". The missile slot holds a missile or a laser; the laser slot itself is never used.
/// </summary>
public class CurrentEquipModule : SharedLogicModule<CurrentEquipModuleState>
{
    public const string MissingDefaultMessage = "Can't find default equipment for EquipType ";

    [Dependency] private PropertyModule _propertyModule = null!;
    [Dependency] private List<PlaneInfo> planesData = null!;
    [Dependency] private List<MissleInfo> misslesData = null!;
    [Dependency] private List<LaserInfo> lasersData = null!;
    [Dependency] private List<CannonInfo> cannonsData = null!;
    [Dependency] private List<CamouflageInfo> camouflageData = null!;
    [Dependency] private List<TrapInfo> trapsData = null!;
    [Dependency] private List<DefaultStateEquipment> _defaultStateEquipment = null!;
    [Dependency] private Dictionary<string, DefaultStateEquipment> _defaultStateEquipmentDict = null!;

    /// <summary>The default rows in page order.</summary>
    public IReadOnlyList<DefaultStateEquipment> DefaultEquipment => _defaultStateEquipment ?? [];

    /// <summary>
    /// The item in the slot: the chosen one, else the slot's default. The laser slot is always empty. A slot
    /// without a default row is a design fault: <see cref="KeyNotFoundException"/> with the slot name.
    /// </summary>
    public string GetEquipped(EquipTypes equipType)
    {
        var name = equipType.ToString();
        if (_defaultStateEquipmentDict == null || !_defaultStateEquipmentDict.TryGetValue(name, out var row))
            throw new KeyNotFoundException(MissingDefaultMessage + name);
        string? chosen = equipType switch
        {
            EquipTypes.Plane => State.planeId,
            EquipTypes.Cannon => State.cannonId,
            EquipTypes.Missle => State.missileId,
            EquipTypes.Camo => State.camoId,
            EquipTypes.Flare => State.flareId,
            _ => null,
        };
        if ((int)equipType > (int)EquipTypes.Flare) return string.Empty;
        return string.IsNullOrEmpty(chosen) ? row.ItemId : chosen;
    }

    private static bool Has<T>(List<T>? rows, string id) where T : Info => rows != null && rows.Exists(r => r.id == id);

    /// <summary>
    /// Puts an owned item into a slot. An id of another slot's kind leaves the slot at its current item (writing
    /// the default id into an empty slot); unowned items and empty ids do nothing.
    /// </summary>
    [SharedCommand]
    internal void EquipItem(EquipTypes equipType, string id)
    {
        if (string.IsNullOrEmpty(id) || !_propertyModule.IsPropertyOwned(id)) return;
        switch (equipType)
        {
            case EquipTypes.Plane:
                State.planeId = Has(planesData, id) ? id : GetEquipped(EquipTypes.Plane);
                break;
            case EquipTypes.Cannon:
                State.cannonId = Has(cannonsData, id) ? id : GetEquipped(EquipTypes.Cannon);
                break;
            case EquipTypes.Missle:
                State.missileId = Has(misslesData, id) || Has(lasersData, id) ? id : GetEquipped(EquipTypes.Missle);
                break;
            case EquipTypes.Camo:
                State.camoId = Has(camouflageData, id) ? id : GetEquipped(EquipTypes.Camo);
                break;
            case EquipTypes.Flare:
                State.flareId = Has(trapsData, id) ? id : GetEquipped(EquipTypes.Flare);
                break;
        }
    }
}
