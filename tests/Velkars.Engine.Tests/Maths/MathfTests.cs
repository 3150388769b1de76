/*
 * Pins down the number, vector, colour and random helpers at the points where a rewrite would most
 * easily drift: rounding, clamping, empty ranges, wrap-around and malformed text. The tests call
 * static helpers with fixed inputs and compare with known values. Only the random generator
 * carries state from call to call, so its test seeds it first.
 */
using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Maths;

public class MathfTests
{
    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn comes out positive: -90 to 90 gives
    /// 180, and 720 to 30 wraps from -690 to 30.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_is_the_shortest_signed_difference(float a, float b, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    /// <summary>
    /// Rounding halves away from zero would give 3 for 2.5 and 1 for 0.5; here both go to the even
    /// neighbour, 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Rounding_sends_halves_to_the_even_neighbour(float v, float expected)
    {
        Assert.Equal(expected, Mathf.Round(v));
        Assert.Equal((int)expected, Mathf.RoundToInt(v));
    }

    [Fact]
    public void Interpolation_helpers_clamp_where_they_should()
    {
        Assert.Equal(0.25f, Mathf.InverseLerp(10, 20, 12.5f));
        Assert.Equal(1f, Mathf.InverseLerp(10, 20, 30));
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 5));            // empty range: 0, not NaN
        Assert.Equal(20f, Mathf.Lerp(10, 20, 2));
        Assert.Equal(30f, Mathf.LerpUnclamped(10, 20, 2));
        Assert.Equal(0.5f, Mathf.SmoothStep(0, 1, 0.5f));
        // 3t² - 2t³ at t = 0.25 is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, Mathf.SmoothStep(0, 1, 0.25f));
        Assert.Equal(1f, Mathf.SmoothStep(0, 1, 7f));
        Assert.Equal(3f, Mathf.MoveTowards(1, 10, 2));
        // The step of 2 would reach 11, so it stops at the target.
        Assert.Equal(10f, Mathf.MoveTowards(9, 10, 2));
        // The difference from 10 to 330 is -40, so half way is 10 - 20 = -10.
        Assert.Equal(-10f, Mathf.LerpAngle(10, 330, 0.5f), 3);   // the shorter way, not wrapped
        // Unlike the % operator, which keeps the sign and gives -9, this wraps into the range from
        // 0 up to the length.
        Assert.Equal(1f, Mathf.Repeat(-9f, 10f));
        // Zero counts as positive here, whereas MathF.Sign returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
    }

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(90f, Vec3.Angle(Vec3.Forward, Vec3.Right), 3);
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Left, Vec3.Up), 3);
        Assert.Equal(new Vector3(1, 0, 2), Vec3.ProjectOnPlane(new Vector3(1, 5, 2), Vec3.Up));
        Assert.Equal(new Vector3(3, 0, 0), Vec3.ClampMagnitude(new Vector3(30, 0, 0), 3));
        Assert.Equal(new Vector3(1, 0, 0), Vec3.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());   // no NaN for a zero vector
        // The step is in radians but Angle answers in degrees: π/4 covers 45 of the 90 degrees
        // between the two.
        Vector3 turned = Vec3.RotateTowards(Vec3.Forward, Vec3.Right, MathF.PI / 4, 0);
        Assert.Equal(45f, Vec3.Angle(Vec3.Forward, turned), 2);
    }
}

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so 8 becomes 88 hex = 136, and a missing alpha means 255.
    /// Letter case and surrounding spaces don't matter.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData(" #000000 ", 0, 0, 0, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString32(text, out Color32 c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// Hex digits need the leading #, and null is refused with false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#12")]
    [InlineData("#GG0000")]
    [InlineData("FF0000")]
    [InlineData("notacolour")]
    public void Malformed_html_colours_are_refused(string? text) =>
        Assert.False(ColorUtility.TryParseHtmlString(text, out _));

    [Fact]
    public void Conversions_and_lerp()
    {
        Color32 c = new Color(1f, 0.5f, 0f, 2f);
        // Converting to bytes clamps and rounds: an alpha of 2 becomes 255, and 0.5 × 255 = 127.5
        // becomes 128.
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Color back = new Color32(255, 0, 51, 255);
        Assert.Equal(0.2f, back.B, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color32(50, 100, 0, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(100, 200, 0, 255), 0.5f));
        Assert.Equal("FF8000", ColorUtility.ToHtmlStringRGB(new Color(1f, 0.5f, 0f)));
    }
}

public class EngineRandomTests
{
    [Fact]
    public void Ranges_respect_their_bounds_and_seeds_repeat()
    {
        EngineRandom.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = EngineRandom.Range(0, 4);
            Assert.InRange(n, 0, 3);                              // the maximum is excluded
            seen.Add(n);
            float f = EngineRandom.Range(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
            Assert.True(EngineRandom.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(EngineRandom.InsideUnitCircle.LengthSquared() <= 1f);
        }
        // Every value from 0 to 3 must turn up at least once in the 2000 draws.
        Assert.Equal(4, seen.Count);
        // An empty range returns its minimum, even though the maximum is otherwise excluded.
        Assert.Equal(7, EngineRandom.Range(7, 7));

        EngineRandom.InitState(99);
        float a = EngineRandom.Value;
        // Seeding again with the same number restarts the sequence, so the first value repeats.
        EngineRandom.InitState(99);
        Assert.Equal(a, EngineRandom.Value);
    }
}
