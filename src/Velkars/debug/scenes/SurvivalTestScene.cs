using System.Globalization;
using Velkars.Battle.Survival;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "SurvivalTest": a survival battle on the coast level without the menu: the player's plane behind the battle
/// camera and the bot waves. Once a second it logs "SurvivalTest: wave W bots N kills K" and, for each bot,
/// "SurvivalTest bot NAME: ASSIGNMENT distance D altitude A" (window tests and the benchmark read them).
/// </summary>
public static class SurvivalTestScene
{
    public const string Name = "SurvivalTest";
    public const string LogPrefix = "SurvivalTest";

    /// <summary>The same battle with the player's plane flown by <see cref="AutoPilot"/>.</summary>
    public const string AutoName = "SurvivalTestAuto";

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(false));
        SceneManager.Register(AutoName, _ => Build(true));
    }

    /// <summary>Builds the level with survival, the player's plane at an air spawn point and the camera rig; returns the player's vehicle.</summary>
    public static VehShip? Build(bool autopilot)
    {
        Hud.BattleUiSpawner.EnsureServices(ContainerHolder.Container);
        var level = LevelBuilder.Build(LevelContent.CoastDesign(Name, [RoundType.KR_SURVIVAL]));
        // Started without the menu or a profile: the bots' guns read this equipped camouflage.
        Menu.KR_LodoutData.instance.shipMaterial = Menu.KR_Customizer.instance.GetItemFromClass("camo_grey");
        var survival = SurvivalContent.Setup(level.Mode);
        CameraBright.Create(UIFactory.CreateCanvas("Hud").Transform);
        new GameObject("BattleUiSpawner").AddComponent<Hud.BattleUiSpawner>();
        var start = level.SpawnPoints.First(p => p._type == SpawnPointType.AIR).Transform;
        var player = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate,
            VehicleFactory.Loadout("item_f16", 1, VehicleContent.Cannons[0], 1, VehicleContent.Missiles[0], 1, "camo_grey", 1, VehicleContent.Flares[0], 1),
            start.Position, start.Rotation);
        survival.GameObject.AddComponent<SurvivalLog>().Survival = survival;
        if (player != null && autopilot)
            player.GameObject.AddComponent<AutoPilot>();
        return player;
    }

    /// <summary>Flies the player's plane at the nearest bot and fires its guns when the bot is in the sight.</summary>
    public sealed class AutoPilot : Behaviour
    {
        private VehShip? _vehicle;

        protected override void Start()
        {
            _vehicle = GetComponent<VehShip>();
            if (GetComponent<Player>() is { } pilot)
                pilot._enableControl = false;
        }

        protected override void Update()
        {
            if (_vehicle == null || _vehicle.Vehicle_GetDeathStatus()) return;
            var own = Transform.Position;
            var nearest = FindObjectsOfType<AircraftAritifitialInteligence>().Where(b => !b.IsDead)
                .OrderBy(b => System.Numerics.Vector3.Distance(b.Transform.Position, own)).FirstOrDefault();
            _vehicle._controlMoveForward = 0;
            if (nearest == null)
            {
                _vehicle._controlOrientX = 0;
                _vehicle._controlOrientY = _vehicle.GetVehicleHeight() < 400 ? -0.3f : 0f;
                _vehicle._controlFirePrimary = false;
                return;
            }
            float distance = System.Numerics.Vector3.Distance(nearest.Transform.Position, own);
            // Closer than 250 m: turn hard right instead of ramming the bot.
            var aim = distance < 250f ? own + Transform.Right * 300f : nearest.Transform.Position;
            var angles = Common.Utilities.GetAngleToTarget(Transform, aim);
            _vehicle._controlOrientX = Math.Clamp(angles.Y * 10f / 180f, -1f, 1f);
            _vehicle._controlOrientY = Math.Clamp(angles.X * 10f / 180f + (_vehicle.GetVehicleHeight() < 150 ? -1f : 0f), -1f, 1f);
            _vehicle._controlFirePrimary = MathF.Abs(angles.X) + MathF.Abs(angles.Y) < 6f && distance < _vehicle.Vehicle_GetPrimaryFireRange(1);
        }
    }

    /// <summary>Logs the waves and what each bot is doing, once a second of game time.</summary>
    public sealed class SurvivalLog : Behaviour
    {
        public GameModeSurvival? Survival;
        private float _next = 1f;

        protected override void Update()
        {
            if (Survival == null || Time.Now < _next) return;
            _next = Time.Now + 1f;
            var bots = FindObjectsOfType<AircraftAritifitialInteligence>();
            Log.Info(FormattableString.Invariant($"{LogPrefix}: wave {Survival.Wave} bots {bots.Count} kills {Survival.Kills}"));
            var player = GameMode.instance?.GlobalPlayer;
            foreach (var bot in bots)
            {
                float distance = player != null ? System.Numerics.Vector3.Distance(player.Transform.Position, bot.Transform.Position) : 0;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} bot {1}: {2} distance {3:F0} altitude {4:F0} free {5} gain {6} orient {7:F2} {8:F2} fire {9}", LogPrefix, bot.NAME,
                    bot.CurrentAssigment?.GetType().Name ?? "none", distance, bot.Transform.Position.Y, bot.ForwardPathIsFree(), bot._flySensivity,
                    bot._vehicle?._controlOrientX ?? 0, bot._vehicle?._controlOrientY ?? 0, bot._vehicle?._controlFirePrimary ?? false));
            }
        }
    }
}
