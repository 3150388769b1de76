/*
 * Turns an ordinary built level into a headquarters raid. Install, run once at start-up, fills the
 * menu data and subscribes to level building; from then on each level built while the room mode is
 * HQ_RAID goes through Setup. Setup places the compound on the terrain, replaces the level's spawn
 * points and the active walking grid, and wires the results into the raid mode, which calls back
 * SpawnEnemy to create units. Sizes and offsets are written in metres and pass through
 * WorldScale.Of, while terrain heights and object positions are already in world units. The wall
 * line distances also fix where the court, its grid and the ground points lie.
 */
using System.Numerics;
using Velkars.Battle.Leave;
using Velkars.Battle.Survival;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Animation;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Hud.Markers;
using Velkars.Shared.Records;
using Velkars.Vehicles;

namespace Velkars.Battle.Raid;

/// <summary>
/// The headquarters raid's pieces: its design data (four waves of three stages), the compound a raid level
/// gets (the headquarters with its gun bay, three lines of walls, the walkable court of the ground units, and
/// WATER, AIR and GROUND spawn points with ids), the raid mode beside the level's game mode, and the menu's
/// "Offline raid" entry.
/// </summary>
public static class RaidContent
{
    public const string MenuEntryLabel = "Offline raid";
    public const string MenuEntryDescription = "Break the enemy headquarters' defences, then destroy it";
    public const string HeadquartersName = "Headquarters";
    /// <summary>Half sides of the three wall lines, metres.</summary>
    public static readonly float[] WallLines = [80f, 130f, 180f];
    /// <summary>
    /// A wall is centred on its line, so the 80 m line fills 78.5 to 81.5 m from the centre. Each
    /// side leaves 9 m free on either side of its middle for the gate.
    /// </summary>
    public const float WallHeight = 9f, WallThickness = 3f, GateWidth = 18f;
    /// <summary>Ids of the ground points: the court between the first two lines, then the field outside the last.</summary>
    public const int CourtPoints = 8, FieldPoints = 6, AirPoints = 6, WaterPoints = 6;
    /// <summary>The headquarters' base hit points at the first level.</summary>
    public const float FirstStabHp = 9000f;

    /// <summary>
    /// Guards the subscription in Install: a second handler on the level event would build a second
    /// compound in the same level.
    /// </summary>
    private static bool _installed;

    /// <summary>What the raid's store sells: the store's design, set at start-up (nothing before).</summary>
    public static Func<Store.StoreStock> StoreEntries = () => new();

    /// <summary>Every level built from now on for a raid room becomes a raid battle.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        // Set before the work below, so a repeated call returns at once.
        _installed = true;
        var menuData = DataAsset.Create<HQRaidMenuData>();
        menuData.loadingHelpKeys = ["Loading_tip_raid_1", "Loading_tip_raid_2"];
        menuData._tutorialKeys = ["RaidTutorial_1", "RaidTutorial_2", "RaidTutorial_3"];
        // The store function is read here, once. A StoreEntries assigned after Install no longer
        // reaches this menu data.
        menuData.store = StoreEntries();
        HQRaidMenuData.instance = menuData;
        LevelContent.Built += level =>
        {
            // The room mode is read when a level is built, not when the handler is installed, so
            // levels for other modes pass through unchanged.
            if (GameMode.CurrentRoomMode() == RoundType.HQ_RAID)
                Setup(level);
        };
    }

    // ---- design data ----------------------------------------------------------------------------------------

    private static AritifitialInteligence? Bot(string template) => Templates.Load<AritifitialInteligence>(template);

    /// <summary>The raid's design data: four waves (raid levels), each of three stages at 100 %, 66 % and 33 % health.</summary>
    public static HQRaidData BuildData()
    {
        // Both registrations come before the Bot calls below, which look the templates up by name.
        UnitContent.Register();
        SurvivalContent.Register();
        var data = DataAsset.Create<HQRaidData>();
        var patrol = Bot(UnitContent.PatrolBoat);
        var frigate = Bot(UnitContent.Frigate);
        var stand = Bot(UnitContent.GunStand);
        var tank = Bot(UnitContent.GroundUnit);
        var easy = Bot(SurvivalContent.TemplatePrefix + "Bot_Easy");
        var medium = Bot(SurvivalContent.TemplatePrefix + "Bot_Medium");
        var hard = Bot(SurvivalContent.TemplatePrefix + "Bot_Hard");
        // The stage rows below refer to these same seven loaded templates.
        data._allAvailableEnemies = [patrol, frigate, stand, tank, easy, medium, hard];

        // Pairs each template with a spawn id. The ids count separately per spawn point type, so
        // ship 0 and plane 0 are different places.
        static List<HQRaidData.Enemy> Rows(params (AritifitialInteligence? Bot, short Id)[] rows) =>
            rows.Select(r => new HQRaidData.Enemy { enemy = r.Bot, spawnId = r.Id }).ToList();
        HQRaidData.RaidStage Stage(float limit, List<HQRaidData.Enemy> ships, List<HQRaidData.Enemy> planes, List<HQRaidData.Enemy> turrets) =>
            new() { hpLimit = limit, ships = ships, planes = planes, turrets = turrets };
        // Field ids follow the court ids, so F is 8 and F + 5, the last field point, is 13. It has
        // to stay a constant: only a constant sum such as F + 2 converts to the short id without a
        // cast.
        const short F = CourtPoints; // the first field point

        // Tanks take only court ids (below 8) and gun stands only field ids (8 and up). Keep tanks
        // in the court when editing, because the walking grid covers nothing else. Raising a count
        // here may also need more spawn points of that type.
        data._waves =
        [
            new HQRaidData.RaidWave
            {
                // The later waves multiply this base, which gives 9000, 11700, 14400 and 18000 hit
                // points.
                stabHp = FirstStabHp, stabLines = 1,
                raidStage =
                [
                    Stage(1f, Rows((patrol, 0), (patrol, 1)), [], Rows((stand, F), (stand, F + 2))),
                    Stage(0.66f, [], Rows((easy, 0), (easy, 1)), Rows((tank, 0), (tank, 4))),
                    Stage(0.33f, Rows((frigate, 2)), [], Rows((stand, F + 4), (tank, 2))),
                ],
            },
            new HQRaidData.RaidWave
            {
                stabHp = FirstStabHp * 1.3f, stabLines = 2,
                raidStage =
                [
                    Stage(1f, Rows((patrol, 0), (frigate, 1)), [], Rows((stand, F), (stand, F + 3), (tank, 1))),
                    Stage(0.66f, [], Rows((easy, 0), (medium, 1)), Rows((tank, 3), (tank, 5), (stand, F + 1))),
                    Stage(0.33f, Rows((frigate, 2), (patrol, 3)), Rows((medium, 2)), Rows((stand, F + 4))),
                ],
            },
            new HQRaidData.RaidWave
            {
                stabHp = FirstStabHp * 1.6f, stabLines = 3,
                raidStage =
                [
                    Stage(1f, Rows((frigate, 0), (patrol, 1), (patrol, 4)), [], Rows((stand, F), (stand, F + 2), (tank, 2))),
                    Stage(0.66f, Rows((patrol, 2)), Rows((medium, 0), (medium, 1)), Rows((tank, 0), (tank, 4), (stand, F + 5))),
                    Stage(0.33f, Rows((frigate, 3)), Rows((hard, 2)), Rows((stand, F + 1), (stand, F + 3), (tank, 6))),
                ],
            },
            new HQRaidData.RaidWave
            {
                stabHp = FirstStabHp * 2f, stabLines = 3,
                raidStage =
                [
                    Stage(1f, Rows((frigate, 0), (frigate, 1), (patrol, 2)), Rows((medium, 0)), Rows((stand, F), (stand, F + 2), (stand, F + 4))),
                    Stage(0.66f, Rows((patrol, 3), (patrol, 4)), Rows((hard, 1), (medium, 2)), Rows((tank, 0), (tank, 2), (tank, 4), (tank, 6))),
                    Stage(0.33f, Rows((frigate, 5)), Rows((hard, 3), (hard, 4)), Rows((stand, F + 1), (stand, F + 3), (stand, F + 5))),
                ],
            },
        ];
        return data;
    }

    // ---- the level --------------------------------------------------------------------------------------------

    /// <summary>What <see cref="Setup"/> built, for tests.</summary>
    public sealed record RaidLevel(GameModeHQRaid Mode, Stab Headquarters, AritifitialInteligence Gun, GameObject[] Walls, List<SpawnPoint> SpawnPoints, NavGrid Court);

    /// <summary>Makes a built level a raid battle: the compound, the spawn points, the court's grid and the raid mode.</summary>
    public static RaidLevel Setup(LevelBuilder.BuiltLevel level)
    {
        UnitContent.Register();
        SurvivalContent.Register();
        // Design data that is already set is kept, so custom data has to be in place before the
        // first raid level is built.
        if (!HQRaidData.IsSet)
            HQRaidData.instance = BuildData();
        var mode = level.Mode;
        mode.DefaulMode = RoundType.HQ_RAID;
        // The first headquarters site of the design gives the place, in metres; a level without
        // one gets its compound at the map origin. The site's Y is the world's Z.
        var site = level.Design.Sites.FirstOrDefault(s => s.Kind == SiteKind.Headquarters)?.Centre ?? Vector2.Zero;
        var terrain = level.Terrain;
        var centre = WorldScale.Of(new Vector3(site.X, 0, site.Y));
        // Scaled first, because the terrain is asked in world units. This one height carries the
        // whole compound, walls and court included.
        centre.Y = terrain.HeightAt(centre.X, centre.Z);

        var root = new GameObject("RaidCompound").Transform;
        // Must come before the pieces are built: walls and block are placed relative to the root,
        // and the gun's world position is computed from it.
        root.Position = centre;
        var walls = WallLines.Select((half, i) => Walls(root, i, half)).ToArray();
        var (stab, bayAnimator, gunSpot) = Headquarters(root);
        // The gun is not parented to the headquarters; it stands at a world position on top of the
        // bay doors.
        var gunGo = Templates.Instantiate(UnitContent.HeadquartersGun, gunSpot, Quaternion.Identity)!;
        var gun = gunGo.GetComponent<AritifitialInteligence>()!;

        var points = SpawnPoints(root, terrain, centre);
        var system = mode.GetComponent<SpawnPointSystem>() ?? mode.GameObject.AddComponent<SpawnPointSystem>();
        // Replaces the list of an existing system, so only the raid's own points remain in it.
        system._spawnPoints = points.Cast<SpawnPoint?>().ToList();
        var court = Court(centre);
        // The active grid is shared state: from here on the court stands in for whatever grid was
        // active before.
        NavGrid.Active = court;

        var raid = mode.GetComponent<GameModeHQRaid>() ?? mode.GameObject.AddComponent<GameModeHQRaid>();
        raid._spawns = system;
        raid._stab = stab;
        raid._stabTurret = gun;
        raid._stabTurretAnimator = bayAnimator;
        // Index 0 is the innermost line. It is not handed to the mode, only returned in the
        // result, so WallLines needs at least three entries, ordered from the inside out.
        raid._secondWall = walls[1];
        raid._thirdWall = walls[2];
        raid.Spawner = SpawnEnemy;
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        return new RaidLevel(raid, stab, gun, walls, points, court);
    }

    /// <summary>Aircraft come with their survival loadout and appear where they are put; other enemies are plain copies.</summary>
    public static GameObject? SpawnEnemy(AritifitialInteligence template, Vector3 position, Quaternion rotation)
    {
        // A ship component marks the template as an aircraft; boats, tanks and gun stands lack it
        // and are simply copied.
        if (template.GetComponent<VehShip>() == null)
            return EngineObject.Instantiate(template.GameObject, position, rotation);
        // The raid rows hold only a template, while the loadout sits in the survival enemy list,
        // so the two are matched by the template object's name. Without a match or a loadout the
        // aircraft is copied like the others.
        var enemy = SurvivalContent.DefaultEnemies().FirstOrDefault(e => Templates.Load(e.Template) is { } t && t.Name == template.GameObject.Name);
        if (enemy?.Loadout == null)
            return EngineObject.Instantiate(template.GameObject, position, rotation);
        GameModeSurvival.TakeLocalCamouflage();
        var vehicle = VehicleFactory.Spawn(enemy.Template, enemy.Loadout, position, rotation);
        // Puts the new aircraft at the requested pose. When the factory gives no vehicle, the
        // method returns null.
        vehicle?.Respawn_MP(position, rotation);
        return vehicle?.GameObject;
    }

    private static Material Solid(string name, Color color) => new(Shader.Default, color) { Name = name };

    /// <summary>
    /// The mesh must already be in world units, unlike the metres that Collider takes. Parenting
    /// without keeping the world pose puts the new object at the parent's own origin.
    /// </summary>
    private static GameObject Visual(string name, Transform parent, Mesh mesh, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = Solid(name, color);
        return go;
    }

    /// <summary>
    /// Each box gets its own child object, so one wall line can carry many boxes at different
    /// places. Position and size are in metres and are scaled here.
    /// </summary>
    private static void Collider(Transform parent, string name, Vector3 centreMetres, Vector3 sizeMetres)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = WorldScale.Of(centreMetres);
        go.AddComponent<BoxCollider>().Size = WorldScale.Of(sizeMetres);
    }

    /// <summary>One line of walls: four sides with a gate in each and a tower at each corner.</summary>
    private static GameObject Walls(Transform root, int line, float half)
    {
        var go = new GameObject("WallLine" + (line + 1));
        go.Transform.SetParent(root, false);
        var mesh = new MeshBuilder();
        // Length of the wall from gate edge to corner. For the 80 m line it is 80 - 9 = 71 m,
        // centred at 9 + 35.5 = 44.5 m, so it runs from 9 m to 80 m.
        float segment = half - GateWidth / 2f;
        for (int side = 0; side < 4; side++)
        {
            var turn = Quat.Euler(0, side * 90f, 0);
            foreach (float sign in new[] { -1f, 1f })
            {
                var at = Vector3.Transform(new Vector3(sign * (GateWidth / 2f + segment / 2f), WallHeight / 2f, half), turn);
                // A quarter turn swaps the X and Z extents and may make one negative; the absolute
                // value makes it a usable box size again. This holds only for turns in steps of 90
                // degrees.
                var size = Vector3.Abs(Vector3.Transform(new Vector3(segment, WallHeight, WallThickness), turn));
                mesh.Tint(UnitContent.Concrete).At(WorldScale.Of(at)).AddBox(WorldScale.Of(size));
                mesh.Tint(UnitContent.Hull).At(WorldScale.Of(at + new Vector3(0, WallHeight / 2f + 0.6f, 0))).AddBox(WorldScale.Of(size with { Y = 1.2f }) * new Vector3(1.02f, 1, 1.3f));
                Collider(go.Transform, $"Wall {side} {sign}", at, size);
            }
            // The same corner turned four times gives all four, so each side adds exactly one
            // tower. The tower covers the joint where two walls meet.
            var corner = Vector3.Transform(new Vector3(half, 0, half), turn);
            mesh.Tint(UnitContent.Hull).At(WorldScale.Of(corner + new Vector3(0, WallHeight * 0.75f, 0))).AddCylinder(WorldScale.Of(5f), WorldScale.Of(WallHeight * 1.5f), 10);
            mesh.Tint(UnitContent.Stripe).At(WorldScale.Of(corner + new Vector3(0, WallHeight * 1.5f + 0.4f, 0))).AddCylinder(WorldScale.Of(5.4f), WorldScale.Of(0.8f), 10);
            Collider(go.Transform, $"Tower {side}", corner + new Vector3(0, WallHeight * 0.75f, 0), new Vector3(10, WallHeight * 1.5f, 10));
        }
        // The line is drawn as one mesh but blocked by twelve boxes, eight walls and four towers.
        // All of it hangs under one object, so the line can be handled as a whole.
        Visual("Walls", go.Transform, mesh.ToMesh("WallLine" + (line + 1)), Color.White);
        return go;
    }

    /// <summary>The headquarters: a fortified block with a roof bay whose doors open ("Show") when its gun comes out.</summary>
    private static (Stab Stab, Animator Bay, Vector3 GunSpot) Headquarters(Transform root)
    {
        var go = new GameObject(HeadquartersName);
        go.Transform.SetParent(root, false);
        var stab = go.AddComponent<Stab>();
        stab.NAME = HeadquartersName;
        stab._team = UnitContent.EnemyTeam;
        stab._deathEffect = Templates.Load(UnitContent.BigExplosion);
        var reward = go.AddComponent<KillReward>();
        reward._rewards = [CurrencyType.SOFT];
        stab._rewardFromKill = reward;
        var health = go.AddComponent<FireableObjects>();
        // Starting value only; it equals the first wave's hit points, while later waves carry
        // higher ones in their design data.
        health.MaxHealth = FirstStabHp;
        go.AddComponent<WorldMarker>();
        var targetable = go.AddComponent<Targetable>();
        targetable._locKey = "UnitHeadquarters";
        targetable.isStationary = true;
        var box = go.AddComponent<BoxCollider>();
        // With its centre at 15 m the box reaches from the ground to 30 m, which takes in the
        // block, the upper deck and the bay doors. The mast and its ball rise above it and do not
        // collide.
        box.Size = WorldScale.Of(new Vector3(60, 30, 60));
        box.Center = WorldScale.Of(new Vector3(0, 15, 0));

        var mesh = new MeshBuilder()
            .Tint(UnitContent.Concrete).At(WorldScale.Of(new Vector3(0, 10, 0))).AddBox(WorldScale.Of(new Vector3(60, 20, 60)))
            .Tint(UnitContent.Hull).At(WorldScale.Of(new Vector3(0, 20.5f, 0))).AddBox(WorldScale.Of(new Vector3(62, 1, 62)))
            .Tint(UnitContent.Deck).At(WorldScale.Of(new Vector3(0, 25, 0))).AddBox(WorldScale.Of(new Vector3(40, 8, 40)))
            .Tint(UnitContent.Stripe).At(WorldScale.Of(new Vector3(0, 6, 0))).AddBox(WorldScale.Of(new Vector3(60.6f, 2, 60.6f)))
            .Tint(UnitContent.Gun).At(WorldScale.Of(new Vector3(16, 36, 16))).AddCylinder(WorldScale.Of(0.4f), WorldScale.Of(14f), 6)
            .Tint(UnitContent.Stripe).At(WorldScale.Of(new Vector3(16, 43.5f, 16))).AddSphere(WorldScale.Of(1f), 8, 6);
        // Bunker slits round the block.
        for (int side = 0; side < 4; side++)
        {
            var turn = Quat.Euler(0, side * 90f, 0);
            var slit = Vector3.Abs(Vector3.Transform(new Vector3(6f, 1.4f, 0.4f), turn));
            // Five slits per side, at -20, -10, 0, 10 and 20 m. Centred at 30.2 m and 0.4 m deep,
            // they sit on the outer face of the 60 m block.
            for (int i = -2; i <= 2; i++)
                mesh.Tint(new Color(0.08f, 0.09f, 0.1f)).At(WorldScale.Of(Vector3.Transform(new Vector3(i * 10f, 14f, 30.2f), turn)))
                    .AddBox(WorldScale.Of(slit));
        }
        Visual("Block", go.Transform, mesh.ToMesh("Headquarters"), Color.White);

        // The gun bay: two roof doors that slide apart for the gun.
        var bay = new GameObject("GunBay");
        bay.Transform.SetParent(go.Transform, false);
        bay.Transform.LocalPosition = WorldScale.Of(new Vector3(0, 29.2f, 0));
        var door = new MeshBuilder().Tint(UnitContent.Hull).AddBox(WorldScale.Of(new Vector3(7, 0.8f, 14))).ToMesh("Bay door");
        // Each door is 7 m wide, so centres at -3.5 and 3.5 make them meet in the middle of the
        // bay.
        foreach (var (name, x) in new[] { ("DoorL", -3.5f), ("DoorR", 3.5f) })
        {
            var d = Visual(name, bay.Transform, door, Color.White);
            d.Transform.LocalPosition = WorldScale.Of(new Vector3(x, 0, 0));
        }
        // One formula serves both clips, each moving the doors over one second. With open = 7 the
        // left door goes from -3.5 to -10.5 m; with open = 0 it goes from -10.5 back to -3.5 m.
        // The right door mirrors it. The 7 is the door width, so a changed door needs changes here
        // too.
        AnimationClip Doors(string name, float open)
        {
            var clip = new AnimationClip(name);
            // The path starts below the object that carries the animator, so it must match the
            // names GunBay, DoorL and DoorR given above.
            clip.SetCurve("GunBay/DoorL", typeof(Transform), "localPosition.x", AnimationCurve.EaseInOut(0, WorldScale.Of(-3.5f - 7f + open), 1f, WorldScale.Of(-3.5f - open)));
            clip.SetCurve("GunBay/DoorR", typeof(Transform), "localPosition.x", AnimationCurve.EaseInOut(0, WorldScale.Of(3.5f + 7f - open), 1f, WorldScale.Of(3.5f + open)));
            return clip;
        }
        var controller = new AnimatorController("GunBay");
        // The trigger names come from the raid mode's constants, so the mode and this controller
        // cannot drift apart.
        controller.AddParameter(GameModeHQRaid.ShowTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(GameModeHQRaid.HideTrigger, AnimatorControllerParameterType.Trigger);
        var closed = controller.AddState("Closed", Doors("Closing", 0f));
        var open = controller.AddState("Open", Doors("Opening", 7f));
        // Show acts only from Closed and Hide only from Open.
        closed.AddTransition(open).If(GameModeHQRaid.ShowTrigger);
        open.AddTransition(closed).If(GameModeHQRaid.HideTrigger);
        controller.BaseLayer.DefaultState = closed;
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (stab, animator, root.Position + WorldScale.Of(new Vector3(0, 29.6f, 0)));
    }

    private static SpawnPoint Point(Transform parent, SpawnPointType type, int id, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject($"RaidSpawn {type} {id}") { Tag = SpawnPoint.SpawnPointTag };
        go.Transform.SetParent(parent, false);
        // Set after parenting, and as a world pose, so callers pass world positions whatever the
        // parent.
        go.Transform.SetPositionAndRotation(position, rotation);
        var point = go.AddComponent<SpawnPoint>();
        point._type = type;
        point.id = id;
        return point;
    }

    /// <summary>
    /// The raid's spawn points: GROUND in the court (ids 0–7) and in the field outside the last wall (8 on),
    /// WATER on the sea nearest the compound (found by walking out from it), AIR on a ring high around it.
    /// </summary>
    private static List<SpawnPoint> SpawnPoints(Transform root, LevelTerrain terrain, Vector3 centre)
    {
        var parent = new GameObject("RaidSpawnPoints").Transform;
        var points = new List<SpawnPoint>();
        // Middle of the court: (80 + 130) / 2 = 105 m from the centre.
        float court = (WallLines[0] + WallLines[1]) / 2f;
        for (int i = 0; i < CourtPoints; i++)
        {
            // The 22.5 degree start matters because the court is square. At 22.5 degrees a point
            // lies about 40 m by 97 m out, between the walls; at 45 degrees it would be 74 m by 74
            // m, inside the first line.
            float angle = 22.5f + i * 45f;
            var flat = centre + Vector3.Transform(WorldScale.Of(new Vector3(0, 0, court)), Quat.Euler(0, angle, 0));
            flat.Y = terrain.HeightAt(flat.X, flat.Z);
            // Faces along the ring rather than in or out; the field points below face outward.
            points.Add(Point(parent, SpawnPointType.GROUND, i, flat, Quat.Euler(0, angle + 90f, 0)));
        }
        // 225 m out. At 30 degrees that is still about 195 m along one axis, clear of the outer
        // wall at 180 m.
        float field = WallLines[2] + 45f;
        for (int i = 0; i < FieldPoints; i++)
        {
            float angle = 30f + i * 60f;
            var flat = centre + Vector3.Transform(WorldScale.Of(new Vector3(0, 0, field)), Quat.Euler(0, angle, 0));
            flat.Y = terrain.HeightAt(flat.X, flat.Z);
            points.Add(Point(parent, SpawnPointType.GROUND, CourtPoints + i, flat, Quat.Euler(0, angle, 0)));
        }
        // The sea: walk out from the compound in many directions; the first deep water of each gives a berth.
        var berths = new List<Vector3>();
        // 48 steps of 7.5 degrees make a full circle, but the search stops at six berths, so they
        // gather in the first directions that reach the sea.
        for (int i = 0; i < 48 && berths.Count < WaterPoints; i++)
        {
            float angle = i * 7.5f;
            var dir = Vector3.Transform(Vec3.Forward, Quat.Euler(0, angle, 0));
            for (float d = WorldScale.Of(300f); d < WorldScale.Of(2400f); d += WorldScale.Of(40f))
            {
                var at = centre + dir * d;
                if (terrain.HeightAt(at.X, at.Z) < WorldScale.Of(-10f))
                {
                    // The berth lies 120 m beyond the first deep spot, away from the shore, and
                    // must be deep itself and over 250 m from each earlier berth. At 1000 m out,
                    // neighbouring directions are only about 131 m apart, so roughly every second
                    // one can serve.
                    var berth = centre + dir * (d + WorldScale.Of(120f));
                    if (terrain.HeightAt(berth.X, berth.Z) < WorldScale.Of(-10f) && berths.All(b => Vector3.Distance(b, berth) > WorldScale.Of(250f)))
                        berths.Add(berth with { Y = 0f });
                    // Ends this direction even when its berth was refused; the walk does not try
                    // farther out.
                    break;
                }
            }
        }
        // Ids follow the berths found, so a level with little sea gets fewer than WaterPoints, and
        // none at all without deep water in range.
        for (int i = 0; i < berths.Count; i++)
        {
            // The cross product with up is level and at right angles to the line from the
            // compound, so ships start broadside to it.
            var along = Vector3.Cross(Vec3.Up, berths[i] - centre with { Y = 0 });
            points.Add(Point(parent, SpawnPointType.WATER, i, berths[i], Quat.LookRotation(along)));
        }
        for (int i = 0; i < AirPoints; i++)
        {
            float angle = i * 60f;
            var at = centre + Vector3.Transform(WorldScale.Of(new Vector3(0, 600f, 1400f)), Quat.Euler(0, angle, 0));
            // The height difference is dropped, so aircraft start in level flight towards the
            // compound, 600 m above its ground and 1400 m out.
            points.Add(Point(parent, SpawnPointType.AIR, i, at, Quat.LookRotation((centre - at) with { Y = 0 })));
        }
        return points;
    }

    /// <summary>The ground units' walkable court: the ring between the first two wall lines, at the compound's ground height.</summary>
    public static NavGrid Court(Vector3 centre)
    {
        float cell = WorldScale.Of(4f);
        // The limits stay 3 m from each wall's centre line, so the ring runs from 83 to 127 m and
        // units keep 1.5 m off the wall faces. The gates lie outside it, so the grid offers no way
        // out of the court.
        float outer = WorldScale.Of(WallLines[1] - WallThickness);
        float inner = WorldScale.Of(WallLines[0] + WallThickness);
        // Rounded up so that the last part of the ring is covered: 254 m over 4 m cells is 63.5,
        // which gives 64.
        int cells = (int)MathF.Ceiling(2 * outer / cell);
        var grid = new NavGrid(new Vector3(centre.X - outer, centre.Y, centre.Z - outer), cells, cells, cell);
        grid.MarkRectangle(new Vector3(centre.X - outer, 0, centre.Z - outer), new Vector3(centre.X + outer, 0, centre.Z + outer), true);
        // Must follow the first marking: the whole square is made walkable, then its middle is
        // taken out. In the other order the middle would become walkable again.
        grid.MarkRectangle(new Vector3(centre.X - inner, 0, centre.Z - inner), new Vector3(centre.X + inner, 0, centre.Z + inner), false);
        return grid;
    }
}
