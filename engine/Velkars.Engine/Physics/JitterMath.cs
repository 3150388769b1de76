/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter types,
 * keeping axes and order, so no handedness or unit change happens here. The conversions don't
 * validate their input; Safe and IsFinite are separate checks a caller must apply itself.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Velkars.Engine.Physics;

/// <summary>Conversions between System.Numerics and the simulation library's math types.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The quaternion is not normalised on the way, so pass a unit one to get a pure rotation.
    /// </summary>
    public static JMatrix ToJMatrix(this Quaternion q)
    {
        var jq = q.ToJ();
        return JMatrix.CreateFromQuaternion(jq);
    }

    /// <summary>A quaternion made safe to use: normalised, identity when degenerate.</summary>
    public static Quaternion Safe(Quaternion q)
    {
        float len = q.Length();
        // The negated comparison also catches NaN, which a plain len <= 1e-6f would let through.
        if (!(len > 1e-6f) || !float.IsFinite(len))
            return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
