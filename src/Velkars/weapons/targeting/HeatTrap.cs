using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Weapons;

/// <summary>The side of a target in battle.</summary>
public interface ITeamProvider
{
    int Team { get; }
}

/// <summary>
/// A vehicle's flares. So far it holds the level values of its definition row and whether a flare burns;
/// launching and decoying missiles come with the targeting work.
/// </summary>
public class HeatTrap : Behaviour
{
    public string itemId = "";
    public int level;
    public int maxAmmo;
    public float charges;
    public float cooldown;
    public float damageResist;

    /// <summary>A flare is burning: incoming damage is reduced by <see cref="damageResist"/>.</summary>
    public bool IsActive;

    /// <summary>Metres by which a decoyed missile's aim point may move.</summary>
    public float maxDistance = 50f;

    /// <summary>Homing projectiles flying at this vehicle.</summary>
    public readonly List<Projectiles.WeapBullet> IncomingBullets = new();

    public void RegisterBullet(Projectiles.WeapBullet bullet)
    {
        if (!IncomingBullets.Contains(bullet)) IncomingBullets.Add(bullet);
    }

    public void UnregisterBullet(Projectiles.WeapBullet bullet) => IncomingBullets.Remove(bullet);

    public event Action<ItemClass, string>? onParameteresChanged;

    /// <summary>
    /// Takes the prototype's template values, then the level row of <paramref name="id"/>; an id without a
    /// row keeps the prototype's values.
    /// </summary>
    public void Initialize(HeatTrap? prototype, string? id, int trapLevel)
    {
        if (prototype != null && !ReferenceEquals(prototype, this))
            (maxAmmo, charges, cooldown, damageResist) = (prototype.maxAmmo, prototype.charges, prototype.cooldown, prototype.damageResist);
        var row = string.IsNullOrEmpty(id) ? null : DefinitionsContainer.instance?.data.trapsData.FirstOrDefault(t => t.id == id && t.level == trapLevel);
        if (row == null)
            return;
        itemId = row.id;
        level = trapLevel;
        maxAmmo = (int)row.ammo;
        charges = row.charges;
        cooldown = row.cooldown;
        damageResist = row.damageResist;
        onParameteresChanged?.Invoke(ItemClass.ABILITY, row.id);
    }
}
