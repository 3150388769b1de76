/*
 * Plays seeded battles without a window and reduces them to one table row per seed and a pooled
 * summary. Run calls OneBattle for each seed, and OneBattle plays three scenes in turn: a straight
 * flight, an autopilot fight, and a missile and lock range. Build makes a fresh World for each
 * scene. A scene advances time through World.Step, and the two fights call KeepBots before each
 * step to replace lost bots. Bot deaths reach the World's counters through the DeathWitness that
 * KeepBots attaches. Build resets static state of the game, so the scenes run one after another,
 * each World disposed before the next is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Velkars.Battle;
using Velkars.Battle.Survival;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Weapons.Projectiles;
using Velkars.Weapons.Targeting;

namespace Velkars.Benchmarks;

/// <summary>
/// How well the battle plays, measured headless and faster than real time on the coast level, one seed per
/// battle: the bots' deaths by weapon against crashes, how long a player who flies straight lasts, what the
/// autopilot (the bot brain flying the player's plane) kills and loses, how often a missile fired from behind a
/// cruising plane at half the lock range hits, with and without flares released at the warning, how long a lock
/// takes, and the frames in which any plane is inside the ground or a building.
/// </summary>
public static class BattleQualityBenchmarks
{
    /// <summary>
    /// Simulated seconds per step. The loops derive their frame counts from it: 10 s is 10 / 0.02 =
    /// 500 steps.
    /// </summary>
    public const float Frame = 0.02f;
    /// <summary>Bots kept in the air around the player.</summary>
    public const int Bots = 3;
    /// <summary>
    /// Simulated seconds after which the straight flight stops and the player counts as having
    /// survived.
    /// </summary>
    public const float StraightLimit = 120f;
    public const float AutopilotSeconds = 150f;
    /// <summary>
    /// Shots per battle without flares, and the same number again with them, so a battle fires 20
    /// missiles.
    /// </summary>
    public const int MissileShots = 10;
    /// <summary>Prints the planes every 5 s of the straight flight (VELKARS_TRACE set).</summary>
    public static int TraceEvery = int.TryParse(Environment.GetEnvironmentVariable("VELKARS_TRACE"), out int every) ? every : 250;
    /// <summary>
    /// Setting the variable to anything turns tracing on. A number is also the interval in frames,
    /// so 50 prints every 50 × 0.02 = 1 simulated second, while text that is no number leaves it at
    /// 250.
    /// </summary>
    public static bool Trace = Environment.GetEnvironmentVariable("VELKARS_TRACE") != null;

    /// <summary>
    /// One seed's results. StraightDeath is null when the player outlived the limit, the bot deaths
    /// are summed over both fights, and LockSeconds is infinite when no lock completed.
    /// FramesInTerrain adds one per plane and frame, so two planes inside the ground during the
    /// same frame add 2.
    /// </summary>
    public sealed record Battle(int Seed, float? StraightDeath, bool StraightShotDown, int AutopilotKills, int AutopilotDeaths,
        int BotWeaponDeaths, int BotCrashDeaths, int MissileHits, int MissileHitsWithFlares, float LockSeconds, int FramesInTerrain);

    /// <summary>The summary of the battles, under the names the JSON carries.</summary>
    public sealed record Summary(
        [property: JsonProperty("weaponDeathShare")] double WeaponDeathShare,
        [property: JsonProperty("straightPlayerShotDown")] int StraightPlayerShotDown,
        [property: JsonProperty("battles")] int Battles,
        [property: JsonProperty("autopilotKills")] int AutopilotKills,
        [property: JsonProperty("autopilotDeaths")] int AutopilotDeaths,
        [property: JsonProperty("missileHitRate")] double MissileHitRate,
        [property: JsonProperty("missileHitRateWithFlares")] double MissileHitRateWithFlares,
        [property: JsonProperty("lockSeconds")] double LockSeconds,
        [property: JsonProperty("framesInTerrain")] int FramesInTerrain);

    /// <summary>Runs <paramref name="battles"/> seeded battles, prints the table and the summary, and writes the summary to <paramref name="json"/>.</summary>
    public static Summary Run(int battles, string? json)
    {
        var watch = Stopwatch.StartNew();
        // Needs at least one battle: with no rows, the Average over the lock times below throws.
        var rows = new List<Battle>();
        Console.WriteLine("seed  straight death   shot down  autopilot kills/deaths  bot deaths weapon/crash  missile hits  with flares  lock s  frames in ground");
        for (int seed = 1; seed <= battles; seed++)
        {
            var row = OneBattle(seed);
            rows.Add(row);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,4}  {1,14}  {2,9}  {3,12}/{4,-9}  {5,12}/{6,-12}  {7,8}/{8,-3}  {9,7}/{10,-3}  {11,6:F2}  {12,6}",
                row.Seed, row.StraightDeath is { } t ? t.ToString("F1", CultureInfo.InvariantCulture) + " s" : "alive", row.StraightShotDown ? "yes" : "no",
                row.AutopilotKills, row.AutopilotDeaths, row.BotWeaponDeaths, row.BotCrashDeaths,
                row.MissileHits, MissileShots, row.MissileHitsWithFlares, MissileShots, row.LockSeconds, row.FramesInTerrain));
        }
        int weapon = rows.Sum(r => r.BotWeaponDeaths), crash = rows.Sum(r => r.BotCrashDeaths);
        // Shares are pooled over the battles rather than averaged per battle, so a seed with many
        // deaths weighs more. 9 weapon deaths and 3 crashes give 9 / 12 = 0.75, and no deaths at
        // all give 0. Hit rates divide by the shots fired: 7 hits in 2 battles are 7 / 20 = 0.35.
        var summary = new Summary(
            weapon + crash > 0 ? (double)weapon / (weapon + crash) : 0,
            rows.Count(r => r.StraightShotDown),
            rows.Count,
            rows.Sum(r => r.AutopilotKills),
            rows.Sum(r => r.AutopilotDeaths),
            (double)rows.Sum(r => r.MissileHits) / (MissileShots * rows.Count),
            (double)rows.Sum(r => r.MissileHitsWithFlares) / (MissileShots * rows.Count),
            rows.Average(r => r.LockSeconds),
            rows.Sum(r => r.FramesInTerrain));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Battle quality over {0} battles ({1:F0} s): bot deaths by weapon {2:P0}; straight-flying player shot down within {3} s in {4} of {0}; " +
            "autopilot {5} kills, {6} deaths; missile hits from behind {7:P0}, with flares {8:P0}; lock {9:F2} s; {10} frames inside the ground",
            rows.Count, watch.Elapsed.TotalSeconds, summary.WeaponDeathShare, StraightLimit, summary.StraightPlayerShotDown,
            summary.AutopilotKills, summary.AutopilotDeaths, summary.MissileHitRate, summary.MissileHitRateWithFlares,
            summary.LockSeconds, summary.FramesInTerrain));
        // Without a path the summary is only printed and returned. With one, an existing file is
        // overwritten.
        if (json != null)
            File.WriteAllText(json, JsonConvert.SerializeObject(summary, Formatting.Indented));
        return summary;
    }

    /// <summary>
    /// Plays the three scenes with the same seed, each in its own World, and adds up the counters
    /// of the two fights. The missile range returns no ground frames or bot deaths, so those
    /// columns cover the fights alone.
    /// </summary>
    public static Battle OneBattle(int seed)
    {
        var (straightDeath, shotDown, framesA, weaponA, crashA) = StraightFlight(seed);
        var (kills, deaths, framesB, weaponB, crashB) = AutopilotBattle(seed);
        var (hits, flareHits, lockSeconds) = MissileRange(seed);
        return new Battle(seed, straightDeath, shotDown, kills, deaths, weaponA + weaponB, crashA + crashB, hits, flareHits, lockSeconds, framesA + framesB);
    }

    // ---- the world --------------------------------------------------------------------------------------------

    private sealed class World : IDisposable
    {
        public required HeadlessHost Host;
        public required LevelBuilder.BuiltLevel Level;
        public required Random Random;
        /// <summary>
        /// The bots that KeepBots spawned and Step has not yet dropped. The player's plane is not
        /// in it, nor is the missile range's shooter, whose death is therefore not counted.
        /// </summary>
        public readonly List<VehShip> Bots = new();
        /// <summary>
        /// A bot's death raises either the weapon or the crash count, and BotKillsByPlayer on top
        /// when the player had hit it. A bot that the player damages and that then flies into a
        /// hill is thus both a crash and a player kill.
        /// </summary>
        public int FramesInTerrain, BotWeaponDeaths, BotCrashDeaths, BotKillsByPlayer;
        /// <summary>
        /// Damage the player's plane dealt to bots. Only the trace line of the autopilot fight
        /// reads it.
        /// </summary>
        public float DamageByPlayer;
        /// <summary>
        /// Bots whose death is already counted. It keeps a second death message from counting
        /// twice, and tells Step which bots to drop while their objects still exist.
        /// </summary>
        private readonly HashSet<VehShip> _counted = new();
        /// <summary>The last hit on each bot (damager, weapon, damage), for the trace of a crash.</summary>
        public readonly Dictionary<VehShip, string> LastHit = new();
        /// <summary>
        /// Read from the level's own settings object, or the default distance where the level has
        /// none.
        /// </summary>
        private float SpawnRadius => EngineObject.FindObjectOfType<OutOfMapDetectorSettings>()?.MaxDistance ?? OutOfMapDetectorSettings.DefaultMaxDistance;

        public void Dispose() => Host.Dispose();

        /// <summary>One frame, then the ground check of every plane and the bookkeeping of dead bots.</summary>
        public void Step()
        {
            Host.Step(Frame);
            // Runs after the host's step, so it checks where the planes ended up this frame. Dead
            // planes are skipped, so falling wrecks do not add to the figure.
            foreach (var v in VehShip.AllPlayers)
                if (v != null && EngineObject.IsValid(v) && !v.Vehicle_GetDeathStatus() && InsideGround(v.Transform.Position))
                {
                    FramesInTerrain++;
                    if (Trace)
                        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "inside: {0} at {1} ground {2} orient {3} contacts {4}", v.Name, v.Transform.Position,
                            Level.Terrain.HeightAt(v.Transform.Position.X, v.Transform.Position.Z), v._orient, v.GroundContacts));
                }
            // Dropping a bot here makes room for the next KeepBots call to spawn its replacement.
            // A bot whose object vanished without a death message is dropped too, but counted
            // neither as a weapon death nor as a crash.
            Bots.RemoveAll(b => !EngineObject.IsValid(b) || _counted.Contains(b));
        }

        /// <summary>A bot's death, told by its witness as it happens (the bot's object goes at the end of the frame).</summary>
        public void Died(VehShip bot, string weaponName)
        {
            if (!_counted.Add(bot))
                return;
            // Credit goes by the flag on the bot's brain, not by who landed the last hit. It has
            // to be read now, while the component can still be reached.
            if (bot.GetComponent<AritifitialInteligence>() is { _hitByLocalPlayer: true })
                BotKillsByPlayer++;
            // An empty weapon name or the collision's own name means that no weapon made the kill,
            // so the death counts as a crash.
            if (weaponName.Length > 0 && weaponName != VehShipCollision.KamikazeWeapon)
                BotWeaponDeaths++;
            else
            {
                BotCrashDeaths++;
                if (Trace)
                {
                    var p = bot.Transform.Position;
                    var ai = bot.GetComponent<AircraftAritifitialInteligence>();
                    // Names what lies within 15 units, leaving out the bot's own colliders by
                    // comparing roots. Triggers are marked "(t)", as they are not solid.
                    var near = string.Join(",", Physics.OverlapSphere(p, 15f).Where(c => !ReferenceEquals(c.Transform.Root, bot.Transform.Root)).Select(c => c.GameObject.Name + (c.IsTrigger ? "(t)" : "")).Distinct());
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "CRASH {0} w '{1}' at {2} ground {3:F1} vh {4:F1} v {5:F0} o {6} contacts {7} as {8} free {9} fwd {10} near [{11}] last {12}", bot.Name, weaponName, p,
                        Level.Terrain.HeightAt(p.X, p.Z), bot.GetVehicleHeight(), bot.currentSpeed, bot._orient, bot.GroundContacts,
                        ai?.CurrentAssigment?.GetType().Name.Replace("AritifitialInteligenceAssigment", ""), ai?._obstacleAvoidanceForwardPathIsFree, bot.Transform.Forward, near, LastHit.GetValueOrDefault(bot)));
                }
            }
        }

        /// <summary>
        /// Tests the plane's position, not its hull, so a wing that dips into a slope does not
        /// count. Terrain has a tolerance of 0.01: over ground at 50, a height of 49.995 passes and
        /// 49.98 counts as inside.
        /// </summary>
        private bool InsideGround(Vector3 p)
        {
            if (p.Y < Level.Terrain.HeightAt(p.X, p.Z) - 0.01f)
                return true;
            foreach (var c in Physics.OverlapSphere(p, 0.3f))
                if (!c.IsTrigger && c is BoxCollider && c.GameObject.Name == "Building") // the sites' buildings (wrecks and debris do not count)
                    return true;
            return false;
        }

        /// <summary>
        /// Keeps <see cref="Bots"/> planes in the air, each new one 600–900 units from <paramref name="around"/> and,
        /// like the levels' spawn points, well inside the battle area (outside it a plane destroys itself).
        /// </summary>
        public void KeepBots(Vector3 around)
        {
            // The aircraft among the enemies (the warships have no loadout and are no planes).
            var enemies = SurvivalContent.DefaultEnemies().Where(e => e.Loadout != null).ToList();
            // The first call spawns all three bots, and later ones only fill the gaps. At least
            // one enemy must have a loadout, or the pick below fails.
            while (Bots.Count < BattleQualityBenchmarks.Bots)
            {
                // The World's Random is drawn in a fixed order: enemy, bearing, distance, height.
                // An added or removed draw shifts the later ones, so the same seed then gives a
                // different battle.
                var enemy = enemies[Random.Next(enemies.Count)];
                var at = EnemyPointAround(around, Random);
                // Points too far out are pulled in along the line to the level's origin. With a
                // limit of 2000, inside is 1400, and a point at 1750 is scaled by 0.8. This must
                // come before the height is set, as Length would otherwise include it. A point
                // pulled in may end up outside the 600–900 range from the player.
                float inside = SpawnRadius * 0.7f;
                if (at.Length() > inside)
                    at *= inside / at.Length();
                // 120 to 200 units above the highest ground nearby, with ground below 0 taken as
                // 0. A highest point of 35 gives 155 to 235, and a sea bed gives 120 to 200.
                at.Y = MathF.Max(0f, Level.Terrain.MaxHeightAround(at.X, at.Z, 80f)) + 120f + (float)Random.NextDouble() * 80f;
                var facing = FacingTowards(at, around);
                var bot = VehicleFactory.Spawn(enemy.Template, enemy.Loadout!, at, facing)!;
                // The witness needs its World before the bot can die, because without one it drops
                // the death silently.
                bot.GameObject.AddComponent<DeathWitness>().World = this;
                bot.OnDamageReceived += (damager, dmg, weapon) =>
                {
                    if (damager != null && damager.GetComponent<VehShip>() is { _isGlobalPlayer: true }) DamageByPlayer += dmg;
                    LastHit[bot] = $"{damager?.Name} '{weapon}' {dmg:F0}";
                };
                bot.Respawn_MP(at, facing);
                Bots.Add(bot);
            }
        }
    }

    /// <summary>A point on the ground plane (height 0) 600–900 units from <paramref name="around"/>, at a random bearing.</summary>
    internal static Vector3 EnemyPointAround(Vector3 around, Random random)
    {
        // The bearing runs from the X axis towards Z: bearing 0 and distance 600 give the point
        // 600 units further along X. Two numbers are drawn, the bearing first.
        float bearing = (float)(random.NextDouble() * Math.PI * 2);
        float distance = 600f + (float)random.NextDouble() * 300f;
        return new Vector3(around.X + MathF.Cos(bearing) * distance, 0, around.Z + MathF.Sin(bearing) * distance);
    }

    /// <summary>Level, facing from <paramref name="at"/> towards <paramref name="around"/>.</summary>
    internal static Quaternion FacingTowards(Vector3 at, Vector3 around) => Quat.LookRotation(new Vector3(around.X - at.X, 0, around.Z - at.Z));

    /// <summary>Notes the weapon of the hit that killed its plane.</summary>
    private sealed class DeathWitness : Behaviour
    {
        public World? World;
        public void Death(string weaponName)
        {
            if (GetComponent<VehShip>() is { } bot)
                World?.Died(bot, weaponName);
        }
    }

    /// <summary>
    /// Builds the level in the given mode and replaces or clears the static state that an earlier
    /// World left behind. Two Worlds alive at once would share these statics.
    /// </summary>
    private static World Build(int seed, RoundType mode)
    {
        var host = new HeadlessHost(Frame);
        ContainerHolder.Container = new Container();
        PlayerPrefs.Store = PreferenceStore.InMemory();
        Log.Sink = _ => { };
        Log.DevLogEnabled = false;
        DefinitionsContainer.instance = new DefinitionsContainer(BuiltInDefinitions.Load());
        KR_LodoutData.Forget();
        Velkars.App.MetaLinks.Install();   // the battle's links to the menu side, as start-up installs them
        KR_Customizer.instance = new KR_Customizer();
        // The plane list is static and Step walks it, so planes of the previous World must not
        // stay in it.
        VehShip.AllPlayers.Clear();
        VehShip.GlobalPlayer = null;
        SurvivalContent.Register();
        KR_LodoutData.instance.shipMaterial = KR_Customizer.instance.GetItemFromClass("camo_grey");
        // Seeded before the level is built, so that what the building draws from the engine's
        // generator follows the seed too.
        EngineRandom.InitState(seed);
        var level = LevelBuilder.Build(LevelContent.CoastDesign(LevelContent.Coast, [mode]));
        level.Mode.DefaulMode = mode;
        host.Step(Frame);
        // The scenes' own choices come from a second generator with the same seed, apart from the
        // engine's, so the engine's draws do not shift them.
        return new World { Host = host, Level = level, Random = new Random(seed) };
    }

    /// <summary>
    /// Spawns the player's plane with pilot input off, so it holds its course unless an autopilot
    /// is attached. One frame passes before the respawn. The pose is then set both on the transform
    /// and in _orient, which holds the flight angles separately, so the two agree from the start.
    /// </summary>
    private static VehShip SpawnPlayer(World world, Vector3 at, Quaternion facing)
    {
        var plane = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate,
            VehicleFactory.Loadout("item_f16", 1, VehicleContent.Cannons[0], 1, VehicleContent.Missiles[0], 1, "camo_grey", 1, VehicleContent.Flares[0], 1),
            at, facing)!;
        plane.GetComponent<Player>()!._enableControl = false;
        world.Step();
        plane.Respawn_MP(at, facing);
        plane.Transform.SetPositionAndRotation(at, facing);
        plane._orient = facing.EulerAngles();
        return plane;
    }

    // ---- a player who flies straight --------------------------------------------------------------------------

    private static (float? Death, bool ShotDown, int Frames, int Weapon, int Crash) StraightFlight(int seed)
    {
        using var world = Build(seed, RoundType.KR_SURVIVAL);
        // Along the coast over the sea, so the straight line meets no hill for the whole run.
        var start = new Vector3(-700f, 120f, -1150f);
        var player = SpawnPlayer(world, start, Quaternion.Identity);
        string? lastWeapon = null;
        player.OnDamageReceived += (_, _, weapon) => lastWeapon = weapon;
        float t0 = Time.Now;
        while (Time.Now - t0 < StraightLimit)
        {
            // Replacements appear around where the player is now, so the fight travels along with
            // the plane.
            world.KeepBots(player.Transform.Position);
            world.Step();
            if (Trace && (int)((Time.Now - t0) / Frame) % TraceEvery == 0)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "t {0:F1} player {1} hp {2} | {3}", Time.Now - t0, player.Transform.Position, player._fireable!.health,
                    string.Join(" ; ", world.Bots.Select(b => $"{b.Name} {b.Transform.Position} d {Vector3.Distance(b.Transform.Position, player.Transform.Position):F0} {b.GetComponent<AritifitialInteligence>()?.CurrentAssigment?.GetType().Name.Replace("AritifitialInteligenceAssigment", "")} v {b.currentSpeed:F0} s {(b.GetComponent<AircraftAritifitialInteligence>()?._flySensivity ?? 0):F1} f {b._controlFirePrimary} o {b._orient.X:F0},{b._orient.Y:F0}"))));
            // Ends the flight on the death status or on spent health, whichever shows first.
            if (player.Vehicle_GetDeathStatus() || player._fireable is { health: <= 0 })
            {
                // Judged by the last hit the player took. A collision, or a death with no hit
                // recorded, ends the flight without counting as shot down.
                bool shot = lastWeapon != null && lastWeapon != VehShipCollision.KamikazeWeapon;
                return (Time.Now - t0, shot, world.FramesInTerrain, world.BotWeaponDeaths, world.BotCrashDeaths);
            }
        }
        return (null, false, world.FramesInTerrain, world.BotWeaponDeaths, world.BotCrashDeaths);
    }

    // ---- the autopilot fights --------------------------------------------------------------------------------

    private static (int Kills, int Deaths, int Frames, int Weapon, int Crash) AutopilotBattle(int seed)
    {
        using var world = Build(seed, RoundType.KR_DEATHMATCH);
        var start = new Vector3(-500f, 150f, 0f);
        var player = SpawnPlayer(world, start, Quat.Euler(0, 90, 0));
        Autopilot.Fly(player);
        // Deaths go into the result, while firing and shots serve only the trace.
        int deaths = 0, firing = 0, shots = 0;
        float lastHeat = 0;
        bool wasDead = false;
        float diedAt = 0;
        float t0 = Time.Now;
        while (Time.Now - t0 < AutopilotSeconds)
        {
            world.KeepBots(player.Transform.Position);
            world.Step();
            if (Trace && (int)((Time.Now - t0) / Frame) % TraceEvery == 0)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "auto t {0:F1} player {1} hp {2} v {3:F0} target {4} o {5} fire {6}/{7} | {8}", Time.Now - t0, player.Transform.Position, player._fireable!.health,
                    player.currentSpeed, player.GetComponent<Autopilot>()!.Target?.Name + " heat " + player._primaryWeapons[0]?._overheat + " use " + player._primaryWeapons[0]?._overheatUse + " reload " + player._primaryWeapons[0]?._reloadTimeMax, player._orient, player._controlFirePrimary, player._controlFireSecodary,
                    string.Join(" ; ", world.Bots.Select(b => $"{b.Name} d {Vector3.Distance(b.Transform.Position, player.Transform.Position):F0} hp {b._fireable!.health}"))));
            if (player._controlFirePrimary) firing++;
            // A rise in the gun's heat since the last frame stands for a shot, so several rounds
            // within one frame count as one.
            if (player._primaryWeapons[0] is { } gun && gun._overheat > lastHeat) shots++;
            lastHeat = player._primaryWeapons[0]?._overheat ?? 0;
            bool dead = player.Vehicle_GetDeathStatus();
            // Counts only the change from alive to dead. The plane stays dead for many frames, and
            // without wasDead each of them would add a death.
            if (dead && !wasDead)
            {
                deaths++;
                diedAt = Time.Now;
            }
            wasDead = dead;
            // A plane that died at 20 s returns to its start in the first frame after 25 s.
            if (dead && Time.Now - diedAt > 5f) // back in the air after a deathmatch's wait
                player.Respawn_MP(start, Quat.Euler(0, 90, 0));
        }
        if (Trace)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "autopilot firing {0:F0} s of {1} s, {3} shots, damage dealt {2:F0}", firing * Frame, AutopilotSeconds, world.DamageByPlayer, shots));
        return (world.BotKillsByPlayer, deaths, world.FramesInTerrain, world.BotWeaponDeaths, world.BotCrashDeaths);
    }

    // ---- missiles, flares and the lock ------------------------------------------------------------------------

    private static (int Hits, int HitsWithFlares, float LockSeconds) MissileRange(int seed)
    {
        // KeepBots is not called here, so no other bots disturb the shots or offer themselves to
        // the lock.
        using var world = Build(seed, RoundType.KR_SURVIVAL);
        var player = SpawnPlayer(world, new Vector3(-900f, 200f, -600f), Quaternion.Identity);
        // A hit is recognised by lost health, so the target has to be able to take damage.
        player._fireable!.Invincible = false;
        var shooter = Shooter();
        world.Step();
        float range = shooter.Vehicle_GetSecondaryFireRange(1);
        // Where the weapon reports no usable range, eight seconds of missile flight stand in for
        // it.
        if (range <= 0) range = WeaponContent.MissileSpeed * 8f;
        int hits = 0, flareHits = 0;
        // Shots 0 to 9 go without flares and 10 to 19 with them, each from half the range.
        for (int shot = 0; shot < 2 * MissileShots; shot++)
        {
            bool flares = shot >= MissileShots;
            if (Fire(world, player, shooter, range / 2f, flares))
            {
                if (flares) flareHits++;
                else hits++;
            }
        }
        // The lock is timed on the shooter, or on a new one where the shooter went down between the shots.
        if (!EngineObject.IsValid(shooter) || shooter.Vehicle_Death || !shooter.IsAlive())
        {
            // The old plane is removed first, because Lock accepts a lock on any target and should
            // find only the new one.
            if (EngineObject.IsValid(shooter)) EngineObject.Destroy(shooter.GameObject);
            shooter = Shooter();
            world.Step();
        }
        float lockSeconds = Lock(world, player, shooter);
        return (hits, flareHits, lockSeconds);
    }

    /// <summary>The enemy plane that fires the missiles and is locked on.</summary>
    private static VehShip Shooter()
    {
        var shooter = VehicleFactory.Spawn(VehicleContent.BotTemplate,
            VehicleFactory.Loadout("item_f16", 1, VehicleContent.Cannons[0], 1, VehicleContent.Missiles[0], 1, "camo_grey", 1, null, 1),
            new Vector3(-900f, 200f, -1100f), Quaternion.Identity)!;
        shooter.Respawn_MP(shooter.Transform.Position, Quaternion.Identity);
        shooter.GetComponent<AritifitialInteligence>()!._team = SurvivalContent.EnemyTeam; // a target for the lock
        return shooter;
    }

    /// <summary>One missile from <paramref name="distance"/> behind the cruising player's plane; true when it hit.</summary>
    private static bool Fire(World world, VehShip target, VehShip shooter, float distance, bool flares)
    {
        // Turns the target by up to 20 degrees to either side, so the shots do not repeat one
        // geometry.
        var heading = Quat.Euler(0, (float)(world.Random.NextDouble() * 40 - 20), 0);
        var at = new Vector3(-900f, 200f, -700f);
        // Puts position, heading, health and flare state back before each shot, so damage or a
        // death from the previous one does not carry over.
        target.Respawn_MP(at, heading);
        target.Transform.SetPositionAndRotation(at, heading);
        target._orient = heading.EulerAngles();
        target._fireable!.SetMaxHealth();
        if (target.heatTrap != null)
            target.heatTrap._chargesCount = 0;
        // The offset follows the target's heading. With heading 0 and distance 600 the shooter
        // sits at Z -1300, and at X between -910 and -890.
        var behind = at - target.Transform.Forward * distance + new Vector3((float)world.Random.NextDouble() * 20 - 10, 0, 0);
        shooter.Transform.SetPositionAndRotation(behind, heading);
        shooter._orient = heading.EulerAngles();
        // 25 frames are half a simulated second. Health is read only afterwards, so damage taken
        // while settling is not mistaken for a hit.
        for (int i = 0; i < 25; i++) world.Step(); // both at cruise
        float before = target._fireable.health;
        // The missile is made from its template and given its target directly, so the shot depends
        // neither on the shooter's trigger nor on a lock.
        var missile = Templates.Instantiate(WeaponContent.MissileTemplate, shooter.Transform.Position, shooter.Transform.Rotation)!.GetComponent<WeapBullet>()!;
        missile.SetProjectileInfo(shooter, null, target.GameObject, 120f, 150f, VehicleContent.Missiles[0]);
        if (flares)
        {
            world.Step(); // the warning comes with the launch
            target.heatTrap?.UseTrap();
        }
        // Waits until the missile is switched off, for at most 500 frames. Any health lost by then
        // counts as a hit, not only a kill.
        for (int i = 0; i < 10f / Frame && missile.GameObject.ActiveSelf; i++)
            world.Step();
        return target._fireable.health < before;
    }

    /// <summary>Seconds from an enemy entering the gun cone ahead until the missile lock completes.</summary>
    private static float Lock(World world, VehShip player, VehShip enemy)
    {
        var heading = Quaternion.Identity;
        var at = new Vector3(-900f, 200f, -700f);
        player.Respawn_MP(at, heading);
        player.Transform.SetPositionAndRotation(at, heading);
        player._orient = Vector3.Zero;
        // 300 units straight ahead on the same heading, so the enemy starts in front of the
        // player's nose.
        enemy.Transform.SetPositionAndRotation(at + new Vector3(0, 0, 300f), heading);
        enemy._orient = Vector3.Zero;
        var control = VehicleTargetControl.Attach(player);
        float t0 = Time.Now;
        // Checked once per frame, so the result moves in steps of 0.02 s.
        for (int i = 0; i < 10f / Frame; i++)
        {
            world.Step();
            if (control.VehicleTargets.Any(r => r.GetLockedStatus()))
                return Time.Now - t0;
        }
        // No lock within 10 s. Infinity carries through to the mean in the summary, so a missing
        // lock cannot pass for a slow one.
        return float.PositiveInfinity;
    }
}
