/*
 * Registers factories for enemy boats, a driving anti-aircraft unit, two fixed guns, their turret
 * weapons and their large explosion, so that they can be loaded by name. Each unit factory makes a
 * root object, puts a bot on it, has Reward and Target fit the combat components, then hangs the
 * model and its turrets below the root. Weapons and explosions are fetched by name from the
 * template registry, so Register has to run before a unit is built. Model dimensions are written
 * in metres and must be converted exactly once, either by WorldScale.Of or, for a whole mesh, by
 * ScaledMesh.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Engine.Animation;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Hud.Markers;
using Velkars.Shared.Records;
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Content;

/// <summary>
/// The enemy warships, ground units and gun stands of the offline battles, modelled in metres and built at the
/// world's scale: a patrol boat with one gun turret, a frigate with a gun and a missile turret, a tracked
/// anti-aircraft vehicle that drives over the walkable grid, a gun stand, and the headquarters' gun; plus the
/// turret weapons they fire (a rapid cannon whose shells lead the target and a guided-missile launcher).
/// </summary>
public static class UnitContent
{
    public const string Prefix = "Units/";
    public const string PatrolBoat = Prefix + "Boat_Patrol";
    public const string Frigate = Prefix + "Boat_Frigate";
    public const string GroundUnit = Prefix + "GroundUnit_AA";
    public const string GunStand = Prefix + "GunStand";
    public const string HeadquartersGun = Prefix + "HQGun";
    /// <summary>
    /// The two weapon names double as the weapon argument of Turret, which looks the weapon up
    /// under that name, so a new turret weapon needs both a name here and a factory in Register.
    /// </summary>
    public const string TurretCannon = Prefix + "TurretCannon";
    public const string TurretLauncher = Prefix + "TurretLauncher";
    public const string BigExplosion = Prefix + "BigExplosion";
    /// <summary>Team of the offline modes' enemies.</summary>
    public const int EnemyTeam = 1;

    /// <summary>How far the units' guns reach (1 km): within it the turrets fire.</summary>
    public static readonly float AttackRange = WorldScale.Of(1000f);
    /// <summary>Seconds a sunk boat's wreck stays while it goes down.</summary>
    public const int SinkSeconds = 6;

    public static readonly Color Hull = new(0.42f, 0.46f, 0.5f);
    public static readonly Color Deck = new(0.3f, 0.32f, 0.33f);
    public static readonly Color Gun = new(0.24f, 0.26f, 0.27f);
    public static readonly Color Olive = new(0.36f, 0.4f, 0.24f);
    public static readonly Color Concrete = new(0.58f, 0.57f, 0.53f);
    public static readonly Color Stripe = new(0.78f, 0.16f, 0.14f);

    /// <summary>
    /// Not enough alone to tell that the templates exist: the flag outlives a template registry
    /// that has been emptied or replaced, so Register also asks the registry itself.
    /// </summary>
    private static bool _registered;

    public static void Register()
    {
        // A repeated call does nothing while the patrol boat is still known. If the flag is set
        // but the boat is gone, everything is registered again; the boat stands in for the whole
        // set, so templates have to be added or dropped together.
        if (_registered && Templates.IsRegistered(PatrolBoat))
            return;
        _registered = true;
        // The factories below use the weapon content's explosion template and its Equip method, so
        // that content comes first. In the same way the explosion and the two turret weapons are
        // registered ahead of the units that load them.
        WeaponContent.Register();
        Templates.Register(BigExplosion, () =>
        {
            // Reuses the ordinary explosion at three times its size on each axis. The scale is set
            // on a new instance, so the ordinary template keeps its own size for the turrets'
            // deaths.
            var go = Templates.Instantiate(WeaponContent.ExplosionTemplate)!;
            go.Name = "BigExplosion";
            go.Transform.LocalScale = new Vector3(3f);
            return go;
        });
        Templates.Register(TurretCannon, () => Cannon("TurretCannon"));
        Templates.Register(TurretLauncher, () => Launcher("TurretLauncher"));
        Templates.Register(PatrolBoat, () => Boat("Boat_Patrol", "UnitPatrolBoat", length: 34f, beam: 7f, health: 500f, twoTurrets: false));
        Templates.Register(Frigate, () => Boat("Boat_Frigate", "UnitFrigate", length: 72f, beam: 11f, health: 1800f, twoTurrets: true));
        Templates.Register(GroundUnit, GroundVehicle);
        Templates.Register(GunStand, Stand);
        Templates.Register(HeadquartersGun, HqGun);
    }

    // ---- weapons --------------------------------------------------------------------------------------------

    private static GameObject Cannon(string name)
    {
        var go = new GameObject(name);
        var weapon = go.AddComponent<VehWeapon>();
        // Equip comes first so that the values assigned below it have the last word over whatever
        // it sets up for the classification.
        WeaponContent.Equip(weapon, WeaponClassification.PRIMARY);
        weapon.DispnayName = "Turret cannon";
        weapon._overheatUse = false;
        // Its shells lead the target, so even a short burst tells: light shells, a measured rate.
        weapon._reloadTimeMax = 0.25f;
        // The damage is a pair of bounds, low compared with the launcher's 90 to 130, because this
        // gun reloads in 0.25 against the launcher's 6.
        weapon._bulletDamage = [3f, 5f];
        return go;
    }

    /// <summary>
    /// Builds the launcher from the secondary weapon set-up and then takes away what belongs to an
    /// aircraft: the pylon object, the pylon limit and the ammunition count. As in Cannon, these
    /// assignments must follow Equip.
    /// </summary>
    private static GameObject Launcher(string name)
    {
        var go = new GameObject(name);
        var weapon = go.AddComponent<VehWeapon>();
        WeaponContent.Equip(weapon, WeaponClassification.SECONDARY);
        weapon.DispnayName = "Turret launcher";
        weapon.Pilon = null;
        weapon.MaximumOnPilons = -1;
        weapon._ammoUse = false;
        weapon._reloadTimeMax = 6f;
        weapon._bulletDamage = [90f, 130f];
        // Left empty because the weapon template has no muzzles of its own; the turret that loads
        // it collects them in its _firePoint list.
        weapon.FirePoints = [];
        return go;
    }

    // ---- parts ----------------------------------------------------------------------------------------------

    private static GameObject Part(string name, Transform parent, Vector3 metres, Mesh? mesh = null, Color? color = null)
    {
        // The position is taken in metres relative to the parent and converted here, but the mesh
        // is used as it is and must already be at world scale. Without a mesh the result is a bare
        // node, used as a pivot, a muzzle or a holder to which the caller adds its own mesh.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = WorldScale.Of(metres);
        if (mesh != null)
        {
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, color ?? Color.White) { Name = name };
        }
        return go;
    }

    private static MeshBuilder Model() => new();

    /// <summary>The health, marker and kill reward of a unit's root.</summary>
    private static FireableObjects Target(GameObject root, string locKey, float health, Vector3 colliderMetres, Vector3 centreMetres)
    {
        // The box sits on the root and not on the model, so it does not follow animation of a
        // child: while a boat's hull sinks, its collider stays where the root is. Size and centre
        // are in metres, measured from the root's origin.
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = WorldScale.Of(colliderMetres);
        collider.Center = WorldScale.Of(centreMetres);
        var fireable = root.AddComponent<FireableObjects>();
        fireable.MaxHealth = health;
        root.AddComponent<WorldMarker>();
        var targetable = root.AddComponent<Targetable>();
        targetable._locKey = locKey;
        targetable.isStationary = true;
        return fireable;
    }

    /// <summary>
    /// Gives a bot its side, firing range, kill reward and death explosion. It overwrites these
    /// fields, so a unit that needs something different has to set it after this call, as the
    /// headquarters' gun does with its reward.
    /// </summary>
    private static void Reward(GameObject root, AritifitialInteligence bot)
    {
        var reward = root.AddComponent<KillReward>();
        reward._rewards = [CurrencyType.SOFT];
        bot._rewardFromKill = reward;
        bot._team = EnemyTeam;
        bot._attackTargetReachRadius = AttackRange;
        bot._deathEffect = Templates.Load(BigExplosion);
    }

    /// <summary>
    /// A gun turret: the base (the turret's own object, turning about its up axis) with the gun part above it,
    /// barrels along the gun part's forward and a fire point at each muzzle.
    /// </summary>
    private static TurretAritifitialInteligence Turret(Transform parent, string name, Vector3 at, float size, string weapon, int barrels,
        TurretAritifitialInteligence? into = null)
    {
        // The size factor is multiplied into each dimension and offset instead of being set as a
        // transform scale, so the muzzles and other children keep a scale of one. Unlike the
        // hulls, these meshes are converted while they are built and must not go through
        // ScaledMesh as well.
        var baseGo = Part(name, parent, at, Model().Tint(Gun).At(WorldScale.Of(new Vector3(0, 0.5f, 0) * size))
            .AddCylinder(WorldScale.Of(1.4f * size), WorldScale.Of(1f * size), 14).ToMesh(name + " base"), Gun);
        var turret = into ?? baseGo.AddComponent<TurretAritifitialInteligence>();
        // The gun is a separate child of the base, so the base can turn sideways while the gun
        // tilts on its own. It gets its mesh only after the loop, once the barrels have been added
        // to the body.
        var gun = Part("Gun", baseGo.Transform, new Vector3(0, 1.4f, 0) * size);
        var body = Model().Tint(Deck).At(Vector3.Zero).AddBox(WorldScale.Of(new Vector3(2.2f, 1.2f, 2.4f) * size));
        var alongZ = Quat.Euler(90, 0, 0);
        for (int i = 0; i < barrels; i++)
        {
            // Spreads the barrels evenly about the centre line, 0.7 m apart at size 1. Two barrels
            // at size 1.3 give (0 - 0.5) * 0.7 * 1.3 = -0.455 and +0.455.
            float x = barrels == 1 ? 0 : (i - (barrels - 1) / 2f) * 0.7f * size;
            // Cylinders are built along Y, so each is turned to lie along Z. At size 1 a barrel is
            // 3.4 m long around z = 2.6, from 0.9 (inside the gun body) to 4.3, and its muzzle at
            // 4.4 is just clear of the tip.
            body.Tint(Gun).At(WorldScale.Of(new Vector3(x, 0.1f * size, 2.6f * size)), alongZ).AddCylinder(WorldScale.Of(0.16f * size), WorldScale.Of(3.4f * size), 8);
            var muzzle = Part("Muzzle" + i, gun.Transform, new Vector3(x, 0.1f * size, 4.4f * size));
            // The fire points are children of the gun, so they follow both the base's turn and the
            // gun's tilt.
            turret._firePoint.Add(muzzle.Transform);
        }
        gun.AddComponent<MeshFilter>().SharedMesh = body.ToMesh(name + " gun");
        gun.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        turret._turretGun = gun.Transform;
        turret._weapon = Templates.Load<VehWeapon>(weapon);
        turret._deathEffect = Templates.Load(WeaponContent.ExplosionTemplate);
        turret.turretRotationSpeed = 25f;
        return turret;
    }

    // ---- boats ----------------------------------------------------------------------------------------------

    private static GameObject Boat(string name, string locKey, float length, float beam, float health, bool twoTurrets)
    {
        var root = new GameObject(name);
        var bot = root.AddComponent<BoatAritifitialInteligence>();
        bot.NAME = name;
        bot._behaviour = AritifitialInteligenceBehaviour.ATTACK;
        // The same constant sets the length of the sinking clip, so the wreck is removed as the
        // animation ends. Changing one without the other would cut the sinking short or leave a
        // sunken wreck behind.
        bot._destroyObjectAfterDeathDelay = SinkSeconds;
        Reward(root, bot);
        Target(root, locKey, health, new Vector3(beam, 6f, length), new Vector3(0, 2f, 0));

        // The hull is the first child: the death effect starts there and the sinking moves it.
        float h = 3f;
        // The box covers 84% of the length and the wedge the 16% at the bow, and they meet without
        // a gap. For the 34 m patrol boat the box runs from z = -17 to 11.56 and the wedge from
        // there to 17, which matches the collider's length. If one share changes, the other share
        // and both centres must change too.
        var hullMesh = Model().Tint(Hull).At(new Vector3(0, 0, -length * 0.08f)).AddBox(new Vector3(beam, h, length * 0.84f))
            .At(new Vector3(0, 0, length * 0.42f), Quat.Euler(0, 0, 0), new Vector3(beam, h, length * 0.16f)).AddWedge(Vector3.One)
            .Tint(Deck).At(new Vector3(0, h / 2f + 0.05f, -length * 0.05f)).AddBox(new Vector3(beam * 0.9f, 0.1f, length * 0.8f))
            .Tint(Hull).At(new Vector3(0, h / 2f + 2.2f, -length * 0.1f)).AddBox(new Vector3(beam * 0.55f, 4.4f, length * 0.2f))
            .Tint(Deck).At(new Vector3(0, h / 2f + 4.8f, -length * 0.06f)).AddBox(new Vector3(beam * 0.5f, 0.9f, length * 0.08f))
            .Tint(Gun).At(new Vector3(0, h / 2f + 8f, -length * 0.12f)).AddCylinder(0.25f, 7f, 6)
            .Tint(Stripe).At(new Vector3(0, h / 2f - 0.6f, length * 0.1f)).AddBox(new Vector3(beam * 1.01f, 0.35f, 2f))
            .ToMesh(name + " hull");
        // The sinking curves find this object by the name "Hull", so renaming it here alone would
        // leave the wreck afloat.
        var hull = Part("Hull", root.Transform, Vector3.Zero);
        hull.AddComponent<MeshFilter>().SharedMesh = ScaledMesh(hullMesh, name + " hull scaled");
        hull.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = name };

        // Top of the deck plate: the plate is 0.1 m thick and centred 0.05 m above the hull box,
        // so its upper face is at 1.5 + 0.1 = 1.6 m and the turrets stand right on it.
        float deck = h / 2f + 0.1f;
        // Turrets hang from the hull, not the root, so they tilt and go down with it. The list
        // starts with the cannon; only the larger boat adds a launcher behind the superstructure.
        bot._turretList.Add(Turret(hull.Transform, "FrontTurret", new Vector3(0, deck, length * 0.24f), twoTurrets ? 1.3f : 1f, TurretCannon, 2));
        if (twoTurrets)
            bot._turretList.Add(Turret(hull.Transform, "RearTurret", new Vector3(0, deck, -length * 0.32f), 1.2f, TurretLauncher, 1));

        // The sinking: the hull settles, lists and goes under while the wreck burns.
        var sink = new AnimationClip("Sinking");
        // The curves set absolute local values, and each starts at 0 because the hull is placed at
        // zero. Moving or turning the hull at build time would make it jump when the clip starts.
        // The depth is a length and is scaled; the angles are not.
        sink.SetCurve("Hull", typeof(Transform), "localPosition.y", AnimationCurve.EaseInOut(0, 0, SinkSeconds, WorldScale.Of(-14f)));
        sink.SetCurve("Hull", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0, 0, SinkSeconds, 28f));
        sink.SetCurve("Hull", typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0, 0, SinkSeconds, -8f));
        var controller = new AnimatorController(name + " sinking");
        controller.AddParameter(BoatAritifitialInteligence.DeathParameter, AnimatorControllerParameterType.Bool);
        var afloat = controller.AddState("Afloat");
        var sinking = controller.AddState("Sinking", sink);
        // The transition depends on a parameter whose name comes from the boat's bot class, so
        // both sides use the same text. Until it is set the boat rests in the default state, which
        // has no clip and leaves the hull alone.
        afloat.AddTransition(sinking).If(BoatAritifitialInteligence.DeathParameter);
        controller.BaseLayer.DefaultState = afloat;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        bot._BoatAnimator = animator;
        return root;
    }

    /// <summary>A mesh modelled in metres at the world's scale.</summary>
    private static Mesh ScaledMesh(Mesh metres, string name) =>
        new MeshBuilder().At(Vector3.Zero, Quaternion.Identity, new Vector3(WorldScale.PerMetre)).AddMesh(metres).ToMesh(name);

    // ---- ground -------------------------------------------------------------------------------------------

    private static GameObject GroundVehicle()
    {
        var root = new GameObject("GroundUnit_AA");
        var agent = root.AddComponent<NavMeshAgent>();
        // Speed and acceleration are lengths over time and are converted from metres, while the
        // turning speed is an angle and stays as written.
        agent.Speed = WorldScale.Of(14f);
        agent.AngularSpeed = 90f;
        agent.Acceleration = WorldScale.Of(8f);
        var bot = root.AddComponent<GroundUnitArtifitialIntelegence>();
        bot.NAME = "GroundUnit_AA";
        bot._movementTargetReachRadius = WorldScale.Of(8f);
        Reward(root, bot);
        Target(root, "UnitGroundUnit", 800f, new Vector3(4f, 3f, 7.5f), new Vector3(0, 1.5f, 0));
        // The root's origin lies on the ground: the tracks reach from 0 to 1.1 m and the body box
        // from 0.6 to 2 m, which is why the turret is placed at a height of 2.
        var bodyMesh = Model().Tint(Olive).At(new Vector3(0, 1.3f, 0)).AddBox(new Vector3(3.4f, 1.4f, 7f))
            .At(new Vector3(0, 1.3f, 3.7f), null, new Vector3(3.4f, 1.2f, 1f)).AddWedge(Vector3.One)
            .Tint(Gun).At(new Vector3(-1.75f, 0.55f, 0)).AddBox(new Vector3(0.8f, 1.1f, 7.2f))
            .At(new Vector3(1.75f, 0.55f, 0)).AddBox(new Vector3(0.8f, 1.1f, 7.2f))
            .ToMesh("GroundUnit body");
        var body = Part("Body", root.Transform, Vector3.Zero);
        body.AddComponent<MeshFilter>().SharedMesh = ScaledMesh(bodyMesh, "GroundUnit body scaled");
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        bot._turretList.Add(Turret(body.Transform, "Turret", new Vector3(0, 2f, -0.5f), 0.8f, TurretCannon, 2));
        // Exhaust smoke while it drives.
        var exhaust = Part("Exhaust", body.Transform, new Vector3(1.2f, 2.2f, -3.4f));
        // Particle speeds and sizes are given directly in world units, without the conversion used
        // for the model. At 14 puffs a second living 0.6 to 1.2 seconds, roughly 8 to 17 are alive
        // at once.
        var smoke = exhaust.AddComponent<ParticleSystem>();
        smoke.Main.StartLifetime = new MinMaxCurve(0.6f, 1.2f);
        smoke.Main.StartSpeed = new MinMaxCurve(0.5f, 1.2f);
        smoke.Main.StartSize = new MinMaxCurve(0.4f, 0.9f);
        smoke.Main.StartColor = new MinMaxGradient(new Color(0.25f, 0.25f, 0.25f, 0.6f), new Color(0.4f, 0.4f, 0.4f, 0.4f));
        smoke.Emission.RateOverTime = 14;
        // The bot receives the smoke in its list of engine effects; nothing in this factory starts
        // or stops it.
        bot._engineParticleSystems.Add(smoke);
        return root;
    }

    /// <summary>
    /// A fixed gun holds its one turret in _turret, not in a list as the boats and the vehicle do.
    /// The turret is a child of the root beside the plinth, so only the turret turns.
    /// </summary>
    private static GameObject Stand()
    {
        var root = new GameObject("GunStand");
        var bot = root.AddComponent<StationaryTurretAI>();
        bot.NAME = "GunStand";
        bot._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        Reward(root, bot);
        Target(root, "UnitGunStand", 1000f, new Vector3(7f, 4.5f, 7f), new Vector3(0, 2.2f, 0));
        var plinth = Model().Tint(Concrete).At(new Vector3(0, 1.2f, 0)).AddCylinder(3.4f, 2.4f, 10)
            .Tint(Stripe).At(new Vector3(0, 2.45f, 0)).AddCylinder(3.45f, 0.25f, 10)
            .ToMesh("GunStand plinth");
        var bottom = Part("Plinth", root.Transform, Vector3.Zero);
        bottom.AddComponent<MeshFilter>().SharedMesh = ScaledMesh(plinth, "GunStand plinth scaled");
        bottom.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        // The plinth ends at 2.4 m and its stripe at about 2.58 m, so a base at 2.6 m clears both.
        bot._turret = Turret(root.Transform, "Turret", new Vector3(0, 2.6f, 0), 1.2f, TurretCannon, 2);
        return root;
    }

    /// <summary>
    /// The headquarters' gun: a gun stand whose turret is built with turned axes (its base stands up along its
    /// local Z and faces along its local −Y; the launcher's barrels lie along the gun part's local X).
    /// </summary>
    private static GameObject HqGun()
    {
        var root = new GameObject("HQGun");
        var bot = root.AddComponent<StationaryTurretAI>();
        bot.NAME = "HQGun";
        bot._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        Reward(root, bot);
        // Has to come after Reward, which fills this field. The reward component stays on the
        // root, but the bot no longer refers to it.
        bot._rewardFromKill = null;
        Target(root, "UnitHeadquartersGun", 2500f, new Vector3(10f, 6f, 10f), new Vector3(0, 3f, 0));
        var ring = Model().Tint(Gun).At(new Vector3(0, 0.6f, 0)).AddCylinder(4.5f, 1.2f, 16).ToMesh("HQGun ring");
        var ringGo = Part("Ring", root.Transform, Vector3.Zero);
        ringGo.AddComponent<MeshFilter>().SharedMesh = ScaledMesh(ring, "HQGun ring scaled");
        ringGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);

        var baseGo = new GameObject("Turret");
        baseGo.Transform.SetParent(root.Transform, false);
        baseGo.Transform.LocalPosition = WorldScale.Of(new Vector3(0, 1.2f, 0));
        // This turn brings the base's local Z upright and its local −Y to the root's forward.
        // Whatever hangs below the base must therefore be placed in those axes: the gun's offset
        // of 3 along Z is 3 m of height.
        baseGo.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
        var turret = baseGo.AddComponent<StabTurretArtifitialIntelligence>();
        // Modelled upright (+Y up, facing +Z), then turned into the base's axes (up = +Z, front = −Y).
        var toBase = Quat.Euler(90, 0, 0);
        var housing = Model().Tint(Deck).At(Vector3.Zero, toBase).AddCylinder(3.6f, 2.4f, 14)
            .Tint(Stripe).At(Vector3.Transform(new Vector3(0, 1.3f, 0), toBase), toBase).AddCylinder(3.65f, 0.3f, 14)
            .ToMesh("HQGun housing");
        baseGo.AddComponent<MeshFilter>().SharedMesh = ScaledMesh(housing, "HQGun housing scaled");
        baseGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(baseGo.Transform, false);
        gun.Transform.LocalPosition = WorldScale.Of(new Vector3(0, 0, 3f));
        // Lines the gun part up with the base: its local X points along the base's −Y, the front,
        // and its local Y along the base's Z, which is up. The launcher below is modelled in these
        // gun axes.
        gun.Transform.LocalRotation = Quat.Euler(0, -90, -90);
        var alongX = Quat.Euler(0, 0, 90);
        var launcher = Model().Tint(Gun).At(Vector3.Zero).AddBox(new Vector3(3f, 2.6f, 4.4f));
        for (int i = 0; i < 4; i++)
        {
            // Lays the four tubes out two by two; i / 2 is an integer division that picks the row
            // and i % 2 the side. For i = 0 to 3 this gives (y, z) = (-0.6, -1), (-0.6, 1), (0.6,
            // -1), (0.6, 1).
            var tube = new Vector3(2.4f, (i / 2 - 0.5f) * 1.2f, (i % 2 - 0.5f) * 2f);
            launcher.Tint(Hull).At(tube, alongX).AddCylinder(0.45f, 4.8f, 10);
            var muzzle = new GameObject("Muzzle" + i);
            muzzle.Transform.SetParent(gun.Transform, false);
            // A tube is 4.8 m long around x = 2.4, so it ends at 4.8 and the muzzle at 5.0 is 0.2
            // m in front of it.
            muzzle.Transform.LocalPosition = WorldScale.Of(tube + new Vector3(2.6f, 0, 0));
            // Turns the muzzle's forward, local Z, onto the tube's X. The muzzles made in Turret
            // need no such turn because their barrels already lie along Z.
            muzzle.Transform.LocalRotation = Quat.Euler(0, 90, 0);
            turret._firePoint.Add(muzzle.Transform);
        }
        gun.AddComponent<MeshFilter>().SharedMesh = ScaledMesh(launcher.ToMesh("HQGun launcher"), "HQGun launcher scaled");
        gun.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        // Repeats by hand the wiring that Turret does for the other units, since this turret has
        // its own component type and axes. The turning speed is not set here, so the component's
        // own value applies.
        turret._turretGun = gun.Transform;
        turret._weapon = Templates.Load<VehWeapon>(TurretLauncher);
        turret._deathEffect = Templates.Load(WeaponContent.ExplosionTemplate);
        bot._turret = turret;
        return root;
    }
}
