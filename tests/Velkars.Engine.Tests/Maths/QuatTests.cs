/*
 * Checks the quaternion helpers against each other instead of against stored components. Rotations
 * are compared by the angle between them or by where they send a vector, because q and -q describe
 * the same rotation.
 */
using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Maths;

public class QuatTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Product_applies_the_right_hand_rotation_first()
    {
        Quaternion yaw = Quat.Euler(0, 90, 0), pitch = Quat.Euler(90, 0, 0);
        Vector3 v = new(0, 0, 1);
        // The two sides differ if the product applies yaw before pitch.
        Near(yaw.Rotate(pitch.Rotate(v)), (yaw * pitch).Rotate(v));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 181f, 5f)]
    [InlineData(45f, 0f, 270f)]
    [InlineData(89f, 300f, 120f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        // Inputs stay within 0 to 360 with pitch clear of 90 and 270, where the angles are unique
        // and can be compared one by one.
        Vector3 back = Quat.Euler(x, y, z).EulerAngles();
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(back)) < 0.05f);
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    /// <summary>
    /// At a pitch of 90 or 270, yaw and roll turn about the same axis, so just their combination
    /// survives. Roll comes back as 0 and the rotation is compared, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(270f, 200f, 45f)]
    public void Euler_looking_straight_up_or_down_folds_roll_into_yaw(float x, float y, float z)
    {
        Vector3 back = Quat.Euler(x, y, z).EulerAngles();
        Assert.Equal(0f, back.Z);
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(back)) < 0.05f);
    }

    [Fact]
    public void LookRotation_FromTo_AngleAxis_and_RotateTowards_agree()
    {
        Vector3 dir = Vector3.Normalize(new Vector3(1, 1, 1));
        Near(dir, Quat.LookRotation(dir).Forward());
        Near(dir, Quat.FromToRotation(Vec3.Forward, dir).Rotate(Vec3.Forward));
        // Opposite vectors have a zero cross product and so no unique axis; the result must still
        // be a half turn.
        Near(-Vec3.Forward, Quat.FromToRotation(Vec3.Forward, -Vec3.Forward).Rotate(Vec3.Forward));
        Assert.Equal(90f, Quat.Angle(Quat.Identity, Quat.AngleAxis(90, Vec3.Up)), 3);
        Quaternion half = Quat.RotateTowards(Quat.Identity, Quat.AngleAxis(90, Vec3.Up), 30);
        Assert.Equal(30f, Quat.Angle(Quat.Identity, half), 2);
        // A step of 200 exceeds the 90 left, so the target itself is returned.
        Assert.Equal(Quat.AngleAxis(90, Vec3.Up), Quat.RotateTowards(Quat.Identity, Quat.AngleAxis(90, Vec3.Up), 200));
    }
}
