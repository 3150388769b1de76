using System.Globalization;
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles.Cameras;
using Velkars.Vehicles;
using Velkars.Weapons.Control;
using Velkars.Weapons.Projectiles;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "DamageTest": an offline deathmatch room. The local player's plane hangs behind the battle camera rig. First a
/// guided missile comes at it from far ahead: the missile warning comes up and the plane's flares divert the
/// missile. Then an enemy plane ahead scores a hit every 0.4 s through the room's damage call, so the camera shakes
/// on every hit; the killing hit makes the enemy the killer, the kill camera turns to it 2 s after the death, and the
/// player's plane respawns at a spawn point 5 s after it. The scene logs "DamageTest: missile warning",
/// "DamageTest: flares", "DamageTest: diverted", "DamageTest: hit", "DamageTest: died", "DamageTest: kill camera"
/// and "DamageTest: respawned" lines that window tests read.
/// </summary>
public static class DamageTestScene
{
    public const string Name = "DamageTest";
    public const string LogPrefix = "DamageTest: ";
    public const float HitInterval = 0.4f;
    public const float HitDamage = 150f;
    public const float MissileAt = 0.5f, FlaresAt = 2f, GunsFrom = 6f;
    public static readonly Vector3 MissileStart = new(0, 230, 700);

    public static readonly Color SkyColor = new(0.52f, 0.66f, 0.86f);
    public static readonly Color KillerColor = new(0.85f, 0.15f, 0.1f);
    public static readonly Vector3 PlayerStart = new(0, 200, 0);
    public static readonly Vector3 EnemyPosition = new(0, 204, 90);
    public static readonly Vector3 RespawnPoint = new(0, 260, -400);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        EngineRandom.InitState(3);
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();

        var (session, mode) = SceneStage.FlatOfflineDeathmatch(RespawnPoint);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 20000f;
        cameraObject.AddComponent<CameraControl>();
        CameraBright.Create(UIFactory.CreateCanvas("Hud").Transform);

        var player = session.Instantiate(VehicleFactory.PlayerTemplate, PlayerStart, Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1)));
        var enemy = session.Instantiate(VehicleFactory.BotTemplate, EnemyPosition, Quat.Euler(0, 180, 0), 0,
            VehicleFactory.InstantiationData(VehicleFactory.Loadout("item_su27", 1, "cannon_gsh30", 1, "missile_r73", 1, "camo_tiger", 1, "flare_basic", 1)));
        if (player == null || enemy == null)
        {
            Log.Error(LogPrefix + "the planes could not be made");
            return;
        }
        var range = player.AddComponent<Range>();
        range.Enemy = enemy.GetComponent<VehShip>();
    }

    /// <summary>Keeps the player's plane where it respawned, lets the enemy hit it and logs what happens.</summary>
    public sealed class Range : Behaviour
    {
        public VehShip? Enemy;
        private VehShip? _player;
        private float _nextHit;
        private bool _killCameraLogged;

        protected override void Start()
        {
            _player = GetComponent<VehShip>();
            if (_player == null || Enemy == null) return;
            if (_player.Pilot is { } pilot) pilot._enableControl = false;
            _player._applyMovement = false;
            Enemy._applyMovement = false;
            Enemy.Respawn_MP(EnemyPosition, Quat.Euler(0, 180, 0));
            foreach (var r in Enemy.GetComponentsInChildren<MeshRenderer>())
                r.SharedMaterial = new Material(Shader.Default, KillerColor);
            _player.OnDeath += _ => Log.Info(LogPrefix + "died");
            _player.OnRespawn += v => Log.Info(LogPrefix + "respawned at " + Format(v.Transform.Position));
            _player.OnKillCameraEnabled += () =>
            {
                if (_killCameraLogged) return;
                _killCameraLogged = true;
                Log.Info(LogPrefix + "kill camera on " + (_player.Killer != null ? _player.Killer.Name : "none"));
            };
            _player.OnRespawn += _ => _killCameraLogged = false;
            if (_player.heatTrap is { } trap)
            {
                trap.TrapUsed += () => Log.Info(LogPrefix + "flares");
                trap.BulletDiverted += b => Log.Info(LogPrefix + "diverted " + b.Name);
            }
            AircraftAlertDetector.Of(_player).onMissileWarning += (on, distance) =>
            {
                if (on != _warned) Log.Info(LogPrefix + "missile warning " + (on ? "on at " + distance : "off"));
                _warned = on;
            };
            _start = Time.Now;
            _nextHit = _start + GunsFrom;
        }

        private float _start;
        private bool _missileLaunched, _flared, _warned;

        /// <summary>A guided missile from far ahead, aimed at the player's plane.</summary>
        private void LaunchMissile()
        {
            _missileLaunched = true;
            var missile = Templates.Instantiate(WeaponContent.MissileTemplate, MissileStart, Quat.Euler(0, 180, 0));
            if (missile?.GetComponent<WeapBullet>() is not { } bullet || _player == null || Enemy == null) return;
            missile.SetActive(true);
            bullet.SetProjectileInfo(Enemy, Enemy._secondaryWeapons.FirstOrDefault(), _player.GameObject, 400f, 400f, "missile_r73");
        }

        protected override void Update()
        {
            if (_player == null || Enemy == null) return;
            if (!_missileLaunched && Time.Now >= _start + MissileAt)
                LaunchMissile();
            if (!_flared && Time.Now >= _start + FlaresAt)
            {
                _flared = true;
                _player._controlAbilityUse = true;
            }
            if (_player.Vehicle_GetDeathStatus() || Time.Now < _nextHit) return;
            _nextHit = Time.Now + HitInterval;
            Enemy.Transform.SetPositionAndRotation(_player.Transform.Position + (EnemyPosition - PlayerStart), Quat.Euler(0, 180, 0));
            Enemy.NetworkDamageHim(_player.GameObject, HitDamage, "cannon_gsh30", _player.Transform.Position);
            var shaker = CameraShaker.instance;
            Log.Info(LogPrefix + "hit, health " + (_player._fireable?.health ?? 0).ToString("0", CultureInfo.InvariantCulture) +
                     " shake " + (shaker != null ? shaker._shakingPower : 0f).ToString("0.##", CultureInfo.InvariantCulture));
        }

        private static string Format(Vector3 p) => FormattableString.Invariant($"{p.X:F0} {p.Y:F0} {p.Z:F0}");
    }
}
