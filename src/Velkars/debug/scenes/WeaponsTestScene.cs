using System.Globalization;
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "WeaponsTest": the local player's aircraft holds its gun trigger and fires a TV-guided missile every few
/// seconds at a bot aircraft ahead of it; tracers, the missile's smoke trail and the explosions are seen from
/// behind the shooter, the missile's own view on the HUD's TV screen in the lower-left corner. The shooter's
/// target control locks the bot, an enemy, before the missile homes on it; the HUD marks the bot with a red
/// frame, its name and distance. Each hit on the target is logged with its weapon, damage and the target's
/// health left. "WeaponsTestCrossing" holds the guns: the bot crosses the nose at cruise, 200 units ahead, and one
/// missile is fired 1.7 s in, once the lock holds; the target's x at launch and at the hit are logged.
/// "WeaponsTestLaser" flies the laser under the battle HUD: the trigger is held, the charge gauge fills, and the
/// beams from both pods hit the bot once the charge is full. "WeaponsTestTv" fires TV-guided missiles under the
/// battle HUD, whose picture fills the framed TV-guidance screen.
/// </summary>
public static class WeaponsTestScene
{
    public const string Name = "WeaponsTest";
    public const string CrossingName = "WeaponsTestCrossing";
    public const string LaserName = "WeaponsTestLaser";
    public const string TvName = "WeaponsTestTv";
    public const string HitLogPrefix = "WeaponsTest hit: ";
    public const string LockLogPrefix = "WeaponsTest locked after frames: ";
    public const string LaunchLogPrefix = "WeaponsTest missile launched, target x: ";
    public const string MissileHitLogPrefix = "WeaponsTest missile hit, target x: ";
    /// <summary>The bot's marker name: its localisation key, shown as is without the texts loaded.</summary>
    public const string TargetName = "Bandit";
    public static readonly Vector3 CrossingStart = new(-35, 101, 200);
    public const float CrossingSpeed = 20f;
    public const float CrossingLaunchTime = 1.7f;

    public static readonly Color SkyColor = new(0.5f, 0.66f, 0.88f);
    public static readonly Vector3 ShooterPosition = new(0, 100, 0);
    public static readonly Vector3 TargetPosition = new(0, 101, 65);
    public static readonly Vector3 CameraPosition = new(2.5f, 101.3f, -7);
    public const float FieldOfView = 50f;
    public const float MissileInterval = 2.5f;

    public static void Register()
    {
        SceneManager.Register(Name, scene => Build(scene, false));
        SceneManager.Register(CrossingName, scene => Build(scene, true));
        SceneManager.Register(LaserName, scene => Build(scene, false, VehicleContent.Laser));
        SceneManager.Register(TvName, scene => Build(scene, false, VehicleContent.TvMissile));
    }

    /// <summary>The random stream's seed: spread, smoke and sparks come out the same on every run.</summary>
    public const int RandomSeed = 10;

    private static void Build(Scene scene, bool crossing, string? secondary = null)
    {
        EngineRandom.InitState(RandomSeed);
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();
        _ = Common.ObjectsPoolsManager.instance ?? new GameObject("ObjectsPools").AddComponent<Common.ObjectsPoolsManager>();

        SceneStage.Sun(new Color(0.45f, 0.46f, 0.5f), new Vector3(50, -30, 0), 0.8f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(new Vector3(0, 100, 75));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = FieldOfView;
        camera.FarClipPlane = 2000;

        // The battle's game mode first: targets register with it when they are enabled.
        new GameObject("GameMode").AddComponent<Battle.GameMode>();
        var shooter = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate,
            VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, secondary ?? "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1),
            ShooterPosition, Quaternion.Identity);
        var target = VehicleFactory.Spawn(VehicleFactory.BotTemplate,
            VehicleFactory.Loadout("item_mig29", 1, "cannon_gsh30", 1, "missile_r73", 1, "camo_desert", 1, "flare_basic", 1),
            TargetPosition, Quat.Euler(0, 180, 0));
        if (shooter == null || target == null) return;
        if (target.GetComponent<Bots.AritifitialInteligence>() is { } ai) ai._team = 1;
        if (target.GetComponent<Battle.Targetable>() is { } targetable) targetable._locKey = TargetName;
        if (secondary == null)
            foreach (var launcher in shooter._secondaryWeapons)
                if (launcher != null) launcher.WeaponBullet = Engine.Content.Templates.Load(WeaponContent.TvMissileTemplate);
        var hud = Engine.UI.Controls.UIFactory.CreateCanvas("Hud").Transform;
        Hud.Markers.WorldMarkersView.Create(hud);
        Hud.UiPlayerTVMissileController.Create(hud);
        if (secondary != null)
        {
            // The battle HUD over the range: the laser's gauge, the weapon counters and the TV-guidance screen.
            Hud.BattleUiSpawner.EnsureServices(Shared.App.ContainerHolder.Container);
            new GameObject(nameof(Hud.BattleUiSpawner)).AddComponent<Hud.BattleUiSpawner>();
        }
        var range = shooter.GameObject.AddComponent<FiringRange>();
        range.Target = target;
        range.Crossing = crossing;
        range.HoldSecondary = secondary == VehicleContent.Laser;
    }

    /// <summary>Keeps both aircraft in place and works the shooter's triggers.</summary>
    public sealed class FiringRange : Behaviour
    {
        public VehShip? Target;
        public bool Crossing;
        /// <summary>The secondary trigger is held throughout (the laser charges while it is held).</summary>
        public bool HoldSecondary;
        private bool _launched;
        private VehShip? _shooter;
        private int _frames;
        private bool _locked;

        protected override void Start()
        {
            _shooter = GetComponent<VehShip>();
            foreach (var v in new[] { _shooter, Target })
            {
                if (v == null) continue;
                v.Respawn(false);
                v._applyMovement = false;
            }
            // The range works the triggers, not the mouse.
            if (_shooter?.Pilot is { } pilot) pilot._enableControl = false;
            if (Target != null)
                Target.OnDamageReceived += (_, dmg, weapon) =>
                {
                    Log.Info(HitLogPrefix + weapon + " " +
                        dmg.ToString("0.###", CultureInfo.InvariantCulture) + " health " +
                        (Target._fireable?.health ?? 0).ToString("0.###", CultureInfo.InvariantCulture));
                    if (Crossing && weapon.StartsWith("missile", StringComparison.Ordinal))
                        Log.Info(MissileHitLogPrefix + X(Target));
                };
        }

        private static string X(VehShip v) => v.Transform.Position.X.ToString("0.0", CultureInfo.InvariantCulture);

        protected override void Update()
        {
            if (_shooter == null || Target == null) return;
            _frames++;
            if (!_locked && _shooter.GetComponent<Weapons.Targeting.VehicleTargetControl>() is { } control && control.AnyTargetLocked())
            {
                _locked = true;
                Log.Info(LockLogPrefix + _frames.ToString(CultureInfo.InvariantCulture));
            }
            _shooter.Transform.SetPositionAndRotation(ShooterPosition, Quaternion.Identity);
            if (Crossing)
            {
                Target.Transform.SetPositionAndRotation(CrossingStart + Vector3.UnitX * (CrossingSpeed * Time.TimeSinceSceneLoad), Quat.Euler(0, 90, 0));
                bool fire = !_launched && Time.TimeSinceSceneLoad >= CrossingLaunchTime && Target.IsAlive();
                foreach (var launcher in _shooter._secondaryWeapons)
                    launcher?.Weapon_Fire(fire);
                if (fire && _shooter._secondaryWeapons.Any(w => w != null && w.ammo < w._ammoMax))
                {
                    _launched = true;
                    Log.Info(LaunchLogPrefix + X(Target));
                }
                return;
            }
            Target.Transform.SetPositionAndRotation(TargetPosition, Quat.Euler(0, 180, 0));
            // The vehicle hands its triggers to its weapons; the missile trigger is pressed for a few frames at the
            // start of each interval.
            _shooter._controlFirePrimary = Target.IsAlive() && !HoldSecondary;
            _shooter._controlFireSecodary |= (HoldSecondary || Time.Now % MissileInterval < 0.08f) && Target.IsAlive();
        }
    }
}
