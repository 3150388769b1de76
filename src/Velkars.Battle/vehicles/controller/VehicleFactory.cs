using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.Records;

namespace Velkars.Vehicles;

/// <summary>
/// Loadout records and vehicles made from them. A record names each item by its catalogue object name, id and
/// level; a network vehicle receives it serialized as the first element of its instantiation data, an offline
/// vehicle gets it through <see cref="Spawn"/>.
/// </summary>
public static class VehicleFactory
{
    /// <summary>The player's vehicle template (an edition may replace it before start-up).</summary>
    private static readonly WorldLocal<string> PlayerTemplateSlot = new(static () => Content.VehicleContent.PlayerTemplate, heldByHost: true);
    public static string PlayerTemplate { get => PlayerTemplateSlot.Value; set => PlayerTemplateSlot.Value = value; }
    private static readonly WorldLocal<string> BotTemplateSlot = new(static () => Content.VehicleContent.BotTemplate, heldByHost: true);
    public static string BotTemplate { get => BotTemplateSlot.Value; set => BotTemplateSlot.Value = value; }

    /// <summary>One slot of a record: the catalogue item of that id (its object name) at the level; an empty slot for no id.</summary>
    public static ItemInfo Slot(string? id, int level)
    {
        if (string.IsNullOrEmpty(id)) return default;
        var item = KR_LodoutData.instance.GetItemById(id);
        if (item == null)
        {
            Log.Error("No catalogue item with id " + id);
            return default;
        }
        return new ItemInfo(item.Name, id, level);
    }

    /// <summary>A record from the hangar's choices: item ids and levels of the five slots.</summary>
    public static VehShipInstantiationData Loadout(string plane, int planeLevel, string? primary, int primaryLevel,
        string? secondary, int secondaryLevel, string? camo, int camoLevel, string? trap, int trapLevel, int team = 0) => new()
    {
        plane = Slot(plane, planeLevel),
        primary = Slot(primary, primaryLevel),
        secondary = Slot(secondary, secondaryLevel),
        planeMaterial = Slot(camo, camoLevel),
        trap = Slot(trap, trapLevel),
        team = team,
    };

    /// <summary>A record from the equipped items (e.g. the equipment module's <c>GetEquipped</c>) and the owned levels.</summary>
    public static VehShipInstantiationData FromEquipment(Func<EquipTypes, string?> equipped, Func<string, int> levelOf, int team = 0)
    {
        ItemInfo S(EquipTypes slot) => equipped(slot) is { Length: > 0 } id ? Slot(id, levelOf(id)) : default;
        return new VehShipInstantiationData
        {
            plane = S(EquipTypes.Plane),
            primary = S(EquipTypes.Cannon),
            secondary = S(EquipTypes.Missle),
            planeMaterial = S(EquipTypes.Camo),
            trap = S(EquipTypes.Flare),
            team = team,
        };
    }

    /// <summary>The instantiation data of a network vehicle: the serialized record first.</summary>
    public static object?[] InstantiationData(VehShipInstantiationData record) => [Serializer.Serialize(record)];

    /// <summary>An offline vehicle from a template, built from the record before it starts; null without the template.</summary>
    public static VehShip? Spawn(string template, VehShipInstantiationData record, Vector3 position, Quaternion rotation)
    {
        var go = Templates.Instantiate(template, position, rotation);
        var vehicle = go?.GetComponent<VehShip>();
        if (vehicle == null)
        {
            Log.Error("No vehicle template " + template);
            if (go != null) EngineObject.Destroy(go);
            return null;
        }
        vehicle.ApplyLoadout(record);
        return vehicle;
    }
}
