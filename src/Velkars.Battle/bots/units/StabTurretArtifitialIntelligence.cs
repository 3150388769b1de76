using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Bots;

/// <summary>
/// The headquarters' gun: a turret whose model's axes are turned, so its base stands at −90° about X and its gun
/// part pitches about its local Z; its weapon hangs below the gun part.
/// </summary>
public class StabTurretArtifitialIntelligence : TurretAritifitialInteligence
{
    public override void SetupWeapon() => SetupWeaponUnder(_turretGun ?? Transform);

    protected override void Update()
    {
        if (_isDead)
            return;
        UpdateFire();
        _target = GetPrimaryTarget();
        if (_target == null || !EngineObject.IsValid(_target.target))
            return;
        Vector3 targetPosition = _target.target.Transform.Position;
        float step = turretRotationSpeed * Time.DeltaTime;
        var t = Transform;
        var h = targetPosition - t.Position;
        h.Y = 0;
        float yaw = h.LengthSquared() > 1e-8f ? Quat.LookRotation(h).EulerAngles().Y : t.Rotation.EulerAngles().Y;
        var baseGoal = Quat.Euler(-90f, yaw, 0f);
        qTurret = baseGoal;
        t.Rotation = Quat.RotateTowards(t.Rotation, baseGoal, step);
        if (_turretGun == null)
            return;
        var toTarget = targetPosition - _turretGun.Position;
        if (toTarget.LengthSquared() > 1e-8f)
        {
            _directionToTarget = Vector3.Normalize(toTarget);
            qGun = Quat.LookRotation(_directionToTarget);
            float pitch = qGun.EulerAngles().X;
            var gunGoal = Quat.Euler(0f, -90f, -90f - pitch);
            _turretGun.LocalRotation = Quat.RotateTowards(_turretGun.LocalRotation, gunGoal, step);
        }
        _turretOnTarget = Quat.Angle(t.Rotation, baseGoal) <= OnTargetDegrees;
    }
}
