using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// The crash trigger on an airframe's body: when the local player's aircraft touches something else, it
/// damages itself by an amount that grows with its throttle and afterburner.
/// </summary>
public class VehShipCollision : Behaviour
{
    /// <summary>Crash damage is dealt; the helicopter edition switches it off before start-up.</summary>
    private static readonly WorldLocal<bool> ApplyDamageSlot = new(static () => true, heldByHost: true);
    public static bool ApplyDamage { get => ApplyDamageSlot.Value; set => ApplyDamageSlot.Value = value; }

    public const string KamikazeWeapon = "KAMIKADZE STRIKE";

    public VehShip? VehShip;

    /// <summary>The topmost transform of this object.</summary>
    public Transform Root => Transform.Root;

    protected override void Start() => IgnoreSelfCollisions();

    /// <summary>Physics collisions between this trigger and the vehicle's own collider are ignored.</summary>
    public void IgnoreSelfCollisions()
    {
        if (VehShip == null) return;
        var own = VehShip.GetComponent<Collider>();
        var trigger = GetComponent<Collider>();
        if (own != null && trigger != null && !ReferenceEquals(own, trigger))
            Physics.IgnoreCollision(trigger, own);
    }

    protected void OnTriggerEnter(Collider other)
    {
        var vehicle = VehShip;
        if (vehicle == null || !vehicle._isGlobalPlayer || vehicle.landingProcess || vehicle.landingUpping ||
            vehicle.landingComplete || !vehicle._vehicleSearchCollider)
            return;
        if (ReferenceEquals(other.Transform.Root, Root))
            return;
        ShipCollide();
    }

    /// <summary>Casts forward from the aircraft; on a hit it takes the surface's orientation, damages itself and shows the impact.</summary>
    public void ShipCollide()
    {
        var vehicle = VehShip;
        if (vehicle == null) return;
        var root = Root;
        if (!Physics.Raycast(root.Position, root.Forward, out RaycastHit hit))
            return;
        var q = Quat.FromToRotation(Vec3.Up, hit.Normal);
        vehicle._orient = new System.Numerics.Vector3(q.X - 90f, q.Y, q.Z);
        if (ApplyDamage)
        {
            var fireable = vehicle._fireable;
            float max = fireable != null ? fireable.MaxHealth : 0f;
            vehicle.NetworkDamageHim(vehicle.GameObject, CrashDamage(max, vehicle._forwardSpeed, vehicle._forsageSpeed),
                KamikazeWeapon, vehicle.Transform.Position);
        }
        if (vehicle.EffectImpact != null)
            Instantiate(vehicle.EffectImpact, Transform.Position, Transform.Rotation, vehicle.Transform);
    }

    /// <summary>Crash self-damage: a quarter of the maximum at full throttle, half with full afterburner too.</summary>
    public static float CrashDamage(float maxHealth, float forwardSpeed, float forsageSpeed) =>
        maxHealth * (forwardSpeed * 0.5f + forsageSpeed * 0.5f) * 0.5f;
}
