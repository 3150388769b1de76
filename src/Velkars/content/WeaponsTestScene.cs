using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Content;

/// <summary>
/// "WeaponsTest": the local player's aircraft holds its gun trigger and fires a missile every few seconds at a
/// bot aircraft ahead of it; tracers, the missile's smoke trail and the explosions are seen from behind the
/// shooter. The shooter's target control locks the bot, an enemy, before the missile homes on it. Each hit on the target is logged with its weapon, damage and the target's health left.
/// </summary>
public static class WeaponsTestScene
{
    public const string Name = "WeaponsTest";
    public const string HitLogPrefix = "WeaponsTest hit: ";
    public const string LockLogPrefix = "WeaponsTest locked after frames: ";

    public static readonly Color SkyColor = new(0.5f, 0.66f, 0.88f);
    public static readonly Vector3 ShooterPosition = new(0, 100, 0);
    public static readonly Vector3 TargetPosition = new(0, 101, 130);
    public static readonly Vector3 CameraPosition = new(9, 105, -24);
    public const float FieldOfView = 50f;
    public const float MissileInterval = 2.5f;

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The random stream's seed: spread, smoke and sparks come out the same on every run.</summary>
    public const int RandomSeed = 10;

    private static void Build(Scene scene)
    {
        EngineRandom.InitState(RandomSeed);
        DefinitionsContainer.instance ??= new DefinitionsContainer();
        VehicleContent.Register();
        _ = App.ObjectsPoolsManager.instance ?? new GameObject("ObjectsPools").AddComponent<App.ObjectsPoolsManager>();

        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.45f, 0.46f, 0.5f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 0.8f;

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
            VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1),
            ShooterPosition, Quaternion.Identity);
        var target = VehicleFactory.Spawn(VehicleFactory.BotTemplate,
            VehicleFactory.Loadout("item_mig29", 1, "cannon_gsh30", 1, "missile_r73", 1, "camo_desert", 1, "flare_basic", 1),
            TargetPosition, Quat.Euler(0, 180, 0));
        if (shooter == null || target == null) return;
        if (target.GetComponent<Bots.AritifitialInteligence>() is { } ai) ai._team = 1;
        var range = shooter.GameObject.AddComponent<FiringRange>();
        range.Target = target;
    }

    /// <summary>Keeps both aircraft in place and works the shooter's triggers.</summary>
    public sealed class FiringRange : Behaviour
    {
        public VehShip? Target;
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
                Target.OnDamageReceived += (_, dmg, weapon) => Log.Info(HitLogPrefix + weapon + " " +
                    dmg.ToString("0.###", CultureInfo.InvariantCulture) + " health " +
                    (Target._fireable?.health ?? 0).ToString("0.###", CultureInfo.InvariantCulture));
        }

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
            Target.Transform.SetPositionAndRotation(TargetPosition, Quat.Euler(0, 180, 0));
            // The vehicle hands its triggers to its weapons; the missile trigger is pressed for a few frames at the
            // start of each interval.
            _shooter._controlFirePrimary = Target.IsAlive();
            _shooter._controlFireSecodary |= Time.Now % MissileInterval < 0.08f && Target.IsAlive();
        }
    }
}
