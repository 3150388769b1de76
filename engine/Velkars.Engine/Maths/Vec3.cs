/*
 * Supplies stateless vector arithmetic for 3D world directions and for 2D values. Directions are
 * compared and turned through normalised dot and cross products, and lengths too short to give a
 * direction are handled before any division. Spherical interpolation works out an angle and a
 * length step, then hands both to the rotating method. Smoothing keeps no state here: the caller
 * owns the velocity, passes it by reference and must hand the same variable back on the next call.
 * The 2D smoothing runs through the 3D version with Z at zero.
 */
using System.Numerics;

namespace Velkars.Engine.Maths;

/// <summary>
/// Helpers for <see cref="Vector3"/> in world conventions (+X right, +Y up, +Z forward, angles in degrees).
/// Usable as statics (<c>Vec3.Angle(a, b)</c>) or as extensions (<c>v.Normalized()</c>).
/// </summary>
public static class Vec3
{
    public static readonly Vector3 Zero = Vector3.Zero;
    public static readonly Vector3 One = Vector3.One;
    /// <summary>
    /// Quat builds its Euler rotations and its forward, up and right vectors from these axes, so
    /// changing a direction here changes rotations too.
    /// </summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);

    private const float NormalizeEpsilon = 1e-5f;

    public static float Magnitude(this Vector3 v) => v.Length();
    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();

    /// <summary>The unit vector along v, or zero for a (nearly) zero vector.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        // A length of exactly 1e-5 also gives zero. Quat.AngleAxis, LookRotation and
        // FromToRotation compare the result with zero to detect a missing direction.
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
    public static Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// System.Numerics does not clamp t, so values outside [0, 1] extrapolate: from 0 to 10 with t
    /// = 1.5 gives 15.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    /// <summary>The unsigned angle between two directions in degrees, 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // Equals the product of the two lengths with a single square root, so the inputs need not
        // be unit vectors.
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        // Rounding can push the cosine slightly beyond 1, where Acos would return NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The angle from one direction to another around an axis, signed by that axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Turning from +Z to +X about +Y gives a cross product of +Y, hence +90. A zero sign, as
        // with exactly opposite directions, keeps the angle positive.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) on (2, 0, 0) is
        // 6 / 4 = 1.5 times the normal, or (3, 0, 0). A near-zero normal gives zero, so
        // ProjectOnPlane then returns v unchanged.
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>The part of v lying in the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>
    /// The normal must have unit length, since Vector3.Reflect does not normalise it.
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    /// <summary>Moves towards the target by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        // The zero test prevents a division by zero below. Squaring would hide a negative
        // maxDistance, so its sign is checked first; a negative value moves away from the target.
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
            return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>v shortened to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        // An infinite maxLength leaves v untouched, which SmoothDamp relies on for unlimited
        // speed.
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <summary>
    /// Rotates a direction towards another by at most <paramref name="maxRadians"/> and changes its length by at
    /// most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        float curLen = current.Length();
        float tgtLen = target.Length();
        // Without a usable direction on both sides there is no angle to turn through, so this
        // moves in a straight line.
        if (curLen < 1e-6f || tgtLen < 1e-6f)
            return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 from = current / curLen;
        Vector3 to = target / tgtLen;
        float angle = MathF.Acos(Mathf.Clamp(Vector3.Dot(from, to), -1f, 1f));
        float len = Mathf.MoveTowards(curLen, tgtLen, maxMagnitudeDelta);
        if (angle <= maxRadians || angle < 1e-6f)
            return to * len;
        Vector3 axis = Vector3.Cross(from, to);
        // Nearly opposite directions leave almost no cross product to normalise, so any
        // perpendicular axis serves. Up is swapped for Right when from is almost vertical, as that
        // product would vanish as well.
        if (axis.LengthSquared() < 1e-12f)
            axis = MathF.Abs(from.Y) < 0.99f ? Vector3.Cross(from, Up) : Vector3.Cross(from, Right);
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(from, q) * len;
    }

    /// <summary>Spherical interpolation of directions (lengths interpolated linearly), t clamped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        float angle = MathF.Acos(Mathf.Clamp(Vector3.Dot(a / la, b / lb), -1f, 1f));
        // Both limits are fractions of the full change, so RotateTowards lands exactly t of the
        // way: from length 2 along +X to length 4 along +Y, t = 0.5 gives 45 degrees and length 3.
        return RotateTowards(a, b, angle * t, MathF.Abs(lb - la) * t);
    }

    /// <summary>Component-wise critically damped smoothing; the result never passes the target.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates exp(-x): smoothTime 0.2 and deltaTime 0.02 give x = 0.2 and e of about
        // 0.819.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits the vector's length, not each component, so the direction of travel is kept. With
        // maxSpeed 10 and smoothTime 0.5, the spring sees a target at most 5 units away.
        change = ClampMagnitude(change, maxChange);
        target = current - change;
        // Must be computed before velocity is overwritten, because the result below also needs the
        // step based on the old velocity.
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        Vector3 result = target + (change + temp) * e;
        // Positive when the result lies beyond the real target along the direction of travel. It
        // tests originalTarget because target may have been pulled closer by the speed limit.
        if (Vector3.Dot(originalTarget - current, result - originalTarget) > 0f)
        {
            result = originalTarget;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>
    /// Advances by a whole frame per call, so call it once a frame for each velocity.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Mathf.Infinity, Core.Time.DeltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed) => SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Core.Time.DeltaTime);
}

/// <summary>Helpers for <see cref="Vector2"/> (screen and stick values).</summary>
public static class Vec2
{
    public static readonly Vector2 Zero = Vector2.Zero;
    public static readonly Vector2 One = Vector2.One;
    public static readonly Vector2 Up = new(0f, 1f);
    public static readonly Vector2 Down = new(0f, -1f);
    public static readonly Vector2 Right = new(1f, 0f);
    public static readonly Vector2 Left = new(-1f, 0f);

    public static float Magnitude(this Vector2 v) => v.Length();

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        // Repeats the threshold of Vec3.NormalizeEpsilon, which is private there; keep the two in
        // step.
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
            return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>The unsigned angle between two directions in degrees.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The angle from one direction to another, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The Z part of the 3D cross product gives the sign: +X to +Y is 1, so +90. Opposite
        // directions give 0 and stay at +180.
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        var v3 = new Vector3(velocity, 0f);
        Vector3 r = Vec3.SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref v3, smoothTime,
            maxSpeed, deltaTime);
        // The 3D call updated only the local copy, so the velocity must be copied back for the
        // next call. Z starts at zero and stays there, so dropping it loses nothing.
        velocity = new Vector2(v3.X, v3.Y);
        return new Vector2(r.X, r.Y);
    }
}
