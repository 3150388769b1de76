using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Weapons.Effects;

namespace Velkars.Vehicles;

/// <summary>
/// The airframe's damage-state model: fed by the local player's vehicle from its health (1 − health share) after
/// every health change and reset at death and respawn. Broken-off parts keep the aircraft's velocity; a hidden
/// copy of each stays in its place, so that <see cref="RepairParts"/> makes a respawned aircraft whole again.
/// </summary>
public class Distruction_Aircraft : KR_Distruction_Base
{
    [NonSerialized] private readonly Dictionary<KR_Distruction_Physical, GameObject> _spares = new();

    protected override void Distruction_Start() { }

    protected override void Distruction_Update() { }

    protected override void OnPartBreaking(KR_Distruction_Physical part)
    {
        if (part.distr_Chunk is not { } piece || _spares.ContainsKey(part)) return;
        var t = piece.Transform;
        var spare = Instantiate(piece, t.Parent);
        spare.Name = piece.Name;
        spare.Transform.LocalPosition = t.LocalPosition;
        spare.Transform.LocalRotation = t.LocalRotation;
        spare.SetActive(false);
        _spares[part] = spare;
    }

    /// <summary>Puts every broken-off part back in place, whole and attached, ready to break off again.</summary>
    public void RepairParts()
    {
        foreach (var part in PxList)
        {
            if (part == null || !part.GetStatus() || !_spares.Remove(part, out var spare) || spare == null) continue;
            spare.SetActive(true);
            part.distr_Chunk = spare;
            part.SetStatus(false);
        }
    }

    protected override Vector3 CarrierVelocity()
    {
        var own = base.CarrierVelocity();
        if (own != Vector3.Zero) return own;
        // The vehicle moves its own transform (its body is kinematic): its measured velocity is what the aircraft flies at.
        return GetComponentInParent<VehShip>() is { } vehicle ? vehicle._realVelocity : Vector3.Zero;
    }
}
