using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Common;

/// <summary>Spins its object at <see cref="Speed"/> degrees per second about its local x, y and z.</summary>
public class SimpleRotateTransform : Behaviour
{
    public Vector3 Speed;
    [NonSerialized] private Transform? _transform;

    protected override void Start() => _transform = Transform;

    protected override void Update()
    {
        if (_transform != null)
            _transform.LocalRotation *= Quat.Euler(Speed * Time.DeltaTime);
    }
}
