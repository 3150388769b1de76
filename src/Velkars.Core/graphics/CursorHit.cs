using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>Gives the vehicle's and the helicopter's head-look their target: this object's position, after every frame update.</summary>
public class CursorHit : Behaviour
{
    public HeadLook? headLookVehicle;
    public HeadLook? headLookHelicopter;

    protected override void LateUpdate()
    {
        Vector3 at = Transform.Position;
        if (headLookVehicle != null)
            headLookVehicle.TargetPoint = at;
        if (headLookHelicopter != null)
            headLookHelicopter.TargetPoint = at;
    }
}
