using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Menu;
using Velkars.Vehicles;
using Velkars.Links;

namespace Velkars.Weapons.Projectiles;

public partial class WeapBullet
{
    public const string WaterTag = "Water";

    /// <summary>The root transform of the shooter; hits on its own hierarchy are ignored.</summary>
    public Transform? OwnerRootTransform => Vehicle != null ? Vehicle.Transform.Root : VehicleTransform?.Root;

    public static Vector3 NearestPointOnFiniteLine(Vector3 start, Vector3 end, Vector3 point)
    {
        float length = Vector3.Distance(start, end);
        if (length <= 0) return start;
        var d = (end - start) / length;
        return start + d * Math.Clamp(Vector3.Dot(point - start, d), 0, length);
    }

    public static float LineToPointDistance(Vector3 start, Vector3 end, Vector3 point) =>
        Vector3.Distance(point, NearestPointOnFiniteLine(start, end, point));

    /// <summary>The hit test of one frame: proximity of a homing projectile to its target, else the segment just flown.</summary>
    public void CheckBulletHit()
    {
        var position = Transform.Position;
        if (_bulletGuidance && EngineObject.IsValid(target))
        {
            var aim = target.Position + _trapOffset;
            if (LineToPointDistance(_lastPosition, position, aim) < _bulletDistanceDetonateRadius)
            {
                // A flare moved the aim point: the missile bursts on the decoy and hurts its plane only when the
                // plane itself is inside the fuse radius (its blast still reaches whatever is near).
                if (_trapOffset != Vector3.Zero &&
                    LineToPointDistance(_lastPosition, position, target.Position) >= _bulletDistanceDetonateRadius)
                {
                    DetonateOnDecoy(position);
                    return;
                }
                var targetObject = target.GameObject;
                bool reached = LinecastTarget(position, target.Position, out var hit);
                if (reached || _isStationryTarget)
                    CheckHit(targetObject.GetComponent<FireableObjects>(), targetObject, reached ? hit.Point : target.Position);
                else
                {
                    Log.Error("Target is behind obstacle!");
                    CheckHit(null, targetObject, _lastPosition);
                }
                return;
            }
        }
        if (Linecast(_lastPosition, position, out var segmentHit) && segmentHit.Collider is { } collider)
        {
            var root = collider.Transform.Root.GameObject;
            var health = root.GetComponent<FireableObjects>() ?? collider.GameObject.GetComponent<FireableObjects>();
            CheckHit(health, root, segmentHit.Point);
            if (!GameObject.ActiveSelf) return;
        }
        _lastPosition = position;
    }

    /// <summary>Ends a decoyed missile where it is, with its burst and without a hit on its target.</summary>
    private void DetonateOnDecoy(Vector3 position)
    {
        if (_currentEffect == null && _BulletEndEffect != null)
            _currentEffect = GetEffect(_BulletEndEffect, position, Transform.Rotation);
        OnDestroyBullet();
    }

    private bool IsOwn(RaycastHit hit) => hit.Collider is { } c && OwnerRootTransform is { } owner && ReferenceEquals(c.Transform.Root, owner);

    /// <summary>The first hit of the segment that is not the shooter's, else a hit on water.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        foreach (var h in Physics.LinecastAll(from, to, LayerMaskUtils.AllButWaterMask))
            if (!IsOwn(h))
            {
                hit = h;
                return true;
            }
        float length = Vector3.Distance(from, to);
        if (length > 0 && Physics.Raycast(from, (to - from) / length, out hit, length, LayerMaskUtils.WaterMask))
            return true;
        hit = default;
        return false;
    }

    /// <summary>The segment toward the target, or the target itself when the projectile is already inside it.</summary>
    public bool LinecastTarget(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        foreach (var h in Physics.LinecastAll(from, to, LayerMaskUtils.AllButWaterMask))
            if (!IsOwn(h))
            {
                hit = h;
                return true;
            }
        hit = default;
        if (!EngineObject.IsValid(target)) return false;
        var targetRoot = target.Root;
        foreach (var c in Physics.OverlapSphere(Transform.Position, 0.2f))
            if (ReferenceEquals(c.Transform.Root, targetRoot))
            {
                hit.Point = Transform.Position;
                return true;
            }
        return false;
    }

    /// <summary>Damage to <paramref name="health"/> when there is one, then the hit effect and the end of the projectile.</summary>
    public void CheckHit(FireableObjects? health, GameObject? hitObject, Vector3 hitPosition)
    {
        if (health != null) AddDamage(health, hitObject, hitPosition);
        if (hitObject != null && _currentEffect == null)
        {
            ShowHitEffect(hitObject, health, hitPosition);
            OnDestroyBullet();
        }
    }

    /// <summary>The damage of one hit, decided on the shooter's client only: message, offline or network damage.</summary>
    public void AddDamage(FireableObjects health, GameObject? hitObject, Vector3 hitPosition)
    {
        if (Vehicle != null && !Vehicle._isGlobalPlayer && Vehicle._isNetPlayer) return;
        float damage = EngineRandom.Range(_bulletDamage[0], _bulletDamage[1]);
        if (Vehicle is { _isGlobalPlayer: true } && Weapon != null)
        {
            BattleAnalytics.Current.SendShotHitByWeapon(Weapon.Classification);
            BattleAnalytics.Current.SendDamageByWeapon(Weapon.Classification, (int)damage);
        }
        var damager = OwnerRootTransform?.GameObject;
        if (Vehicle == null && VehicleTransform?.Root.GameObject.GetComponent<Bots.VehicleAI>() is { } shooter)
        {
            // Every copy of an attack craft fires; only the copy that flies it strikes, and only carriers.
            if (shooter.IsMine && hitObject?.GetComponentInParent<Battle.Mothership>() is { } carrier)
                carrier.DamageMothership(damage);
            return;
        }
        // A carrier's health is worn down by the attack craft alone; other shots end on its hull.
        if (hitObject?.GetComponent<Battle.Mothership>() != null)
            return;
        // A room's attack craft takes damage on its owner's copy, through its own call.
        if (hitObject?.GetComponentInParent<Bots.VehicleAI>() is { } craft)
        {
            craft.DamageVehicle(damage);
            return;
        }
        if (hitObject == null || hitObject.GetComponent<NetworkView>() == null)
            health.GameObject.SendMessage("AddDamage", new FireableObjects.DamageOptions(damage, weaponName));
        else if (Vehicle == null || Vehicle.IsAIPlayer())
            hitObject.GetComponent<VehShip>()?.ApplyDamageOffline(damager, damage, weaponName);
        else
        {
            Vehicle.NetworkDamageHim(hitObject, damage, weaponName, hitPosition);
            Vehicle.HitHighlight(hitObject, damage);
        }
    }

    /// <summary>The one hit effect of a launch (water splash pointing up, else the end effect).</summary>
    public void ShowHitEffect(GameObject? hitObject, FireableObjects? health, Vector3 hitPosition)
    {
        if (Vehicle != null && Vehicle._isNetPlayer && !Vehicle._isGlobalPlayer && health != null) return;
        if (Burst == null) return;
        foreach (var b in Burst.ToArray())
            b.Burst = null;
        Burst = null;
        if (!RendererVisible) return;
        if (Vehicle == null || !Vehicle._isGlobalPlayer)
        {
            var local = EngineObject.IsValid(VehShip.GlobalPlayer) ? VehShip.GlobalPlayer : null;
            if (local == null || Vector3.Distance(local.Transform.Position, Transform.Position) > _distanceLimit) return;
        }
        string tag = hitObject?.Tag ?? "";
        if (_currentEffect != null || tag.Length == 0) return;
        _currentEffect = tag == WaterTag
            ? GetEffect(_BulletWaterEndEffect, hitPosition, Quat.Euler(-90, 0, 0))
            : GetEffect(_BulletEndEffect, hitPosition, Transform.Rotation);
    }

    /// <summary>Splash damage around the end point for the local player's projectiles: |1 − d/R| of a fresh draw,
    /// only to pilots in sight and not on the shooter's team.</summary>
    public void CheckRadiusDamage()
    {
        if (Vehicle == null || !Vehicle._isGlobalPlayer || RadiusDamageDistance <= 0) return;
        var position = Transform.Position;
        foreach (var victim in VehShip.AllPlayers.ToArray())
        {
            if (!EngineObject.IsValid(victim) || victim.Pilot == null || ReferenceEquals(victim.GameObject, GameObject) || !victim.IsAlive())
                continue;
            var victimObject = victim.GameObject;
            float dist = Vector3.Distance(position, victim.Transform.Position);
            if (dist > RadiusDamageDistance) continue;
            if (victimObject.GetComponent<NetworkView>() != null && victim.Team == Vehicle.Team) continue;
            var hitPoint = victim.Transform.Position;
            var toVictim = victim.Transform.Position - position;
            if (toVictim.LengthSquared() > 0 &&
                Physics.Raycast(position, Vector3.Normalize(toVictim), out var hit, float.PositiveInfinity, AllLayersExceptPlayerCollision))
            {
                if (!ReferenceEquals(hit.Collider?.GameObject, victimObject)) continue;
                hitPoint = hit.Point;
            }
            float damage = SplashShare(dist, RadiusDamageDistance) * EngineRandom.Range(_bulletDamage[0], _bulletDamage[1]);
            Vehicle.NetworkDamageHim(victimObject, damage, weaponName, hitPoint);
            Vehicle.HitHighlight(victimObject, damage);
        }
    }

    /// <summary>The share of a draw dealt at <paramref name="dist"/> from the centre: full at 0, none at the radius.</summary>
    public static float SplashShare(float dist, float radius) => MathF.Abs(1 - dist / radius);

    /// <summary>Releases the cluster parts, which share this projectile's damage when so set.</summary>
    public void UseSpewer()
    {
        if (SpewerBullet == null || SpewerCount < 1 || Weapon == null || SpewerBullet.GetComponent<WeapBullet>() is not { } template) return;
        string name = Weapon.GetComponent<KR_Item>()?.GetItemName() ?? "";
        for (int i = 0; i < SpewerCount; i++)
        {
            var go = template.id.Length > 0 ? ObjectsPoolsManager.instance?.bullets.Get(template.id) : null;
            if (go != null)
            {
                go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                go.SetActive(true);
            }
            else
            {
                go = Instantiate(SpewerBullet, Transform.Position, Transform.Rotation);
                go.SetActive(true);
            }
            if (go.GetComponent<WeapBullet>() is not { } part) continue;
            float d0 = AutoCalculateSpewerDamage ? _bulletDamage[0] / SpewerCount : part._bulletDamage[0];
            float d1 = AutoCalculateSpewerDamage ? _bulletDamage[1] / SpewerCount : part._bulletDamage[1];
            part.Burst = null;
            if (Vehicle != null) part.SetProjectileInfo(Vehicle, Weapon, _targetGo, d0, d1, name);
            else part.SetProjectileInfo(VehicleTransform, Weapon, _targetGo, d0, d1, name);
        }
    }
}
