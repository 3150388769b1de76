using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Keeps its object at a target's position plus a world offset, optionally with the target's rotation.</summary>
public class LinkTransform : Behaviour
{
    public Vector3 Offset;
    public bool IsInheritRotation;
    private Transform? _target;

    /// <summary>The followed transform; assigning it moves the object at once.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Follow();
        }
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!IsAlive || _target == null)
            return;
        Transform own = Transform;
        own.Position = _target.Position + Offset;
        if (IsInheritRotation)
            own.Rotation = _target.Rotation;
    }
}
