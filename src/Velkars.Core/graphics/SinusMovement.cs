using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>Bobs (and, when <see cref="Rotate"/>, sways) its object along sines of the game time; the offsets add up.</summary>
public class SinusMovement : Behaviour
{
    public Vector3 Speed = Vector3.One;
    public Vector3 Force = Vector3.One;
    public Vector3 RotateForce = Vector3.One;
    public bool Rotate;

    protected override void LateUpdate()
    {
        float t = Time.Now;
        var wave = new Vector3(MathF.Sin(t * Speed.X), MathF.Cos(t * Speed.Y), MathF.Sin(t * Speed.Z));
        Transform.Position += wave * Force;
        if (Rotate)
            Transform.Rotate(wave * RotateForce);
    }
}
