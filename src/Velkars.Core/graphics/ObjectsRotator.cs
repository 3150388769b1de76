using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>One object turned by <see cref="ObjectsRotator"/>: degrees per second, or to and fro when wiggling.</summary>
[Serializable]
public class ObjectsRotatorElements
{
    public GameObject? _target;
    public Vector3 _rotation;
    public bool _wiggle;
}

/// <summary>Turns each of its objects every frame by its rotation × the frame time (or × cos(game time) when wiggling).</summary>
public class ObjectsRotator : Behaviour
{
    public ObjectsRotatorElements[] Objects = Array.Empty<ObjectsRotatorElements>();
    [NonSerialized] public GameObject?[] target = Array.Empty<GameObject?>();

    protected override void Start() => target = new GameObject?[Objects.Length];

    protected override void Update()
    {
        for (int i = 0; i < Objects.Length && i < target.Length; i++)
        {
            ObjectsRotatorElements element = Objects[i];
            target[i] = element._target;
            if (element._target == null)
                continue;
            float factor = element._wiggle ? MathF.Cos(Time.Now) : Time.DeltaTime;
            element._target.Transform.Rotate(element._rotation * factor);
        }
    }
}
