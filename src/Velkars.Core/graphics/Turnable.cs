using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>Turns its object by <see cref="vec"/> degrees every frame.</summary>
public class Turnable : Behaviour
{
    public Vector3 vec;

    protected override void Update() => Transform.Rotate(vec);
}
