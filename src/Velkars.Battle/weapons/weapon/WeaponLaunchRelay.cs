using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Weapons;

/// <summary>
/// Carries launches of the local player's missile and special weapons to the other players' copies of the vehicle:
/// one "OnUseWeaponMP" call per launch with the target's view id (−1 for none) and the weapon class; the copy
/// launches its current secondary weapon (SECONDARY, LASER) or its ability weapon once.
/// </summary>
public class WeaponLaunchRelay : Behaviour
{
    public const string UseWeaponCall = "OnUseWeaponMP";

    /// <summary>The copy's ability weapon, launched for the other classes.</summary>
    public VehWeapon? AbilityWeapon;

    /// <summary>Puts a relay on the weapon's vehicle (once) and hooks the weapon's launch notice to it.</summary>
    public static void Attach(VehWeapon weapon)
    {
        if (weapon.Vehicle is not { } vehicle) return;
        var relay = vehicle.GetComponent<WeaponLaunchRelay>() ?? vehicle.GameObject.AddComponent<WeaponLaunchRelay>();
        weapon.LaunchNotice = relay.OnUseWeapon;
    }

    /// <summary>A launch of <paramref name="weapon"/>: the local player's vehicle tells the other players once.</summary>
    public void OnUseWeapon(VehWeapon weapon, VehicelTargetibles? target)
    {
        var vehicle = weapon.Vehicle;
        if (vehicle == null || !vehicle._isGlobalPlayer || vehicle.View is not { Session: not null } view) return;
        int targetId = target?.TargetObject?.GetComponent<NetworkView>()?.ViewId ?? -1;
        view.Rpc(UseWeaponCall, RpcTarget.Others, targetId, (int)weapon.Classification);
    }

    /// <summary>A launch announced by the vehicle's owner; calls from any other player are ignored.</summary>
    [RemoteCall]
    public void OnUseWeaponMP(int targetViewId, int weaponClass, NetworkMessageInfo info)
    {
        var vehicle = GetComponent<VehShip>();
        if (vehicle == null) return;
        if (vehicle.View is { } view && info.SenderActor != view.OwnerActorNr)
        {
            Log.Warning($"{UseWeaponCall} on '{vehicle.Name}' from player {info.SenderActor}, not its owner: ignored");
            return;
        }
        var cls = (WeaponClassification)weaponClass;
        var weapon = cls is WeaponClassification.SECONDARY or WeaponClassification.LASER
            ? (vehicle._secondaryWeapons.Length > 0 ? vehicle._secondaryWeapons[0] : null)
            : AbilityWeapon;
        if (weapon == null) return;
        var target = targetViewId < 0 ? null : NetworkView.Find(targetViewId)?.GameObject;
        weapon.Weapon_ForceLauch(target);
    }
}
