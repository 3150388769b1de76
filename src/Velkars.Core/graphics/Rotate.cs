using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>Turns its object by <see cref="RotateAngle"/> × <see cref="RotateSpeed"/> degrees a second.</summary>
public class Rotate : Behaviour
{
    public Vector3 RotateAngle;
    public float RotateSpeed = 10f;

    protected override void Update() => Transform.Rotate(RotateAngle * RotateSpeed * Time.DeltaTime);
}
