using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Graphics;

/// <summary>
/// A head (or a turret) that turns its forward axis towards <see cref="TargetPoint"/>, at most
/// <see cref="TurnSpeed"/> degrees a second and at most <see cref="MaxAngle"/> degrees away from the way it faced
/// when it started (relative to its parent, so it rests as its body turns).
/// </summary>
public class HeadLook : Behaviour
{
    public Vector3 TargetPoint;
    public float TurnSpeed = 180f;
    public float MaxAngle = 180f;
    [NonSerialized] private Quaternion? _rest;

    /// <summary>Where the head rests, relative to its parent (taken at its first turn).</summary>
    public Quaternion Rest => _rest ?? Transform.LocalRotation;

    protected override void LateUpdate()
    {
        _rest ??= Transform.LocalRotation;
        Vector3 to = TargetPoint - Transform.Position;
        if (to.LengthSquared() < 1e-8f)
            return;
        Quaternion parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        Quaternion want = Quat.Inverse(parent) * Quat.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        float off = Quat.Angle(_rest.Value, want);
        if (off > MaxAngle)
            want = Quat.Slerp(_rest.Value, want, MaxAngle / off);
        Transform.LocalRotation = Quat.RotateTowards(Transform.LocalRotation, want, TurnSpeed * Time.DeltaTime);
    }
}
