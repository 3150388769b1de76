using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

// Damage entry points, death and respawn as far as the vehicle core needs them. The room path (the remote
// call to every client, the damager tally and the kill credit) and the rest of death and respawn (effects,
// spawn points, the respawn countdown) are added by the damage and respawn work on top of these.
public partial class VehShip
{
    /// <summary>
    /// The shooter's side of a hit: projectiles, lasers, the crash trigger and the ground impact call it on the
    /// shooter's vehicle. Both objects need a network view. Until the room path exists, the damage is applied
    /// here directly when this client controls the victim.
    /// </summary>
    public void NetworkDamageHim(GameObject? victimObject, float dmg, string weaponName, Vector3 hitPosition)
    {
        if (victimObject == null)
        {
            Log.Info("NetworkDamageHim: null");
            return;
        }
        var victimView = victimObject.GetComponent<NetworkView>();
        if (victimView == null)
        {
            Log.Info($"NetworkDamageHim: the enemy {victimObject.Name} has no network view");
            return;
        }
        if (View == null)
        {
            Log.Info($"NetworkDamageHim: own vehicle {Name} has no network view");
            return;
        }
        var victim = victimObject.GetComponent<VehShip>();
        if (victim == null || victim._ship == null || victim._ship.GetKrItem() == null || victim.Pilot == null && !victim.IsAIPlayer())
            return;
        if (!victim._isGlobalPlayer && victim._isNetPlayer)
            return;
        victim.ApplyDamageFromDamager(GameObject, dmg, weaponName);
    }

    /// <summary>
    /// The victim's side of a vehicle hit on the client that controls it: the damage rounded to a whole number
    /// (halves to even) goes to the health; <see cref="OnDamageReceived"/> reports the amount as received.
    /// True when the hit killed.
    /// </summary>
    public bool ApplyDamageFromDamager(GameObject? damager, float dmg, string weaponName)
    {
        float damage = Mathf.Round(dmg);
        ShakeCameraOnDamage(damage);
        if (damager != null)
            OnDamageReceived(damager, dmg, weaponName);
        if (_fireable == null)
            return false;
        bool killed = _fireable.AddDamage(GameObject, new FireableObjects.DamageOptions(damage, weaponName));
        if (killed && damager != null && !ReferenceEquals(damager, GameObject) && damager.GetComponent<VehShip>() is { } killer)
        {
            Killer = killer;
            killer._Optimize = false;
        }
        return killed;
    }

    /// <summary>Direct damage without remote calls (bot and turret projectiles): rounded to a whole number, no damager tally.</summary>
    public void ApplyDamageOffline(GameObject? damager, float damage, string weaponName)
    {
        _fireable?.AddDamage(null, new FireableObjects.DamageOptions(Mathf.Round(damage), weaponName));
        OnDamageReceived(damager, damage, weaponName);
    }

    /// <summary>Camera shake of a hit on a vehicle this client controls: medium below 100 damage, strong from 100.</summary>
    public virtual void ShakeCameraOnDamage(float dmg)
    {
        var shaker = Cameras.CameraShaker.instance;
        if (shaker == null)
            return;
        if (dmg < 100)
            shaker.Shake(Cameras.CameraShaker.ShakePower.medium, Cameras.CameraShaker.ShakeTime.medium, Cameras.CameraShaker.FovPower.none, true);
        else
            shaker.Shake(Cameras.CameraShaker.ShakePower.max, Cameras.CameraShaker.ShakeTime.high, Cameras.CameraShaker.FovPower.none, true);
    }

    /// <summary>Called by the health after every change: the damage tint and damage model follow the health (local player's vehicle).</summary>
    public void OnChangeHealth()
    {
        if (!_isGlobalPlayer || _fireable == null || _ship == null)
            return;
        _ship.UseDistructionModel_SetDamage(1f - _fireable.healthRate, false);
    }

    /// <summary>The receiver of the message "Death" that the health sends once per life.</summary>
    public void Death(string weaponName)
    {
        if (Vehicle_Death)
            return;
        Vehicle_Death = true;
        _vehicle_Death_timer = Vehicle_RespawnTimer;
        if (_shipCollision != null)
            _shipCollision.GameObject.SetActive(false);
        OnDeath(this);
    }

    /// <summary>
    /// Back to life: full health, a new life for kill credit, visible and hittable (own collider and crash
    /// trigger on). <paramref name="raise"/> also raises <see cref="OnRespawn"/>.
    /// </summary>
    public virtual void Respawn(bool raise)
    {
        Vehicle_Death = false;
        _vehicle_Death_timer = 0;
        _respawnedOnce = true;
        if (_fireable != null)
        {
            _fireable.SetMaxHealth();
            _fireable.RewardWasSended = false;
        }
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
        if (_enableControl)
            RenderStatus(true);
        else if (_shipCollision != null)
            _shipCollision.GameObject.SetActive(true);
        if (_ship != null) _ship.OnVehicleRespawn();
        if (_isGlobalPlayer)
            RespawnCamera();
        if (raise)
            OnRespawn(this);
    }

    /// <summary>Raises <see cref="OnKillAdded"/> for a kill credited through the network.</summary>
    protected void RaiseKillAdded(RoomPlayer? sender) => OnKillAdded(sender);

    /// <summary>Raises <see cref="OnKillCameraEnabled"/> when the local camera switches to the killer.</summary>
    protected void RaiseKillCameraEnabled() => OnKillCameraEnabled();
}
