using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Graphics;

/// <summary>A head that turns towards <see cref="TargetPoint"/>, at most <see cref="TurnSpeed"/> degrees a second.</summary>
public class HeadLook : Behaviour
{
    public Vector3 TargetPoint;
    public float TurnSpeed = 180f;

    protected override void LateUpdate()
    {
        Vector3 to = TargetPoint - Transform.Position;
        if (to.LengthSquared() < 1e-8f)
            return;
        Quaternion want = Quat.LookRotation(to, Vector3.UnitY);
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, want, TurnSpeed * Time.DeltaTime);
    }
}
