using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Vehicles;

namespace Velkars.Content;

/// <summary>
/// The flying carrier, built in code: a 320 m hull with a flight deck, a bridge tower and four engine pods; four
/// gun turrets along the deck edges and two railgun turrets under the hull; a landing path from an approach
/// entry behind and above the stern down to a spot on the deck; and route lights along it that glow while a
/// plane is in the approach zone or landing.
/// </summary>
public static class MothershipContent
{
    public const string CarrierTemplate = "Motherships/Carrier";
    public const string GunWeapon = "cannon_gsh30";
    public const string RailgunWeapon = "cannon_m61";

    public static readonly Vector3 HullSize = WorldScale.Of(new Vector3(60, 24, 320));
    /// <summary>Height of the deck above the carrier's origin.</summary>
    public static readonly float DeckHeight = WorldScale.Of(12f);
    /// <summary>The approach entry relative to the carrier: behind and above the stern, on the deck's axis.</summary>
    public static readonly Vector3 EntryOffset = new(0, WorldScale.Of(12f) + 14f, -WorldScale.Of(160f) - 60f);
    /// <summary>The landing spot relative to the carrier: on the deck near the stern, so the roll-out after the
    /// touchdown (about 33 units while the engine runs down) ends short of the bow.</summary>
    public static readonly Vector3 SpotOffset = new(0, WorldScale.Of(12f) + 1f, -WorldScale.Of(120f));
    /// <summary>Cruise speed in units per second (10 m/s: a plane on its approach closes on it at several times that).</summary>
    public static readonly float CruiseSpeed = WorldScale.Of(10f);
    /// <summary>Degrees per second the carrier turns at most: a 320 m hull swings round in two minutes, not in one.</summary>
    public const float TurnRate = 3f;
    /// <summary>Degrees per second of turn asked for at a full yaw command (more than it may turn: off course by
    /// a few degrees it already turns at <see cref="TurnRate"/>).</summary>
    public const float TurnGain = 40f;
    /// <summary>Units from a destination at which the carrier takes the next one.</summary>
    public const int WanderReach = 80;
    /// <summary>Destinations lie within this many units of the middle: with <see cref="WanderReach"/> and the slow
    /// turn's circle (about 50 units across at the cruise speed) the hull stays within ±150 of the middle.</summary>
    public const int WanderHalfSize = 70;

    public static void Register() => Templates.Register(CarrierTemplate, Build);

    /// <summary>A carrier at that place and heading (its yaw is taken as the starting heading).</summary>
    public static Mothership Spawn(Vector3 position, float yaw)
    {
        if (!Templates.IsRegistered(CarrierTemplate)) Register();
        var go = Templates.Instantiate(CarrierTemplate, position, Quat.Euler(0, yaw, 0))!;
        var carrier = go.GetComponent<Mothership>()!;
        carrier._orient = new Vector3(0, yaw, 0);
        return carrier;
    }

    private static GameObject Build()
    {
        var go = new GameObject("Carrier") { Tag = Mothership.MothershipTag };
        var hullGrey = new Color32(96, 104, 114, 255);
        var deckGrey = new Color32(62, 66, 72, 255);
        var stripe = new Color32(230, 200, 60, 255);
        float hx = HullSize.X, hy = HullSize.Y, hz = HullSize.Z;
        var body = new MeshBuilder()
            .Tint(hullGrey).At(new Vector3(0, DeckHeight - hy / 2f, 0)).AddBox(new Vector3(hx * 0.8f, hy, hz))
            .Tint(hullGrey).At(new Vector3(0, DeckHeight - hy, hz * 0.05f)).AddBox(new Vector3(hx * 0.5f, hy * 0.6f, hz * 0.8f))
            .Tint(hullGrey).At(new Vector3(0, DeckHeight - hy * 0.5f, hz / 2f + WorldScale.Of(14f)), Quat.Euler(0, 0, 0)).AddWedge(new Vector3(hx * 0.8f, hy, WorldScale.Of(28f)))
            .Tint(deckGrey).At(new Vector3(0, DeckHeight + 0.05f, 0)).AddBox(new Vector3(hx, 0.1f, hz * 0.98f))
            .Tint(stripe).At(new Vector3(0, DeckHeight + 0.12f, 0)).AddBox(new Vector3(WorldScale.Of(1.2f), 0.05f, hz * 0.9f))
            // The bridge tower on the starboard edge.
            .Tint(hullGrey).At(new Vector3(hx * 0.38f, DeckHeight + WorldScale.Of(14f), -hz * 0.1f)).AddBox(WorldScale.Of(new Vector3(10, 28, 40)))
            .Tint(new Color32(40, 60, 80, 255)).At(new Vector3(hx * 0.38f, DeckHeight + WorldScale.Of(24f), -hz * 0.1f)).AddBox(WorldScale.Of(new Vector3(10.4f, 4, 30)));
        // Four engine pods at the stern sides and under the hull.
        foreach (var (x, y) in new[] { (-0.55f, -0.6f), (0.55f, -0.6f), (-0.3f, -1.2f), (0.3f, -1.2f) })
            body.Tint(hullGrey).At(new Vector3(hx * x, DeckHeight + hy * y, -hz * 0.3f), Quat.Euler(90, 0, 0)).AddCylinder(WorldScale.Of(9f), WorldScale.Of(60f), 14);
        var hull = Child(go.Transform, "Hull", Vector3.Zero);
        hull.AddComponent<MeshFilter>().SharedMesh = body.ToMesh("CarrierHull");
        hull.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "CarrierHull" };
        // Solid hull and tower: shots stop on them (the attack craft's damage the carrier) and planes bounce off.
        // The box's top is the deck, so a plane rolling along it on landing or take-off stays clear of it.
        var hullBox = hull.AddComponent<BoxCollider>();
        hullBox.Center = new Vector3(0, DeckHeight - hy / 2f, 0);
        hullBox.Size = new Vector3(hx * 0.8f, hy, hz);
        var towerBox = Child(hull.Transform, "Tower", new Vector3(hx * 0.38f, DeckHeight + WorldScale.Of(14f), -hz * 0.1f)).AddComponent<BoxCollider>();
        towerBox.Size = WorldScale.Of(new Vector3(10, 28, 40));

        // Engine glows at the pods' nozzles.
        var glow = new Material(Shader.Find(Shader.UnlitName) ?? Shader.Default, new Color(1f, 0.55f, 0.2f)) { Name = "CarrierGlow" };
        var glowMesh = MeshBuilder.Sphere(WorldScale.Of(7f), 12, 8);
        foreach (var (x, y) in new[] { (-0.55f, -0.6f), (0.55f, -0.6f), (-0.3f, -1.2f), (0.3f, -1.2f) })
        {
            var nozzle = Child(go.Transform, "EngineGlow", new Vector3(hx * x, DeckHeight + hy * y, -hz * 0.3f - WorldScale.Of(30f)));
            nozzle.Transform.LocalScale = new Vector3(1, 1, 0.4f);
            nozzle.AddComponent<MeshFilter>().SharedMesh = glowMesh;
            nozzle.AddComponent<MeshRenderer>().SharedMaterial = glow;
        }

        var fireable = go.AddComponent<FireableObjects>();
        fireable.SetHealth(50000);
        var carrier = go.AddComponent<Mothership>();
        carrier._forwardSpeed = CruiseSpeed;
        // It turns at up to TurnRate (less when nearly on course) and takes a new destination once within
        // WanderReach of the last, drawn near the middle, so it wanders about the battle's middle and never leaves it.
        carrier._orientSpeed = TurnGain;
        carrier._orientRateLimit = TurnRate;
        carrier._vehicleOrientSpeedSmooth = 2f;
        carrier.WaypointReached = WanderReach;
        carrier._wanderHalfSize = WanderHalfSize;
        carrier.AttackDistance = 300;

        // Guns on the deck edges, railguns under the hull.
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = (i < 2 ? 0.3f : -0.3f) * hz;
            var turret = Turret(go.Transform, "GunTurret", new Vector3(side * hx * 0.45f, DeckHeight, z), false, GunWeapon);
            turret.WeaponClass = MothershipTurretClass.Standart;
            turret.TurretTranslateSpeed = 2f;
        }
        for (int i = 0; i < 2; i++)
        {
            var turret = Turret(go.Transform, "RailgunTurret", new Vector3(0, DeckHeight - hy * 1.5f, (i == 0 ? 0.25f : -0.15f) * hz), true, RailgunWeapon);
            turret.WeaponClass = MothershipTurretClass.Reilgun;
            turret.TurretTranslateSpeed = 1f;
            carrier.MothershipDistanceWeapons.Add(turret);
        }

        // The landing path: entry, two glide points, the spot.
        var landing = Child(go.Transform, "LandingGroup", Vector3.Zero);
        carrier.LandingGroup = landing.Transform;
        Child(landing.Transform, "Entry", EntryOffset);
        Child(landing.Transform, "Spot", SpotOffset);
        var ui = Child(go.Transform, "UIGroup", Vector3.Zero);
        carrier.UIGroup = ui.Transform;
        var lightMaterial = new Material(Shader.Find(Shader.UnlitName) ?? Shader.Default, new Color(0.3f, 1f, 0.45f)) { Name = "RouteLight" };
        // Pairs of lights either side of the glide path, so the plane flies between them.
        var lightMesh = MeshBuilder.Sphere(0.35f, 10, 6);
        const int lights = 8;
        for (int i = 0; i < lights; i++)
        {
            var along = Vector3.Lerp(EntryOffset, SpotOffset, i / (float)(lights - 1));
            var point = Child(ui.Transform, "Waypoint", along);
            foreach (float side in new[] { -4f, 4f })
            {
                var lamp = Child(point.Transform, "Light", new Vector3(side, -0.5f, 0));
                lamp.AddComponent<MeshFilter>().SharedMesh = lightMesh;
                lamp.AddComponent<MeshRenderer>().SharedMaterial = lightMaterial;
            }
        }
        go.AddComponent<MothershipRouteLights>();
        return go;
    }

    private static MothershipTurret Turret(Transform parent, string name, Vector3 at, bool underside, string weaponId)
    {
        var grey = new Color32(80, 86, 94, 255);
        var root = Child(parent, name, at);
        if (underside) root.Transform.LocalRotation = Quat.Euler(0, 0, 180);
        var place = Child(root.Transform, "TurretPlace", Vector3.Zero);
        var baseMesh = new MeshBuilder().Tint(grey).At(new Vector3(0, WorldScale.Of(1.5f), 0)).AddCylinder(WorldScale.Of(5f), WorldScale.Of(3f), 12)
            .Tint(grey).At(new Vector3(0, WorldScale.Of(4f), 0)).AddBox(WorldScale.Of(new Vector3(7, 3, 7)));
        place.AddComponent<MeshFilter>().SharedMesh = baseMesh.ToMesh(name + "Base");
        place.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = name };
        var gun = Child(place.Transform, "TurretGun", new Vector3(0, WorldScale.Of(4.5f), 0));
        var barrelMesh = new MeshBuilder().Tint(new Color32(45, 48, 52, 255)).At(new Vector3(-WorldScale.Of(1f), 0, WorldScale.Of(5f)), Quat.Euler(90, 0, 0)).AddCylinder(WorldScale.Of(0.5f), WorldScale.Of(10f), 8)
            .At(new Vector3(WorldScale.Of(1f), 0, WorldScale.Of(5f)), Quat.Euler(90, 0, 0)).AddCylinder(WorldScale.Of(0.5f), WorldScale.Of(10f), 8);
        var barrel = Child(gun.Transform, "Barrel", Vector3.Zero);
        barrel.AddComponent<MeshFilter>().SharedMesh = barrelMesh.ToMesh(name + "Barrel");
        barrel.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = name + "Barrel" };
        var muzzle = Child(gun.Transform, "Muzzle", new Vector3(0, 0, WorldScale.Of(10.5f)));
        var turret = root.AddComponent<MothershipTurret>();
        turret.TurretPlace = place.Transform;
        turret.TurretGun = gun.Transform;
        turret.Weapon = Templates.Load(KR_LodoutData.ItemsPrefix + weaponId);
        turret.firePoints.Add(muzzle.Transform);
        return turret;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}

/// <summary>Shows the carrier's route lights while a plane is in its approach zone or landing on it.</summary>
public sealed class MothershipRouteLights : Behaviour
{
    private Mothership? _carrier;
    private bool? _shown;

    protected override void Start() => _carrier = GetComponent<Mothership>();

    protected override void LateUpdate()
    {
        if (_carrier?.UIGroup is not { } group) return;
        bool show = _carrier.LandingDetected || _carrier.LandingStage || _carrier.LandingShip != null;
        if (_shown == show) return;
        _shown = show;
        for (int i = 0; i < group.ChildCount; i++)
            group.GetChild(i).GameObject.SetActive(show);
    }
}
