using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// A day cycle: the sky dome blends four sky images (night, morning, afternoon, evening) by the time of day, a
/// cloud layer turns slowly and takes its tint from a ramp, the sun and moon lights turn once a day and light the
/// scene while above the horizon, and the ambient light and the fog colour follow ramps over the day (or the sky
/// images themselves). The dome's images go to its material ("_MainTex", "_Texture2", "_Blend") and to the
/// <see cref="domes"/>, the skies the cameras draw: their zenith and horizon colours are the blended images'
/// top and bottom rows, and their sun disc stands where the sun or the moon is up.
/// </summary>
public class MobileSkySystem : Behaviour
{
    public const string BlendProperty = "_Blend";
    public const string SecondTextureProperty = "_Texture2";

    public Transform? Target;
    public float scaleFactor = 1000f;
    public float dayInterval = 1800f;
    public float time = 0.4f;
    public Texture2D? morningSky, afternoonSky, eveningSky, nightSky;
    public bool useSkyForEffects;
    public float pixelCorrect = 0.5f;
    public float ambientCorrect = 0.6f;
    public Texture2D? customAmbientLight, customFogColor, customCloudsTint;
    public Texture2D[] clouds = Array.Empty<Texture2D>();
    public Transform? cloudsMesh;
    public float cloudsSpeed = 0.333f;
    public Transform? clearSkyMesh;
    public Texture2D? sunColorGradient;
    public Transform? sunBillboard, sunDirectLight;
    public Vector3 sunStartAngles = new(-90, 270, 0);
    public Transform? moonBillboard, moonDirectLight;
    public Vector3 moonStartAngles = new(90, 0, 0);
    public bool affectTerrain;
    public Color mainColor, secondColor, lerpedColor = Color.Gray;
    public Color aMainColor, aSecondColor, aLerpedColor = Color.Gray;
    public int day = 1;
    public int cloud;

    /// <summary>The skies the cameras draw, coloured from the blended images.</summary>
    public List<Sky> domes = new();
    /// <summary>Sky-pass materials (<see cref="SkyRenderer.SkyboxMaterial"/>) coloured alike: zenith as the colour, "_HorizonColor".</summary>
    public List<Material> skyMaterials = new();
    /// <summary>
    /// Unlit materials lit by the sky by hand (the vegetation's billboards): their tint follows the ambient light
    /// plus half the sun's colour while the sun is up.
    /// </summary>
    public List<Material> litByHand = new();
    /// <summary>The moon disc's colour, drawn in the skies while the moon is up and the sun is down.</summary>
    public Color moonColor = new(0.75f, 0.8f, 0.95f);

    [NonSerialized] private Renderer? sr, cr;
    [NonSerialized] private Light? _sunLight, _moonLight;
    [NonSerialized] private readonly Random _random = new();

    /// <summary>The dome's images and blend at a time of day, or null at t = 1 (no row applies).</summary>
    public static (int Main, int Second, float Blend)? BlendAt(float t) => t switch
    {
        >= 0f and < 0.25f => (Night, Morning, 4f * t),
        >= 0.25f and < 0.5f => (Afternoon, Morning, 1f - 4f * (t - 0.25f)),
        >= 0.5f and < 0.75f => (Afternoon, Evening, 4f * (t - 0.5f)),
        >= 0.75f and < 1f => (Night, Evening, 1f - 4f * (t - 0.75f)),
        _ => null,
    };

    public const int Night = 0, Morning = 1, Afternoon = 2, Evening = 3;

    private Texture2D? Image(int which) => which switch
    {
        Night => nightSky,
        Morning => morningSky,
        Afternoon => afternoonSky,
        _ => eveningSky,
    };

    protected override void Start()
    {
        sr = clearSkyMesh != null ? clearSkyMesh.GetComponentSafe<Renderer>() : null;
        // A tiled cloud layer draws with one shared material: the first tile's renderer gives it.
        cr = cloudsMesh != null ? cloudsMesh.GetComponent<Renderer>() ?? cloudsMesh.GetComponentInChildren<Renderer>(includeInactive: true) : null;
        _sunLight = sunDirectLight != null ? sunDirectLight.GetComponentSafe<Light>() : null;
        _moonLight = moonDirectLight != null ? moonDirectLight.GetComponentSafe<Light>() : null;
        if (clearSkyMesh != null)
        {
            Transform root = clearSkyMesh.Root;
            root.LocalScale *= scaleFactor;
        }
        Vector3 centre = clearSkyMesh?.Position ?? Transform.Position;
        if (sunDirectLight != null)
            sunDirectLight.Position = centre;
        if (moonDirectLight != null)
            moonDirectLight.Position = centre;
        float a = time * 360f;
        sunStartAngles.X += a;
        moonStartAngles.X += a;
        if (sunDirectLight != null)
            sunDirectLight.LocalEulerAngles = sunStartAngles;
        if (moonDirectLight != null)
            moonDirectLight.LocalEulerAngles = moonStartAngles;
        PlaceBillboard(sunBillboard, sunDirectLight, centre);
        PlaceBillboard(moonBillboard, moonDirectLight, centre);
        Step(0f);
    }

    private void PlaceBillboard(Transform? billboard, Transform? light, Vector3 centre)
    {
        if (billboard == null || light == null)
            return;
        billboard.Position = centre;
        billboard.Rotation = light.Rotation;
        billboard.SetParent(light, true);
        billboard.Position -= billboard.Forward * (0.9f * scaleFactor);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the day to <paramref name="target"/> (0 … 1) the short way round, turning the sun and moon with it.</summary>
    public void SetTime(float target)
    {
        float delta = target - time;
        delta -= MathF.Floor(delta + 0.5f);   // into [−0.5, 0.5)
        if (MathF.Abs(delta) < 1e-6f)
            return;
        Step(delta * dayInterval);
        if (time < 0f)
            time += 1f;
    }

    /// <summary>Advances the day by <paramref name="dt"/> seconds and sets the sky, the lights, the fog and the ambient light.</summary>
    public void Step(float dt)
    {
        time += dt / dayInterval;
        if (time > 1f)
        {
            time = 0f;
            day++;
        }
        float turn = dt / dayInterval * 360f;
        sunDirectLight?.Rotate(new Vector3(turn, 0, 0), Space.Self);
        moonDirectLight?.Rotate(new Vector3(turn, 0, 0), Space.Self);
        cloudsMesh?.Rotate(new Vector3(0, cloudsSpeed * dt, 0), Space.Self);

        float t = time;
        var row = BlendAt(t);
        if (row is var (main, second, b))
        {
            Texture2D? first = Image(main), other = Image(second);
            Material? dome = sr?.Material;
            if (dome != null)
            {
                dome.SetFloat(BlendProperty, b);
                dome.SetTexture(Material.MainTextureProperty, first);
                dome.SetTexture(SecondTextureProperty, other);
            }
            if (useSkyForEffects)
            {
                mainColor = Sample(first, 0.5f, pixelCorrect);
                secondColor = Sample(other, 0.5f, pixelCorrect);
                lerpedColor = Color.Lerp(mainColor, secondColor, b);
                aMainColor = Sample(first, 0.5f, ambientCorrect);
                aSecondColor = Sample(other, 0.5f, ambientCorrect);
                aLerpedColor = Color.Lerp(aMainColor, aSecondColor, b);
            }
            PaintDomes(first, other, b);
        }
        Color sun = Sample(sunColorGradient, t, 0.5f);
        Color ambient = useSkyForEffects ? aLerpedColor : Sample(customAmbientLight, t, 0.5f);
        RenderSettings.AmbientLight = ambient;
        RenderSettings.FogColor = useSkyForEffects ? lerpedColor : Sample(customFogColor, t, 0.5f);
        Color tint = useSkyForEffects ? sun : Sample(customCloudsTint, t, 0.5f);
        Material? cloudMaterial = cr?.SharedMaterial;
        if (cloudMaterial != null)
        {
            cloudMaterial.SetColor(Material.TintColorProperty, tint);
            cloudMaterial.Color = tint.WithAlpha(1f);
            if (tint.A == 0f && cloud < day && clouds.Length > 0)
            {
                cloudMaterial.SetTexture(Material.MainTextureProperty, clouds[_random.Next(clouds.Length)]);
                cloud = day;
            }
        }
        float skyHeight = clearSkyMesh?.Position.Y ?? Transform.Position.Y;
        Light? sunLight = _sunLight;
        bool sunUp = sunBillboard != null ? sunBillboard.Position.Y > skyHeight : sunDirectLight != null && sunDirectLight.Forward.Y < 0;
        if (sunLight != null)
        {
            sunLight.Color = sun;
            sunLight.Enabled = sunUp;
        }
        Light? moonLight = _moonLight;
        bool moonUp = moonBillboard != null ? moonBillboard.Position.Y > skyHeight : moonDirectLight != null && moonDirectLight.Forward.Y < 0;
        if (moonLight != null)
            moonLight.Enabled = moonUp;
        RenderSettings.Sun = sunUp ? sunLight : moonUp ? moonLight : null;
        if (litByHand.Count > 0)
        {
            Color light = ambient + (sunUp ? sun * 0.5f : Color.Black);
            light = new Color(MathF.Min(light.R, 1f), MathF.Min(light.G, 1f), MathF.Min(light.B, 1f), 1f);
            foreach (Material material in litByHand)
                material.SetColor(Material.TintColorProperty, light);
        }
        PlaceDiscs(sunUp, moonUp, sun);
        if (Target != null)
            Transform.Position = Target.Position;
    }

    private void PaintDomes(Texture2D? first, Texture2D? other, float b)
    {
        if (domes.Count + skyMaterials.Count == 0 || first == null || other == null)
            return;
        Color zenith = Color.Lerp(Sample(first, 0.5f, 0.98f), Sample(other, 0.5f, 0.98f), b);
        Color horizon = Color.Lerp(Sample(first, 0.5f, 0.02f), Sample(other, 0.5f, 0.02f), b);
        foreach (Material material in skyMaterials)
        {
            material.Color = zenith;
            material.SetColor(SkyPass.HorizonColorProperty, horizon);
        }
        foreach (Sky dome in domes)
        {
            if (dome == null || !dome.IsAlive)
                continue;
            dome.ZenithColor = zenith;
            dome.HorizonColor = horizon;
        }
    }

    private void PlaceDiscs(bool sunUp, bool moonUp, Color sun)
    {
        Transform? light = sunUp ? sunDirectLight : moonUp ? moonDirectLight : null;
        foreach (Sky dome in domes)
        {
            if (dome == null || !dome.IsAlive)
                continue;
            dome.ShowSun = light != null;
            if (light == null)
                continue;
            dome.SunDirection = -light.Forward;
            dome.SunColor = sunUp ? sun.WithAlpha(1f) : moonColor;
            dome.SunSize = sunUp ? 5f : 3.5f;
        }
    }

    /// <summary>The image's colour at (u, v) from its lower left, blended between the four nearest pixels; grey without an image.</summary>
    public static Color Sample(Texture2D? image, float u, float v)
    {
        if (image == null)
            return Color.Gray;
        float x = Math.Clamp(u, 0f, 1f) * (image.Width - 1), y = Math.Clamp(v, 0f, 1f) * (image.Height - 1);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = x - x0, fy = y - y0;
        Color bottom = Color.Lerp(image.GetPixel(x0, y0), image.GetPixel(x1, y0), fx);
        Color top = Color.Lerp(image.GetPixel(x0, y1), image.GetPixel(x1, y1), fx);
        return Color.Lerp(bottom, top, fy);
    }
}
