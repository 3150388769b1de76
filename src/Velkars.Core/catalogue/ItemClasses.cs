using Velkars.Shared.Records;

namespace Velkars.Menu;

/// <summary>
/// The one table between the catalogue's item classes, their class texts and the player state's equipment
/// slots. The numberings differ for the last two classes: an ability is the <see cref="EquipTypes.Flare"/> slot, a
/// colour the <see cref="EquipTypes.Camo"/> slot.
/// </summary>
public static class ItemClasses
{
    private static readonly (ItemClass Class, string Text, EquipTypes Slot)[] Rows =
    {
        (ItemClass.SHIP, "Ship", EquipTypes.Plane),
        (ItemClass.PRIMARYWEAPON, "PrimaryWeapon", EquipTypes.Cannon),
        (ItemClass.SECONDARYWEAPON, "SecondaryWeapon", EquipTypes.Missle),
        (ItemClass.ABILITY, "Ability", EquipTypes.Flare),
        (ItemClass.COLOR, "Color", EquipTypes.Camo),
    };

    /// <summary>Every class in slot-reading order of the loadout: ship, primary, secondary, ability, colour.</summary>
    public static IEnumerable<ItemClass> All => Rows.Select(r => r.Class);

    public static EquipTypes ToEquipType(ItemClass itemClass) => Row(itemClass).Slot;

    public static ItemClass FromEquipType(EquipTypes slot)
    {
        foreach (var row in Rows)
            if (row.Slot == slot)
                return row.Class;
        throw new ArgumentOutOfRangeException(nameof(slot), slot, "no item class for this slot");
    }

    public static string ClassText(ItemClass itemClass) => Row(itemClass).Text;

    /// <summary>The class of a class text ("Ship", "PrimaryWeapon", ...); null for any other text.</summary>
    public static ItemClass? FromClassText(string? text)
    {
        foreach (var row in Rows)
            if (row.Text == text)
                return row.Class;
        return null;
    }

    private static (ItemClass Class, string Text, EquipTypes Slot) Row(ItemClass itemClass)
    {
        foreach (var row in Rows)
            if (row.Class == itemClass)
                return row;
        throw new ArgumentOutOfRangeException(nameof(itemClass), itemClass, "not an item class");
    }
}
