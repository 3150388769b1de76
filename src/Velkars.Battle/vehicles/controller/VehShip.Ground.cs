using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// Solid ground: the movement step of a plane this client flies (the local player's or a bot) tests the way it
/// has just flown against the ground and the sites' buildings; a plane that would enter them stays where it was,
/// takes the crash damage of the crash trigger (once per contact) and bounces off the surface.
/// </summary>
public partial class VehShip
{
    /// <summary>Units kept between a plane's centre and a surface it touched: more than half an airframe.</summary>
    public const float GroundClearance = 3f;
    /// <summary>Seconds after a ground contact in which a further touch costs no more damage (one bounce, one bill).</summary>
    public const float GroundContactRepeat = 0.5f;
    /// <summary>How much of the surface's normal the bounced heading keeps at least (it leaves the surface).</summary>
    public const float BounceAway = 0.35f;

    [NonSerialized] private float _lastGroundContact = float.NegativeInfinity;

    /// <summary>Ground contacts of this vehicle since it was made (the battle measures read them).</summary>
    [NonSerialized] public int GroundContacts;

    /// <summary>
    /// Moves the vehicle from <paramref name="from"/> to <paramref name="to"/> unless the ground or a building
    /// lies on the way (within <see cref="GroundClearance"/> beyond it); then it stays, bounces and is damaged.
    /// Returns whether it touched.
    /// </summary>
    public bool MoveOrStopAtGround(Vector3 from, Vector3 to)
    {
        var t = Transform;
        float length = Vector3.Distance(from, to);
        if (length > 1e-5f && FindGround(from, to + (to - from) / length * GroundClearance, out var ground))
        {
            t.Position = from;
            Bounce(ground);
            return true;
        }
        t.Position = to;
        return false;
    }

    /// <summary>
    /// The nearest solid surface along the segment: not water, not a trigger, not any vehicle. It reads the physics
    /// world as last copied in (at least once a frame): what it can meet (terrain, buildings, a warship's hull) stands or
    /// moves slowly, and copying in every plane's move before each plane's check cost a quarter of a battle frame.
    /// </summary>
    public static bool FindGround(Vector3 from, Vector3 to, out RaycastHit ground) =>
        Physics.LinecastAsCopied(from, to, NoVehicle, out ground, LayerMaskUtils.AllButWaterMask, QueryTriggerInteraction.Ignore);

    private static readonly Predicate<Collider> NoVehicle = static c => c.Transform.Root.GetComponent<VehShip>() == null;

    /// <summary>The crash on a surface: the heading is reflected off it (leaving it), and the crash damage is paid once per contact.</summary>
    private void Bounce(RaycastHit ground)
    {
        GroundContacts++;
        var normal = ground.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(ground.Normal) : Vector3.UnitY;
        var forward = Transform.Forward;
        var away = forward - 2f * Vector3.Dot(forward, normal) * normal;
        float along = Vector3.Dot(away, normal);
        if (along < BounceAway)
            away += normal * (BounceAway - along);
        away = Vector3.Normalize(away);
        float pitch = -MathF.Asin(Math.Clamp(away.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float yaw = MathF.Atan2(away.X, away.Z) * Mathf.Rad2Deg;
        _orient = new Vector3(Math.Clamp(pitch, -85f, 85f), yaw, 0f);
        Transform.LocalRotation = Quat.Euler(_orient.X, _orient.Y, _orient.Z);
        float now = Time.Now;
        if (now - _lastGroundContact < GroundContactRepeat)
        {
            _lastGroundContact = now;
            return;
        }
        _lastGroundContact = now;
        if (VehShipCollision.ApplyDamage && _fireable != null)
        {
            float damage = VehShipCollision.CrashDamage(_fireable.MaxHealth, _forwardSpeed, _forsageSpeed);
            if (IsAIPlayer())
                _fireable.GameObject.SendMessage("AddDamage", new FireableObjects.DamageOptions(damage, VehShipCollision.KamikazeWeapon));
            else
                NetworkDamageHim(GameObject, damage, VehShipCollision.KamikazeWeapon, Transform.Position);
        }
        if (EffectImpact != null)
            Instantiate(EffectImpact, Transform.Position, Transform.Rotation, Transform);
    }
}
