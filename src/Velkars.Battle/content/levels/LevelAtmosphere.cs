using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Dresses a battle level by the quality level: the day cycle of the sky (its four sky images and its ramps made
/// from the level's own colours, the sun where the level puts it at the start), a moon, the clouds and the haze
/// from the medium level up, and the lens glow of the main camera by the settings file's level.
/// </summary>
public static class LevelAtmosphere
{
    /// <summary>The level's own look: the colours of its afternoon and where its sun stands.</summary>
    public readonly record struct Look(Color Zenith, Color Horizon, Color Haze, Color Ambient, Color SunColor, Vector3 SunEuler);

    public const int FogFromLevel = 1, CloudsFromLevel = 1, DayCycleFromLevel = 1;
    public const float CloudsDegreesPerSecond = 0.05f;

    /// <summary>A time of day every level's sky starts at instead of its own (the command line's option), or null.</summary>
    private static readonly WorldLocal<float?> StartTimeSlot = new(static () => default!, heldByHost: true);
    public static float? StartTime { get => StartTimeSlot.Value; set => StartTimeSlot.Value = value; }

    private static readonly Color Night = new(0.02f, 0.035f, 0.09f), NightHorizon = new(0.08f, 0.11f, 0.2f);
    private static readonly Color Dawn = new(0.98f, 0.74f, 0.55f), Dusk = new(0.98f, 0.5f, 0.26f), DuskZenith = new(0.2f, 0.22f, 0.48f);

    /// <summary>The time of day (0 … 1) at which the cycle's sun stands at the level's sun elevation in the morning half.</summary>
    public static float TimeForSun(Vector3 sunEuler) => Math.Clamp((sunEuler.X + 90f) / 360f, 0f, 0.499f);

    public static MobileSkySystem Dress(Look look, Light sun, Transform? clouds, IEnumerable<Sky> domes, Camera? mainCamera)
    {
        var holder = new GameObject("Sky");
        var moonObject = new GameObject("Moon");
        var moon = moonObject.AddComponent<Light>();
        moon.Color = new Color(0.55f, 0.62f, 0.85f);
        moon.Intensity = 0.3f;
        moon.Enabled = false;

        var sky = holder.AddComponent<MobileSkySystem>();
        sky.time = StartTime ?? TimeForSun(look.SunEuler);
        sky.sunStartAngles = new Vector3(-90, look.SunEuler.Y, 0);
        sky.moonStartAngles = new Vector3(90, look.SunEuler.Y, 0);
        sky.sunDirectLight = sun.Transform;
        sky.moonDirectLight = moonObject.Transform;
        sky.afternoonSky = Gradient("Afternoon sky", look.Horizon, look.Zenith);
        sky.morningSky = Gradient("Morning sky", Color.Lerp(look.Horizon, Dawn, 0.3f), Color.Lerp(look.Zenith, Dawn, 0.08f));
        sky.eveningSky = Gradient("Evening sky", Dusk, DuskZenith);
        sky.nightSky = Gradient("Night sky", NightHorizon, Night);
        sky.customAmbientLight = Ramp("Ambient", look.Ambient * 0.35f, look.Ambient, look.Ambient, Color.Lerp(look.Ambient, Dusk, 0.2f));
        sky.customFogColor = Ramp("Fog", NightHorizon, Color.Lerp(look.Haze, Dawn, 0.2f), look.Haze, Color.Lerp(look.Haze, Dusk, 0.4f));
        sky.customCloudsTint = Ramp("Clouds tint", new Color(0.25f, 0.28f, 0.36f), new Color(1f, 0.97f, 0.94f), Color.White, new Color(1f, 0.75f, 0.6f));
        sky.sunColorGradient = Ramp("Sun colour", new Color(0.3f, 0.32f, 0.45f), Color.Lerp(look.SunColor, Dawn, 0.25f), look.SunColor, Color.Lerp(look.SunColor, Dusk, 0.7f));
        sky.cloudsMesh = clouds;
        sky.cloudsSpeed = CloudsDegreesPerSecond;
        sky.scaleFactor = 1f;
        sky.domes.AddRange(domes);
        // Online, the room's shared clock sets the time of day, so everyone in a room sees the same sky.
        var clock = holder.AddComponent<RoomSkyClock>();
        clock.Sky = sky;
        clock.StartTime = sky.time;

        var quality = new GameObject("QualityDependents");
        quality.AddComponent<QualityDependentFog>().minQualityToEnable = FogFromLevel;
        // The solver's step follows the quality level in force: 60 Hz, or 30 Hz at the lowest level (the jets'
        // flight moves by the frame's time, the helicopters' by forces, so neither depends on the step).
        quality.AddComponent<QualityDependentPhysics>();
        var cycle = quality.AddComponent<QualityDependent>();
        cycle.minQualityToEnable = DayCycleFromLevel;
        cycle.dependentComponent = new Behaviour?[] { sky };
        if (clouds != null)
        {
            var cloudLayer = quality.AddComponent<QualityDependent>();
            cloudLayer.minQualityToEnable = CloudsFromLevel;
            cloudLayer.dependentObjects = new GameObject?[] { clouds.GameObject };
        }
        if (mainCamera != null)
        {
            mainCamera.GameObject.AddComponent<FlareLayer>();
            mainCamera.GameObject.AddComponent<LensFlareController>();
            // The main camera draws its sky through its sky pass, whose material the day cycle tints; at the
            // lowest level (no cycle) it keeps the level's afternoon.
            var pass = mainCamera.GameObject.AddComponent<SkyRenderer>();
            pass.SkyboxMaterial = new Material(Shader.Default, look.Zenith) { Name = "Skybox" };
            pass.SkyboxMaterial.SetColor(SkyPass.HorizonColorProperty, look.Horizon);
            sky.skyMaterials.Add(pass.SkyboxMaterial);
        }
        return sky;
    }

    /// <summary>
    /// A rain shower around <paramref name="camera"/>: streaks falling through a box above and around the viewer
    /// (they move with it), shown from the medium level up (<see cref="WeatherEffectController"/>).
    /// </summary>
    public static GameObject Rain(Camera camera)
    {
        var go = new GameObject("Weather: rain");
        go.Transform.SetParent(camera.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 14f, 10f);
        go.Transform.LocalRotation = Quat.Euler(90, 0, 0);   // the box emits along its forward: down
        var rain = go.AddComponent<Engine.Effects.ParticleSystem>();
        var main = rain.Main;
        main.Loop = true;
        main.PlayOnAwake = true;
        main.StartLifetime = new MinMaxCurve(0.7f, 1f);
        main.StartSpeed = new MinMaxCurve(26f, 32f);
        main.StartSize = new MinMaxCurve(0.05f, 0.08f);
        main.StartColor = new MinMaxGradient(new Color(0.75f, 0.8f, 0.88f, 0.55f));
        main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        main.MaxParticles = 900;
        rain.Emission.RateOverTime = 800;
        rain.Shape.ShapeType = ParticleSystemShapeType.Box;
        rain.Shape.BoxSize = new Vector3(50f, 40f, 1f);
        rain.Renderer.RenderMode = ParticleSystemRenderMode.Stretch;
        rain.Renderer.VelocityScale = 0.04f;
        go.AddComponent<WeatherEffectController>();
        return go;
    }

    /// <summary>A sky image: <paramref name="horizon"/> along the bottom row, <paramref name="zenith"/> along the top.</summary>
    public static Texture2D Gradient(string name, Color horizon, Color zenith)
    {
        const int height = 32;
        var image = new Texture2D(2, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            Color32 c = Color.Lerp(horizon, zenith, MathF.Pow(y / (height - 1f), 0.7f));
            image.SetPixel(0, y, c);
            image.SetPixel(1, y, c);
        }
        image.Apply();
        return image;
    }

    /// <summary>A ramp over the day: night at 0 and 1, morning at 0.25, afternoon at 0.5, evening at 0.75.</summary>
    public static Texture2D Ramp(string name, Color night, Color morning, Color afternoon, Color evening)
    {
        const int width = 64;
        Color[] keys = { night, morning, afternoon, evening, night };
        var image = new Texture2D(width, 2) { Name = name };
        for (int x = 0; x < width; x++)
        {
            float t = x / (width - 1f) * 4f;
            int k = Math.Min((int)t, 3);
            Color32 c = Color.Lerp(keys[k], keys[k + 1], t - k).WithAlpha(1f);
            image.SetPixel(x, 0, c);
            image.SetPixel(x, 1, c);
        }
        image.Apply();
        return image;
    }
}
