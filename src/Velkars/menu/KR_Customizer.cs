using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Menu;

/// <summary>The hangar's customiser; the vehicle uses it to find catalogue templates by object name.</summary>
public class KR_Customizer
{
    private static KR_Customizer? _instance;

    public static KR_Customizer instance
    {
        get => _instance ??= new KR_Customizer();
        set => _instance = value;
    }

    /// <summary>Where the hangar preview stands (set by the hangar).</summary>
    public System.Numerics.Vector3 DefaultAircraftPosition;
    public System.Numerics.Vector3 DefaultAircraftRotation;

    public System.Numerics.Vector3 GetDefaultAircraftPosition() => DefaultAircraftPosition;
    public System.Numerics.Vector3 GetDefaultAircraftRotation() => DefaultAircraftRotation;

    /// <summary>
    /// Puts the player state's equipped set into the catalogue's loadout slots (ship, primary, secondary, ability,
    /// camouflage), so that what the menu shows is what battles fly; without a player state, the design data's
    /// default equipment. An unreadable slot stays as it was.
    /// </summary>
    public void LoadLastEquip()
    {
        KR_LodoutData lodout = KR_LodoutData.instance;
        foreach (ItemClass itemClass in ItemClasses.All)
        {
            if (lodout.GetItemById(EquippedId(ItemClasses.ToEquipType(itemClass))) is not { } template)
                continue;
            switch (itemClass)
            {
                case ItemClass.SHIP: lodout.SaveShip(template); break;
                case ItemClass.PRIMARYWEAPON: lodout.SavePrimaryWeapon(template); break;
                case ItemClass.SECONDARYWEAPON: lodout.SaveSecondaryWeapon(template); break;
                case ItemClass.ABILITY: lodout.SaveAbility(template); break;
                case ItemClass.COLOR: lodout.SaveMaterial(template); break;
            }
        }
    }

    /// <summary>
    /// The equipped item of a slot in the player state; without a player state (a scene opened on its own) the
    /// design data's default, the built-in one when no design data is loaded. Empty when the slot has no default.
    /// </summary>
    public static string EquippedId(EquipTypes slot)
    {
        var equip = ContainerHolder.Container.Resolve<CurrentEquipModule>();
        try
        {
            if (equip != null)
                return equip.GetEquipped(slot);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning(e.Message);
            return "";
        }
        Definitions defaults = ContainerHolder.Container.Resolve<Definitions>() ?? (_builtIn ??= BuiltInDefinitions.Load());
        return defaults.DefaultStateEquipments.FirstOrDefault(d => d.Type == slot)?.ItemId ?? "";
    }

    private static Definitions? _builtIn;

    /// <summary>True when the shown loadout can start a battle; otherwise the equipped set is put back and false.</summary>
    public bool CheckPlayerInventory()
    {
        if (KR_LodoutData.instance.CanStartBattle())
            return true;
        LoadLastEquip();
        return false;
    }

    /// <summary>The catalogue template whose object name equals <paramref name="name"/>, or none.</summary>
    public GameObject? GetItemFromClass(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return KR_LodoutData.instance.Items.FirstOrDefault(g => g.Name == name);
    }
}
