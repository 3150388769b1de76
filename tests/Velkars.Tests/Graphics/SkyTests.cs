/*
 * Checks the day cycle of MobileSkySystem and the sky pass of SkyRenderer inside the test world
 * that ClientWorld sets up. The blend table is tested as a pure function of the time of day. The
 * other day tests take a wired sky from DayCycle, run one frame so that it starts, and may then
 * set the time by hand and call Step. Results are read from the dome, the sun light and the static
 * RenderSettings, so a Step has to come between a change of time and the reading.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class SkyTests : ClientWorld
{
    /// <summary>
    /// The last number is the share of the second image. It rises through the first and third
    /// quarters and falls through the other two: 0.125 / 0.25 = 0.5, but (0.5 − 0.4) / 0.25 = 0.4.
    /// At 0.25 and 0.75 the share is 1, so the main image can be swapped there without a visible
    /// jump.
    /// </summary>
    public static TheoryData<float, int, int, float> Blends() => new()
    {
        { 0f, MobileSkySystem.Night, MobileSkySystem.Morning, 0f },
        { 0.125f, MobileSkySystem.Night, MobileSkySystem.Morning, 0.5f },
        { 0.25f, MobileSkySystem.Afternoon, MobileSkySystem.Morning, 1f },
        { 0.4f, MobileSkySystem.Afternoon, MobileSkySystem.Morning, 0.4f },
        { 0.5f, MobileSkySystem.Afternoon, MobileSkySystem.Evening, 0f },
        { 0.75f, MobileSkySystem.Night, MobileSkySystem.Evening, 1f },
        { 0.9f, MobileSkySystem.Night, MobileSkySystem.Evening, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void The_dome_blends_the_two_images_of_its_quarter_of_the_day(float t, int main, int second, float blend)
    {
        var row = MobileSkySystem.BlendAt(t);
        Assert.NotNull(row);
        Assert.Equal(main, row.Value.Main);
        Assert.Equal(second, row.Value.Second);
        Assert.Equal(blend, row.Value.Blend, 4);
    }

    [Fact]
    public void At_exactly_one_no_row_applies() => Assert.Null(MobileSkySystem.BlendAt(1f));

    private (MobileSkySystem Sky, Light Sun, Sky Dome) DayCycle(float dayInterval = 1800f)
    {
        var sun = new GameObject("sun").AddComponent<Light>();
        var moon = new GameObject("moon").AddComponent<Light>();
        var dome = new GameObject("camera").AddComponent<Sky>();
        // Only Horizon and Zenith of this look are read below. The 54 in its last argument does
        // not reach the sky, whose start angles come from MobileSkySystem itself.
        var look = new LevelAtmosphere.Look(new Color(0.2f, 0.4f, 0.8f), new Color(0.7f, 0.8f, 0.9f), new Color(0.7f, 0.8f, 0.9f),
            new Color(0.5f, 0.5f, 0.55f), Color.White, new Vector3(54, 0, 0));
        var go = new GameObject("sky");
        // The object stays inactive until the lights, images, ramps and dome are assigned, so the
        // component does not come to life with half of its fields empty.
        go.SetActive(false);
        var sky = go.AddComponent<MobileSkySystem>();
        sky.dayInterval = dayInterval;
        sky.sunDirectLight = sun.Transform;
        sky.moonDirectLight = moon.Transform;
        sky.afternoonSky = LevelAtmosphere.Gradient("a", look.Horizon, look.Zenith);
        sky.morningSky = LevelAtmosphere.Gradient("m", new Color(1, 0.7f, 0.5f), look.Zenith);
        sky.eveningSky = LevelAtmosphere.Gradient("e", new Color(1, 0.5f, 0.2f), new Color(0.2f, 0.2f, 0.5f));
        sky.nightSky = LevelAtmosphere.Gradient("n", new Color(0.05f, 0.05f, 0.1f), new Color(0, 0, 0.05f));
        sky.customAmbientLight = LevelAtmosphere.Ramp("amb", Color.Black, Color.Gray, Color.White, Color.Gray);
        sky.customFogColor = LevelAtmosphere.Ramp("fog", Color.Black, Color.Gray, Color.White, Color.Gray);
        sky.domes.Add(dome);
        go.SetActive(true);
        return (sky, sun, dome);
    }

    [Fact]
    public void The_default_start_turns_the_sun_to_54_degrees_and_the_moon_to_234()
    {
        var (sky, sun, _) = DayCycle();
        Host.Frames(1);
        Assert.Equal(54f, sky.sunStartAngles.X, 3);
        Assert.Equal(234f, sky.moonStartAngles.X, 3);
        Assert.True(sun.Enabled);   // above the horizon
    }

    [Fact]
    public void Crossing_the_end_of_the_day_starts_the_next_day_at_zero_and_night_darkens_the_sky()
    {
        var (sky, sun, dome) = DayCycle(dayInterval: 10f);
        Host.Frames(1);
        Color noonZenith = dome.ZenithColor;
        sky.time = 0.99f;
        // Half a unit of a day 10 long is 0.05, which would carry 0.99 to 1.04. The time must be
        // exactly 0 afterwards: the excess is dropped, not carried into the next day.
        sky.Step(0.5f);
        Assert.Equal(0f, sky.time);
        Assert.Equal(2, sky.day);
        Assert.True(dome.ZenithColor.B < noonZenith.B);
        Assert.True(RenderSettings.AmbientLight.R < 0.1f);
    }

    [Fact]
    public void The_fog_colour_is_continuous_across_a_quarter_boundary_when_taken_from_the_sky()
    {
        var (sky, _, _) = DayCycle();
        sky.useSkyForEffects = true;
        Host.Frames(1);
        sky.time = 0.75f - 1e-4f;
        // A step of zero recomputes the colours without moving the time. On both sides of 0.75 the
        // evening image has a share of about 0.9996, so the swap of the main image may hardly show
        // in the fog.
        sky.Step(0f);
        Color before = RenderSettings.FogColor;
        sky.time = 0.75f + 1e-4f;
        sky.Step(0f);
        Color after = RenderSettings.FogColor;
        Assert.True(MathF.Abs(before.R - after.R) + MathF.Abs(before.G - after.G) + MathF.Abs(before.B - after.B) < 0.01f);
    }

    [Fact]
    public void A_sky_renderer_disabled_and_enabled_again_has_exactly_one_pass_on_its_camera()
    {
        var go = new GameObject("cam");
        var camera = go.AddComponent<Camera>();
        var renderer = go.AddComponent<SkyRenderer>();
        renderer.SkyboxMaterial = new Material(Shader.Default, new Color(0.1f, 0.2f, 0.9f));
        renderer.OnPreRender();
        renderer.Enabled = false;
        Assert.Null(renderer.Pass);
        renderer.Enabled = true;
        renderer.OnPreRender();
        renderer.OnPreRender();
        // One pass comes from the first OnPreRender and one from the first call after enabling
        // again; the third call must reuse the pass it finds.
        Assert.Equal(2, renderer.PassesAttached);
        Assert.Single(go.GetComponents<Sky>());
        Assert.Equal("Skybox", renderer.Pass!.Name);
        Assert.Same(camera, renderer.Pass.AttachedTo);
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f), go.GetComponent<Sky>()!.ZenithColor);
    }
}
