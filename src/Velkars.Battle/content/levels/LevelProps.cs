using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;

namespace Velkars.Content.Levels;

/// <summary>The kinds of ground site a level places: each is a cluster of low-poly buildings with box colliders.</summary>
public enum SiteKind
{
    Town,
    Airfield,
    Harbour,
    Radar,
    Factory,
    Lighthouse,
    /// <summary>Open level ground for the raid's headquarters compound, which the raid builds itself.</summary>
    Headquarters,
}

/// <summary>
/// A site of a level: its kind, the middle of its ground (x, z) and its heading in degrees. A coastal site
/// (<paramref name="Shore"/> set: the compass heading towards the sea, 0 = +Z, 90 = +X) is moved that way until
/// its ground ends at the first shore.
/// </summary>
public sealed record LevelSite(SiteKind Kind, Vector2 Centre, float Heading = 0f, float? Shore = null)
{
    /// <summary>The half sizes of its ground along world X and Z.</summary>
    public Vector2 WorldFootprint
    {
        get
        {
            var half = LevelProps.Footprint(Kind);
            float h = ((Heading % 180f) + 180f) % 180f;
            return h is > 45f and < 135f ? new Vector2(half.Y, half.X) : half;
        }
    }
}

/// <summary>
/// Builds the level's buildings: each part (a wall block, a roof, a tank) is a mesh of its own placed in the level,
/// which the builder hands to a mesh combiner per ground tile, and every building gets its own box collider object
/// (no renderer) under the site's object, so bullets and crashing planes meet them.
/// </summary>
public sealed class LevelProps
{
    public static readonly Color Wall = new(0.86f, 0.82f, 0.72f);
    public static readonly Color WallDark = new(0.62f, 0.6f, 0.56f);
    public static readonly Color Roof = new(0.66f, 0.28f, 0.2f);
    public static readonly Color Concrete = new(0.55f, 0.55f, 0.53f);
    public static readonly Color Asphalt = new(0.22f, 0.23f, 0.24f);
    public static readonly Color Metal = new(0.45f, 0.5f, 0.55f);
    public static readonly Color Marking = new(0.95f, 0.95f, 0.9f);
    public static readonly Color Wood = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Red = new(0.78f, 0.16f, 0.14f);

    private readonly List<Part> _parts = new();
    private Material? _moving;
    private readonly Random _random;
    private Transform? _site;
    private Vector3 _origin;
    private Quaternion _heading = Quaternion.Identity;

    private readonly Func<float, float, float>? _heightAt;

    /// <summary>Props for a level; <paramref name="heightAt"/> (the ground's height at x, z, metres) lets the buoys find the sea.</summary>
    public LevelProps(int seed, Func<float, float, float>? heightAt = null)
    {
        _random = new Random(seed);
        _heightAt = heightAt;
    }

    /// <summary>How many collider objects were made.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>One part of a building: its mesh, modelled about its own origin, and where it stands in the level (metres).</summary>
    public readonly record struct Part(Mesh Mesh, Vector3 Position, Quaternion Rotation);

    /// <summary>The parts placed so far, in the order they were placed.</summary>
    public IReadOnlyList<Part> Parts => _parts;

    /// <summary>The ground size a site of the kind needs (half sizes along its own X and Z).</summary>
    public static Vector2 Footprint(SiteKind kind) => kind switch
    {
        SiteKind.Town => new Vector2(260, 260),
        SiteKind.Airfield => new Vector2(160, 1150),
        SiteKind.Harbour => new Vector2(200, 140),
        SiteKind.Radar => new Vector2(110, 110),
        SiteKind.Factory => new Vector2(200, 160),
        SiteKind.Headquarters => new Vector2(240, 240),
        _ => new Vector2(40, 40),
    };

    /// <summary>Places a site's buildings on flat ground at <paramref name="ground"/> under <paramref name="parent"/>.</summary>
    public void AddSite(LevelSite site, float ground, Transform parent)
    {
        var go = new GameObject(site.Kind + " site");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(site.Centre.X, ground, site.Centre.Y);
        _site = go.Transform;
        _origin = go.Transform.Position;
        _heading = Quat.Euler(0, site.Heading, 0);
        switch (site.Kind)
        {
            case SiteKind.Town: Town(); break;
            case SiteKind.Airfield: Airfield(); break;
            case SiteKind.Harbour: Harbour(); break;
            case SiteKind.Radar: Radar(); break;
            case SiteKind.Factory: Factory(); break;
            case SiteKind.Lighthouse: Lighthouse(Vector3.Zero); break;
        }
    }

    private void Town()
    {
        for (int gx = -3; gx <= 3; gx++)
            for (int gz = -3; gz <= 3; gz++)
            {
                if (gx == 0 || _random.NextDouble() < 0.18)
                    continue; // the main street, and a few empty plots
                float w = 18 + (float)_random.NextDouble() * 14, d = 16 + (float)_random.NextDouble() * 12;
                float h = 9 + (float)_random.NextDouble() * (Math.Abs(gx) + Math.Abs(gz) < 3 ? 26 : 10);
                var at = new Vector3(gx * 68 + Jitter(8), 0, gz * 68 + Jitter(8));
                House(at, new Vector3(w, h, d), _random.NextDouble() < 0.6 ? Wall : WallDark);
            }
        Block(new Vector3(0, 0, 0), new Vector3(14, 48, 14), Concrete); // a church tower in the square
        Cone(new Vector3(0, 48, 0), 10, 22, Roof);
        Block(new Vector3(0, -0.5f, 0), new Vector3(24, 1.2f, 480), Asphalt, collider: false);
    }

    private void Airfield()
    {
        Runway();
        for (int i = -9; i <= 9; i++)
            Block(new Vector3(0, 0.15f, i * 100), new Vector3(2, 0.3f, 40), Marking, collider: false);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(-135, 0, -240 + i * 110);
            Block(at, new Vector3(40, 14, 60), Metal);
            Cylinder(at + new Vector3(0, 14, 0), 20, 60, Metal, Quat.Euler(90, 0, 0));
        }
        ApproachLights(new Vector3(0, 2.5f, -1000f), count: 10, spacing: 45f);
        Block(new Vector3(-130, 0, 260), new Vector3(12, 30, 12), Concrete); // tower
        Block(new Vector3(-130, 30, 260), new Vector3(18, 7, 18), new Color(0.3f, 0.45f, 0.55f));
        Block(new Vector3(-150, 0, 360), new Vector3(50, 10, 30), WallDark);
        Windsock(new Vector3(-60, 0, 150));
    }

    /// <summary>Degrees a frame × cos(game time) the windsock swings by: about ±20° about its pole at 60 frames a second.</summary>
    public const float WindsockSwing = 0.33f;

    /// <summary>The airfield's windsock on its pole, swinging to and fro in the wind.</summary>
    private void Windsock(Vector3 foot)
    {
        Block(foot, new Vector3(0.6f, 9f, 0.6f), Marking, collider: false);
        var sock = new MeshBuilder().Tint(new Color(1f, 0.45f, 0.1f)).At(new Vector3(0, 0, 3f), Quat.Euler(90, 0, 0)).AddCylinder(0.9f, 6f, 8, caps: false).ToMesh("Windsock");
        var holder = Moving("Windsock", sock, foot + new Vector3(0, 8.5f, 0));
        var wind = holder.AddComponent<Velkars.Graphics.ObjectsRotator>();
        wind.Objects = [new Velkars.Graphics.ObjectsRotatorElements { _target = holder, _rotation = new Vector3(0, WindsockSwing, 0), _wiggle = true }];
    }

    private void Harbour()
    {
        Block(new Vector3(0, -1.5f, 0), new Vector3(360, 3, 110), Concrete);
        float lighthousePier = 0;
        for (int i = -1; i <= 1; i++)
            lighthousePier = Pier(new Vector3(i * 110, 0, -40));
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-150 + i * 70, 0, 25);
            Block(at, new Vector3(50, 16, 34), i % 2 == 0 ? Metal : WallDark);
        }
        for (int i = 0; i < 3; i++)
            Crane(new Vector3(-110 + i * 110, 0, -30));
        for (int i = 0; i < 6; i++)
            Block(new Vector3(-160 + i * 18, 0, -10), new Vector3(12, 6, 5), i % 2 == 0 ? Red : new Color(0.2f, 0.4f, 0.7f));
        Lighthouse(new Vector3(110, 0, lighthousePier + 8));   // at the end of the last pier
        for (int i = 0; i < 4; i++)
            Buoy(AtSea(new Vector3(-190 + i * 120, 0, -300 - (i % 2) * 25)), i % 2 == 0 ? Red : new Color(0.15f, 0.6f, 0.25f), i);
    }

    /// <summary>Metres a pier runs on past the first water deep enough for a boat, so its end stands over the sea.</summary>
    public const float PierOverWater = 40f;

    /// <summary>
    /// A pier from the quay at <paramref name="root"/> out to sea (along the site's −Z), at least 200 m long and on past
    /// the shore the site's levelled ground pushed out, its deck on legs wherever it stands over water; returns where it
    /// ends (site Z).
    /// </summary>
    private float Pier(Vector3 root)
    {
        float end = root.Z - 200f;
        if (_heightAt != null)
            end = MathF.Max(root.Z - 700f, MathF.Min(end, AtSea(root).Z - PierOverWater));
        float length = root.Z - end;
        Block(new Vector3(root.X, -1.5f, root.Z - length / 2), new Vector3(22, 3, length), Concrete, name: "Pier");
        if (_heightAt == null)
            return end;
        for (float z = root.Z - 20f; z > end; z -= 40f)
        {
            var world = _origin + Vector3.Transform(new Vector3(root.X, 0, z), _heading);
            float seabed = _heightAt(world.X, world.Z) - _origin.Y;
            if (seabed > -4f)
                continue;
            foreach (float side in (ReadOnlySpan<float>)[-8f, 8f])
                Cylinder(new Vector3(root.X + side, (seabed - 1.5f) / 2, z), 1.2f, -1.5f - seabed, Concrete, Quaternion.Identity);
        }
        return end;
    }

    /// <summary>
    /// The first point seaward of <paramref name="at"/> (site coordinates, along the site's −Z, the piers' way) over
    /// water at least 4 m deep, at the sea level; <paramref name="at"/> itself when no ground heights are known.
    /// </summary>
    private Vector3 AtSea(Vector3 at)
    {
        if (_heightAt == null)
            return at;
        for (float out_ = 0; out_ < 2000f; out_ += 20f)
        {
            var p = at - new Vector3(0, 0, out_);
            var world = _origin + Vector3.Transform(p, _heading);
            if (_heightAt(world.X, world.Z) < -4f)
                return p with { Y = -_origin.Y };
        }
        return at with { Y = -_origin.Y };
    }

    /// <summary>Metres a harbour buoy rises and falls on the swell (either side of the sea level).</summary>
    public const float BuoyBob = 0.6f;

    /// <summary>A buoy off the piers: an object of its own that bobs and sways on the swell.</summary>
    private void Buoy(Vector3 at, Color color, int index)
    {
        var mesh = new MeshBuilder().Tint(color).At(new Vector3(0, 1.5f, 0)).AddCylinder(1.8f, 3f, 10)
            .At(new Vector3(0, 4f, 0)).AddCone(1.2f, 2f, 8).ToMesh("Buoy");
        var buoy = Moving("Buoy " + index, mesh, at);
        var swell = buoy.AddComponent<Velkars.Graphics.SinusMovement>();
        // The offsets add up frame by frame: at 60 frames a second a force f along a sine of speed s swings by
        // f × 60 / s either side.
        float speed = 1.1f + 0.15f * index;
        swell.Speed = new Vector3(speed, speed, speed * 0.8f);
        swell.Force = new Vector3(0f, Content.WorldScale.Of(BuoyBob) * speed / 60f, 0f);
        swell.Rotate = true;
        swell.RotateForce = new Vector3(8f * speed / 60f, 0f, 6f * speed / 60f);
    }

    /// <summary>An object of its own under the site (one that moves, so not a building part), in site coordinates.</summary>
    private GameObject Moving(string name, Mesh mesh, Vector3 at)
    {
        _moving ??= new Material(Shader.Default, Color.White) { Name = "Moving props" };
        var go = new GameObject(name);
        go.Transform.SetParent(_site, false);
        go.Transform.LocalPosition = Vector3.Transform(at, _heading);
        go.Transform.LocalRotation = _heading;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = _moving;
        return go;
    }

    private void Radar()
    {
        Block(new Vector3(0, -0.5f, 0), new Vector3(150, 1.2f, 150), Concrete, collider: false);
        Block(new Vector3(0, 0, 0), new Vector3(8, 34, 8), Metal);
        RadarDish(new Vector3(0, 40, 0));
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-50 + i * 50, 0, 50);
            Block(at, new Vector3(22, 9, 14), WallDark);
        }
        Sphere(new Vector3(45, 0, -40), 16, Marking);
        Sphere(new Vector3(-45, 0, -40), 12, Marking);
    }

    private void Factory()
    {
        Block(new Vector3(0, 0, 0), new Vector3(160, 24, 70), WallDark);
        Block(new Vector3(-40, 0, 95), new Vector3(70, 18, 60), Metal);
        Block(new Vector3(70, 0, 95), new Vector3(50, 12, 50), Wall);
        for (int i = 0; i < 3; i++)
            Cylinder(new Vector3(-50 + i * 50, 24 + 30, -20), 6, 60, i == 1 ? Red : Concrete, Quaternion.Identity);
        for (int i = 0; i < 4; i++)
            Cylinder(new Vector3(-150 + i * 36, 14, -80), 14, 28, Metal, Quaternion.Identity); // tanks
        RoofFans(new Vector3(0, 24, 20));
    }

    /// <summary>Degrees a second the factory's roof fans turn.</summary>
    public const float RoofFanDegreesPerSecond = 120f;

    /// <summary>Three extractor fans on the factory's roof, turned by one rotator.</summary>
    private void RoofFans(Vector3 roof)
    {
        var fans = new GameObject("Roof fans");
        fans.Transform.SetParent(_site, false);
        var rotator = fans.AddComponent<Velkars.Graphics.ObjectsRotator>();
        var elements = new List<Velkars.Graphics.ObjectsRotatorElements>();
        for (int i = -1; i <= 1; i++)
        {
            var blades = new MeshBuilder().Tint(Concrete).At(new Vector3(0, 0.3f, 0)).AddBox(new Vector3(16f, 0.6f, 2.4f))
                .At(new Vector3(0, 0.3f, 0)).AddBox(new Vector3(2.4f, 0.6f, 16f)).ToMesh("Roof fan");
            var fan = Moving("Roof fan " + (i + 1), blades, roof + new Vector3(i * 45f, 0, 0));
            elements.Add(new Velkars.Graphics.ObjectsRotatorElements { _target = fan, _rotation = new Vector3(0, RoofFanDegreesPerSecond, 0) });
        }
        rotator.Objects = elements.ToArray();
    }

    /// <summary>Degrees a second the radar dish turns (a sweep every 10 s).</summary>
    public const float RadarDegreesPerSecond = 36f;

    /// <summary>The radar's dish on its mast: an object of its own that sweeps round about the vertical.</summary>
    private void RadarDish(Vector3 at)
    {
        var dish = new GameObject("Radar dish");
        dish.Transform.SetParent(_site, false);
        dish.Transform.LocalPosition = Vector3.Transform(at, _heading);
        dish.Transform.LocalRotation = _heading;
        dish.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(Marking).At(Vector3.Zero, Quat.Euler(70, 0, 0))
            .AddCylinder(20, 2, 10).Tint(Metal).At(new Vector3(0, -3f, 0), Quaternion.Identity).AddCylinder(3, 6, 8).ToMesh("Radar dish");
        dish.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "Radar dish" };
        var turn = dish.AddComponent<Velkars.Graphics.Rotate>();
        turn.RotateAngle = new Vector3(0, 1, 0);
        turn.RotateSpeed = RadarDegreesPerSecond;
    }

    /// <summary>Metres between the runway's edge lights.</summary>
    public const float EdgeLightSpacing = 60f;

    /// <summary>
    /// The runway and its parallel taxiway, each an object of its own under "Runway": the runway carries the glow
    /// of its edge and threshold lights as its lightmap, and the taxiway copies the runway's lightmap (its edge
    /// lights are laid out the same way along its length).
    /// </summary>
    private void Runway()
    {
        var holder = new GameObject("Runway");
        holder.Transform.SetParent(_site, false);
        holder.Transform.LocalRotation = _heading;
        var material = new Material(Shader.Default, Color.White) { Name = "Runway" };
        var runway = Strip("Runway strip", new Vector3(0, -0.4f, 0), new Vector3(60, 1f, 2000), holder.Transform, material);
        runway.AddComponent<Velkars.Graphics.LightmapSetter>().lightmap = RunwayLights();
        Strip("Taxiway strip", new Vector3(-90, -0.4f, 0), new Vector3(24, 1f, 900), holder.Transform, material)
            .AddComponent<Velkars.Graphics.CopyLightmap>().RebakeOnStart = true;
    }

    private static GameObject Strip(string name, Vector3 at, Vector3 size, Transform parent, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at + new Vector3(0, size.Y / 2, 0);
        go.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(Asphalt).AddBox(size).ToMesh(name);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Texture2D? _runwayLights;

    /// <summary>
    /// The runway's lightmap: the glow its lights throw on the asphalt, over the top face's coordinates (u along the
    /// runway, v across it): warm pools along both edges every <see cref="EdgeLightSpacing"/> metres, and a green
    /// row of threshold lights across each end. Black elsewhere, so the rest of the runway is lit as before.
    /// </summary>
    public static Texture2D RunwayLights()
    {
        if (_runwayLights != null)
            return _runwayLights;
        const int along = 256, across = 16;
        const float length = 2000f, width = 60f;
        var map = new Texture2D(along, across) { Name = "Runway lights", WrapMode = TextureWrapMode.Clamp };
        var edge = new Vector3(1f, 0.78f, 0.45f);
        var threshold = new Vector3(0.25f, 1f, 0.35f);
        for (int y = 0; y < across; y++)
            for (int x = 0; x < along; x++)
            {
                // Metres from the runway's start and from its middle line.
                float m = (x + 0.5f) / along * length, w = ((y + 0.5f) / across - 0.5f) * width;
                float toLamp = MathF.Abs(m - MathF.Round(m / EdgeLightSpacing) * EdgeLightSpacing);
                float toEdge = width / 2 - MathF.Abs(w);
                var glow = edge * Pool(toLamp, toEdge, 11f);
                float toEnd = MathF.Min(m, length - m);
                glow += threshold * Pool(0f, toEnd, 14f) * (0.6f + 0.4f * MathF.Cos(w * 0.9f));
                glow = Vector3.Min(glow, Vector3.One);
                map.SetPixel(x, y, new Color32((byte)(255 * glow.X), (byte)(255 * glow.Y), (byte)(255 * glow.Z), 255));
            }
        map.Apply();
        return _runwayLights = map;
    }

    /// <summary>A soft pool of light <paramref name="radius"/> metres wide around a lamp: 1 at it, 0 beyond the radius.</summary>
    private static float Pool(float dx, float dy, float radius)
    {
        float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
        return d >= 1f ? 0f : (1f - d) * (1f - d);
    }

    /// <summary>Metres across an approach light's glow.</summary>
    public const float ApproachLightSize = 30f;

    /// <summary>
    /// The runway's approach lights: a row of glowing lamps from <paramref name="end"/> outwards along the runway's
    /// line, lit one after another towards the threshold, over and over (the "rabbit" pilots line up on).
    /// </summary>
    private void ApproachLights(Vector3 end, int count, float spacing)
    {
        var row = new GameObject("Approach lights");
        row.Transform.SetParent(_site, false);
        var animator = row.AddComponent<Velkars.Graphics.LightsGlowAnimator>();
        animator._delay = 0.08f;
        for (int i = count - 1; i >= 0; i--)
        {
            var lamp = new GameObject("Approach light " + i);
            lamp.Transform.SetParent(row.Transform, false);
            lamp.Transform.LocalPosition = Vector3.Transform(end - new Vector3(0, 0, i * spacing), _heading);
            var flare = lamp.AddComponent<Velkars.Graphics.LensFlare>();
            flare.Color = new Color(1f, 0.97f, 0.85f);
            flare.Size = ApproachLightSize;
            flare.Enabled = false;
            animator._objects.Add(flare);
        }
    }

    private void Lighthouse(Vector3 at)
    {
        Block(at + new Vector3(0, 0, 0), new Vector3(16, 3, 16), Concrete);
        for (int i = 0; i < 5; i++)
            Cylinder(at + new Vector3(0, 3 + i * 8 + 4, 0), 5f - i * 0.4f, 8, i % 2 == 0 ? Marking : Red, Quaternion.Identity, collider: i == 0 ? new Vector3(10, 43, 10) : null);
        Cone(at + new Vector3(0, 48, 0), 4, 5, Red);
        LighthouseLamp(at + new Vector3(0, 46, 0));
    }

    /// <summary>Degrees the lighthouse's lamp turns each frame (a sweep every 4 s at 60 frames a second).</summary>
    public const float LighthouseLampDegreesPerFrame = 1.5f;

    /// <summary>The lighthouse's lamp: its housing turns round, and the two beams' glows on either side sweep with it.</summary>
    private void LighthouseLamp(Vector3 centre)
    {
        var lamp = Moving("Lighthouse lamp", new MeshBuilder().Tint(new Color(1f, 0.95f, 0.6f)).AddCylinder(3, 4, 10)
            .Tint(Metal).At(Vector3.Zero).AddBox(new Vector3(7f, 1.2f, 1.2f)).ToMesh("Lighthouse lamp"), centre);
        lamp.AddComponent<Velkars.Graphics.Turnable>().vec = new Vector3(0, LighthouseLampDegreesPerFrame, 0);
        for (int side = -1; side <= 1; side += 2)
        {
            var beam = new GameObject("Lighthouse beam");
            beam.Transform.SetParent(lamp.Transform, false);
            beam.Transform.LocalPosition = new Vector3(side * 4.5f, 0, 0);
            var glow = beam.AddComponent<Velkars.Graphics.LensFlare>();
            glow.Color = new Color(1f, 0.93f, 0.65f);
            glow.Size = 16f;
        }
    }

    private void House(Vector3 at, Vector3 size, Color wall)
    {
        Block(at, size, wall);
        float roof = Math.Min(size.X, size.Z) * 0.35f;
        // Two ramps back to back make a gabled roof whose ridge runs along X.
        Add(at + new Vector3(0, size.Y + roof / 2, -size.Z / 4), Quaternion.Identity, Roof, b => b.AddWedge(new Vector3(size.X, roof, size.Z / 2)));
        Add(at + new Vector3(0, size.Y + roof / 2, size.Z / 4), Quat.Euler(0, 180, 0), Roof, b => b.AddWedge(new Vector3(size.X, roof, size.Z / 2)));
    }

    private void Crane(Vector3 at)
    {
        Block(at, new Vector3(5, 45, 5), Red);
        Block(at + new Vector3(0, 45, -20), new Vector3(4, 4, 60), Red, collider: false);
    }

    /// <summary>A box standing on <paramref name="at"/> (its base centre, site coordinates), with a collider unless told.</summary>
    private void Block(Vector3 at, Vector3 size, Color color, bool collider = true, string name = "Building")
    {
        Add(at + new Vector3(0, size.Y / 2, 0), Quaternion.Identity, color, b => b.AddBox(size));
        if (collider)
            Collider(at + new Vector3(0, size.Y / 2, 0), size, name);
    }

    private void Cylinder(Vector3 centre, float radius, float height, Color color, Quaternion rotation, Vector3? collider = null)
    {
        Add(centre, rotation, color, b => b.AddCylinder(radius, height, 10));
        if (collider is { } size)
            Collider(centre + new Vector3(0, size.Y / 2 - height / 2, 0), size);
    }

    private void Cone(Vector3 baseCentre, float radius, float height, Color color) =>
        Add(baseCentre + new Vector3(0, height / 2, 0), Quaternion.Identity, color, b => b.AddCone(radius, height, 10));

    private void Sphere(Vector3 at, float radius, Color color)
    {
        Add(at + new Vector3(0, radius * 0.6f, 0), Quaternion.Identity, color, b => b.AddSphere(radius, 12, 8));
        Collider(at + new Vector3(0, radius * 0.6f, 0), new Vector3(radius * 1.6f, radius * 1.6f, radius * 1.6f));
    }

    private void Add(Vector3 local, Quaternion rotation, Color color, Action<MeshBuilder> add)
    {
        var mesh = new MeshBuilder().Tint(color);
        add(mesh);
        _parts.Add(new Part(mesh.ToMesh(_site?.GameObject.Name + " part " + _parts.Count), _origin + Vector3.Transform(local, _heading), _heading * rotation));
    }

    private void Collider(Vector3 centre, Vector3 size, string name = "Building")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_site, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.Rotation = _heading;
        go.Transform.Position = _origin + Vector3.Transform(centre, _heading);
        go.AddComponent<BoxCollider>().Size = size;
        ColliderCount++;
    }

    private float Jitter(float amount) => ((float)_random.NextDouble() * 2 - 1) * amount;
}
