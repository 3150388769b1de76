using System.Globalization;
using Velkars.Battle.Survival;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Vehicles;

namespace Velkars.Benchmarks;

/// <summary>
/// An 8-plane battle in the game's window: the game itself, started as a player starts it (the menu, its key 2 for
/// the offline deathmatch on the given level, the autopilot flying the player's plane, quality Medium unless told),
/// with 7 enemy aircraft kept in the air around the player: each one shot down or crashed is replaced by a new one
/// 600–900 units away, at most one a second. The game's own closing line gives the frame rate of the last 600
/// frames; this mode adds how many planes flew. With <c>--fixed-dt S</c> the game runs at that fixed frame time
/// without the 60 fps cap, the same flight whatever the machine: the closing line then gives the frames a second the
/// game can draw, its headroom over the cap.
/// </summary>
public static class BattleWindowBenchmarks
{
    public const int Planes = 8;
    public const int DefaultFrames = 1500;

    public static int Run(BenchOptions options, string level)
    {
        string data = Directory.CreateTempSubdirectory("velkars-battle-window-").FullName;
        string script = Path.Combine(data, "input.txt");
        File.WriteAllText(script, "10 key tap Alpha2\n");
        int frames = (int)options.Number(options.Value("--frames"), DefaultFrames);
        string quality = options.Value("--quality") ?? "1";
        var args = new List<string>
        {
            "--data", data, "--scene", "MainMenu", "--tour-done", "--daily-popup", "off", "--event", "off", "--premium-offer", "off",
            "--quality", quality, "--level", level, "--autopilot", "--input-script", script,
            "--frames", frames.ToString(CultureInfo.InvariantCulture),
        };
        if (options.Value("--fixed-dt") is { } fixedDt)
            args.AddRange(["--fixed-dt", fixedDt]);
        var filler = new BattleFiller();
        int code = DesktopHost.Run(Velkars.Desktop.Program.HostOptions(Velkars.Desktop.LaunchOptions.Parse(args.ToArray()), loop => loop.AddSystem(filler)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Battle window: {0} at quality {1}, {2} frames; {3} planes in the air for {4} of the frames ({5} enemies sent in all)",
            level, quality, frames, Planes, filler.FullFrames, filler.Sent));
        return code;
    }

    /// <summary>Keeps 7 enemy aircraft in the air while the player's plane flies in a battle.</summary>
    private sealed class BattleFiller : IEngineSystem
    {
        private readonly VehShip?[] _bots = new VehShip?[Planes - 1];
        private float _nextSpawn;
        private bool _registered;
        private readonly System.Random _random = new(1);

        public int Sent { get; private set; }
        public int FullFrames { get; private set; }

        public void AfterUpdate()
        {
            if (LevelContent.Current is not { } level || VehShip.GlobalPlayer is not { } player || !EngineObject.IsValid(player) || player.Vehicle_Death)
                return;
            // The offline deathmatch's own bots count among the enemies: this only tops the battle up to 8 planes.
            int flying = 1 + VehShip.AllPlayers.Count(v => v != null && v.IsAIPlayer() && !v.Vehicle_Death && Array.IndexOf(_bots, v) < 0);
            int free = -1;
            for (int i = 0; i < _bots.Length; i++)
            {
                if (_bots[i] is { } bot && EngineObject.IsValid(bot) && !bot.Vehicle_Death)
                    flying++;
                else
                    free = i;
            }
            if (flying >= Planes)
                FullFrames++;
            if (free < 0 || flying >= Planes || Time.Now < _nextSpawn)
                return;
            _nextSpawn = Time.Now + 1f;
            if (!_registered)
            {
                SurvivalContent.Register();
                _registered = true;
            }
            var enemies = SurvivalContent.DefaultEnemies(boats: false);
            var enemy = enemies[Sent % enemies.Count];
            var around = player.Transform.Position;
            var at = BattleQualityBenchmarks.EnemyPointAround(around, _random);
            at.Y = MathF.Max(around.Y, MathF.Max(0f, level.Terrain.MaxHeightAround(at.X, at.Z, 80f)) + 120f);
            var facing = BattleQualityBenchmarks.FacingTowards(at, around);
            var spawned = VehicleFactory.Spawn(enemy.Template, enemy.Loadout!, at, facing);
            if (spawned == null)
                return;
            spawned.Respawn_MP(at, facing);
            _bots[free] = spawned;
            Sent++;
            if (Sent == Planes - 1)
                Log.Info("Battle window: " + Planes + " planes in the air (the player's and " + (Planes - 1) + " enemies)");
        }
    }
}
