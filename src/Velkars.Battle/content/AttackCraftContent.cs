using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Vehicles;
using Velkars.Weapons.Effects;

namespace Velkars.Content;

/// <summary>
/// The attack craft of the carrier battles, built in code: a dark twin-boom gunship 44 m long with a gun turret
/// on its back and one under its nose, tagged "VehicleAI". <see cref="PlaceFleet"/> puts a room's carrier, its
/// attackers and the attack cycle into a level, each with a scene network view that the room's master controls.
/// </summary>
public static class AttackCraftContent
{
    public const string CraftTemplate = "Motherships/AttackCraft";
    public const string DebrisTemplate = "Motherships/AttackCraftDebris";
    /// <summary>Scene view ids: carriers from 900, craft from 910, the attack cycle 930.</summary>
    public const int CarrierViewIds = 900, CraftViewIds = 910, CycleViewId = 930;
    /// <summary>70 m/s: a little faster than the carrier, slower than a plane.</summary>
    public static readonly float CruiseSpeed = WorldScale.Of(70f);

    public static void Register()
    {
        Templates.Register(CraftTemplate, Build);
        Templates.Register(DebrisTemplate, BuildDebris);
    }



    private static GameObject Build()
    {
        var go = new GameObject("AttackCraft") { Tag = VehicleAI.VehicleAITag };
        var hull = Child(go.Transform, "Hull", Vector3.Zero);
        hull.AddComponent<MeshFilter>().SharedMesh = HullShape().ToMesh("AttackCraftHull");
        hull.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "AttackCraft" };
        hull.AddComponent<BoxCollider>().Size = WorldScale.Of(new Vector3(36, 6, 44));
        var glow = new Material(Shader.Find(Shader.UnlitName) ?? Shader.Default, new Color(1f, 0.45f, 0.25f)) { Name = "AttackCraftGlow" };
        foreach (float x in new[] { -9f, 9f })
        {
            var nozzle = Child(go.Transform, "EngineGlow", WorldScale.Of(new Vector3(x, 0.5f, -26.5f)));
            nozzle.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Sphere(WorldScale.Of(1.6f), 10, 6);
            nozzle.AddComponent<MeshRenderer>().SharedMaterial = glow;
        }
        go.AddComponent<FireableObjects>().SetHealth(1200);
        var craft = go.AddComponent<VehicleAI>();
        craft.Chunks = Templates.Load(DebrisTemplate);
        craft._forwardSpeed = CruiseSpeed;
        // About 16 degrees a second at a full turn: circles of some 60 units around their waypoints.
        craft._orientSpeed = 80f;
        craft.WaypointReached = 40;
        craft.AttackDistance = 300;
        craft.MothershipWeapons.Add(Turret(go.Transform, WorldScale.Of(new Vector3(0, 3.5f, 4)), false));
        craft.MothershipWeapons.Add(Turret(go.Transform, WorldScale.Of(new Vector3(0, -3.5f, 14)), true));
        return go;
    }

    private static MeshBuilder HullShape()
    {
        var dark = new Color32(58, 54, 60, 255);
        var red = new Color32(150, 40, 36, 255);
        return
            new MeshBuilder()
            .Tint(dark).AddBox(WorldScale.Of(new Vector3(7, 6, 40)))
            .Tint(dark).At(WorldScale.Of(new Vector3(0, 0, 22))).AddWedge(WorldScale.Of(new Vector3(7, 6, 6)))
            .Tint(dark).At(WorldScale.Of(new Vector3(0, 0, -2))).AddBox(WorldScale.Of(new Vector3(36, 1.2f, 9)))
            .Tint(dark).At(WorldScale.Of(new Vector3(-9, 0.5f, -14))).AddBox(WorldScale.Of(new Vector3(2.5f, 3, 24)))
            .Tint(dark).At(WorldScale.Of(new Vector3(9, 0.5f, -14))).AddBox(WorldScale.Of(new Vector3(2.5f, 3, 24)))
            .Tint(red).At(WorldScale.Of(new Vector3(0, 3, -24))).AddBox(WorldScale.Of(new Vector3(22, 1, 4)))
            .Tint(red).At(WorldScale.Of(new Vector3(0, 3.2f, 8))).AddBox(WorldScale.Of(new Vector3(7.2f, 0.6f, 3)));
    }

    /// <summary>
    /// What falls when a craft is shot down: its charred hull with a fire and smoke on it, a rigid body the death
    /// pushes forward and spins, gone after ten seconds or where it meets the sea; the explosion where it broke up.
    /// </summary>
    private static GameObject BuildDebris()
    {
        var go = new GameObject("AttackCraftDebris");
        var part = Child(go.Transform, "Hull", Vector3.Zero);
        part.AddComponent<MeshFilter>().SharedMesh = HullShape().ToMesh("AttackCraftHull");
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Vehicles.Damage.Wreck.Charred) { Name = "AttackCraftWreck" };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Vehicles.Damage.Wreck.Mass;
        body.UseGravity = true;
        body.Drag = 0.1f;
        body.AngularDrag = 0.5f;
        go.AddComponent<BoxCollider>().Size = WorldScale.Of(new Vector3(36, 6, 44));
        var chunk = go.AddComponent<Chunk>();
        chunk._delaytime = Vehicles.Damage.Wreck.Lifetime;
        chunk._BulletEndEffect = chunk._BulletWaterEndEffect = Templates.Load(WeaponContent.ExplosionTemplate);
        // From its first frame the wreck burns and trails smoke; the break-up flashes where it was shot down.
        var fireAt = Child(go.Transform, "Fire", WorldScale.Of(new Vector3(0, 3, -10)));
        chunk.SfxList =
        [
            new KR_Distruction_Sfx { distr_Sfx = DamageEffect(DamageContent.FireTemplate), distr_SfxBroke = Templates.Load(WeaponContent.ExplosionTemplate), distr_Position = fireAt.Transform, distr_CriticalState = 0f },
            new KR_Distruction_Sfx { distr_Sfx = DamageEffect(DamageContent.SmokeTemplate), distr_Position = fireAt.Transform, distr_CriticalState = 0f },
        ];
        return go;
    }

    private static GameObject? DamageEffect(string path)
    {
        if (!Templates.IsRegistered(path)) DamageContent.Register();
        return Templates.Load(path);
    }

    private static VehicleAI.MothershipTurret Turret(Transform parent, Vector3 at, bool underside)
    {
        var grey = new Color32(70, 70, 76, 255);
        var root = Child(parent, "Turret", at);
        if (underside) root.Transform.LocalRotation = Quat.Euler(0, 0, 180);
        var place = Child(root.Transform, "TurretPlace", Vector3.Zero);
        place.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(grey).AddCylinder(WorldScale.Of(2.2f), WorldScale.Of(1.6f), 10).ToMesh("MothershipTurretBase");
        place.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "MothershipTurret" };
        var gun = Child(place.Transform, "TurretGun", WorldScale.Of(new Vector3(0, 1.4f, 0)));
        var barrel = Child(gun.Transform, "Barrel", Vector3.Zero);
        barrel.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(new Color32(40, 40, 44, 255))
            .At(WorldScale.Of(new Vector3(0, 0, 3)), Quat.Euler(90, 0, 0)).AddCylinder(WorldScale.Of(0.4f), WorldScale.Of(6), 8).ToMesh("CraftBarrel");
        barrel.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "CraftBarrel" };
        var muzzle = Child(gun.Transform, "Muzzle", WorldScale.Of(new Vector3(0, 0, 6.5f)));
        return new VehicleAI.MothershipTurret
        {
            Weapon = Templates.Load(KR_LodoutData.ItemsPrefix + MothershipContent.RailgunWeapon),
            TurretPlace = place.Transform,
            TurretGun = gun.Transform,
            Firepoint = muzzle.Transform,
            WeaponClass = MothershipTurretClass.Standart,
            TurretTranslateSpeed = 2f,
        };
    }

    /// <summary>Height of the attackers' starting points: low over the sea, so their waypoints lie above the carrier.</summary>
    public const float CraftStartHeight = 10f;

    /// <summary>
    /// A room's carrier battle: a carrier at <paramref name="carrierAt"/>, <paramref name="craft"/> attackers on a
    /// ring around it (they climb from low over the sea to circle above it) and the attack cycle, each with its
    /// scene view.
    /// </summary>
    public static (Mothership Carrier, List<VehicleAI> Craft, Server_Mothership Cycle) PlaceFleet(Vector3 carrierAt, int craft, float ringRadius)
    {
        if (!Templates.IsRegistered(CraftTemplate)) Register();
        var carrier = MothershipContent.Spawn(carrierAt, 0);
        SceneView(carrier.GameObject, CarrierViewIds);
        var list = PlaceCraft(carrierAt, craft, ringRadius);
        var cycleObject = new GameObject("AttackCycle");
        var cycle = cycleObject.AddComponent<Server_Mothership>();
        SceneView(cycleObject, CycleViewId);
        return (carrier, list, cycle);
    }

    /// <summary><paramref name="craft"/> attackers on a ring around <paramref name="centre"/>, low over the sea, each with its scene view.</summary>
    public static List<VehicleAI> PlaceCraft(Vector3 centre, int craft, float ringRadius)
    {
        if (!Templates.IsRegistered(CraftTemplate)) Register();
        var list = new List<VehicleAI>();
        for (int i = 0; i < craft; i++)
        {
            float angle = i * MathF.Tau / craft;
            var at = new Vector3(centre.X + MathF.Cos(angle) * ringRadius, CraftStartHeight, centre.Z + MathF.Sin(angle) * ringRadius);
            // Each starts along the ring, so the pack wheels round the carrier.
            var go = Templates.Instantiate(CraftTemplate, at, Quat.Euler(0, -angle * 180 / MathF.PI, 0))!;
            SceneView(go, CraftViewIds + i);
            list.Add(go.GetComponent<VehicleAI>()!);
        }
        return list;
    }

    private static void SceneView(GameObject go, int id)
    {
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.ViewId = id;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
