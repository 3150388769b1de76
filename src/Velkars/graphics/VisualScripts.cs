using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Graphics;

/// <summary>How the pointing hand moves: to and fro, or sweeping one way and jumping back.</summary>
public enum HandMovementType
{
    PING_PONG = 0,
    ONE_DIRECTION = 1,
}

/// <summary>A pointing hand (a screen element) that glides inside a screen area along a sine.</summary>
public class HandMover : Behaviour
{
    public HandMovementType _movementType = HandMovementType.PING_PONG;
    public RectTransform? range;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public (Vector3 Center, Vector3 Extents) bounds;
    public float speed = 2f;
    public bool MoveX = true;
    public bool MoveY = true;
    public bool Reverse;
    public bool MoveHalfDistance;
    public float timer;
    public float lastSinValue;

    protected override void Start()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform == null)
            return;
        if (range != null)
        {
            var corners = new Vector3[4];
            range.GetWorldCorners(corners);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 corner in corners)
            {
                Vector3 local = rectTransform.InverseTransformPoint(corner);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            bounds = ((min + max) * 0.5f, (max - min) * 0.5f);
        }
        var anchored = rectTransform.AnchoredPosition;
        bounds.Center += new Vector3(anchored.X, anchored.Y, 0);
        lastSinValue = MathF.Sin(timer * speed);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (rectTransform == null)
            return;
        timer += dt;
        float a = MathF.Sin(timer * speed);
        Vector3 position;
        if (_movementType == HandMovementType.PING_PONG)
        {
            position = bounds.Center + bounds.Extents * a;
        }
        else
        {
            if (a < lastSinValue)
            {
                timer += 2f * dt;
                lastSinValue = a;
                return;
            }
            lastSinValue = a;
            if (a < 0 && MoveHalfDistance)
                return;
            Vector3 offset = bounds.Extents * a;
            if (Reverse)
                offset = -offset;
            position = bounds.Center + offset;
        }
        var current = rectTransform.AnchoredPosition;
        rectTransform.AnchoredPosition = new Vector2(MoveX ? position.X : current.X, MoveY ? position.Y : current.Y);
    }
}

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

/// <summary>Turns its object by <see cref="RotateAngle"/> × <see cref="RotateSpeed"/> degrees a second.</summary>
public class Rotate : Behaviour
{
    public Vector3 RotateAngle;
    public float RotateSpeed = 10f;

    protected override void Update() => Transform.Rotate(RotateAngle * RotateSpeed * Time.DeltaTime);
}

/// <summary>Turns its object by <see cref="vec"/> degrees every frame.</summary>
public class Turnable : Behaviour
{
    public Vector3 vec;

    protected override void Update() => Transform.Rotate(vec);
}

/// <summary>A prop aircraft flying straight on along the world's forward, <see cref="speed"/> units a frame.</summary>
public class F35Fly : Behaviour
{
    public float speed = 1f;

    protected override void Update() => Transform.Position += Vector3.UnitZ * speed;
}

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
