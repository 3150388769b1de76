using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Battle;
using Velkars.Battle.Survival;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;

namespace Velkars.Benchmarks;

/// <summary>
/// A headless battle: 8 planes flying straight and level (their pilots' input off, unkillable) and 20 aircraft
/// bots that search, chase, fire at and break away from them over flat ground, at 50 frames per simulated
/// second. A shot-down bot is replaced in its slot at the next simulated second, so the battle keeps its size
/// and the figure is taken on the same load throughout. Each invocation simulates <see cref="SimulatedSeconds"/>;
/// the figure that matters is simulated seconds per real second (<c>--battle</c> prints it; well above 1 lets
/// tests run battles faster than real time). This file builds on its own against older builds of the game, so
/// that <c>bench/battle-against.sh</c> can time the same battle on both.
/// </summary>
public class BattleBenchmarks
{
    public const int Planes = 8;
    public const int Bots = 20;
    public const float FrameTime = 0.02f;
    public const float SimulatedSeconds = 10f;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = Build();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "8 planes + 20 bots, 10 simulated seconds")]
    public void Battle() => RunFor(_host, SimulatedSeconds);

    private static readonly VehShip?[] Slots = new VehShip?[Bots];

    /// <summary>Runs whole simulated seconds, putting a fresh bot into every slot whose bot died before each one.</summary>
    public static void RunFor(HeadlessHost host, float seconds)
    {
        for (float done = 0; done < seconds; done += 1f)
        {
            FillSlots();
            host.RunFor(MathF.Min(1f, seconds - done), FrameTime);
        }
    }

    /// <summary>Bots alive now.</summary>
    public static int LiveBots() => Slots.Count(b => b != null && EngineObject.IsValid(b) && !b.Vehicle_Death);

    private static void FillSlots()
    {
        // The aircraft among the enemies (the warships have no loadout and are no planes).
        var enemies = SurvivalContent.DefaultEnemies().Where(e => e.Loadout != null).ToList();
        for (int i = 0; i < Bots; i++)
        {
            var old = Slots[i];
            if (old != null && EngineObject.IsValid(old) && !old.Vehicle_Death)
                continue;
            var enemy = enemies[i % enemies.Count];
            var at = Ring(i, Bots, 2500f, 600f + 40f * (i % 5));
            var bot = VehicleFactory.Spawn(enemy.Template, enemy.Loadout!, at, Quat.Euler(0, i * 360f / Bots + 180f, 0))!;
            bot.Respawn_MP(at, bot.Transform.Rotation);
            Slots[i] = bot;
        }
    }

    /// <summary>The battle's world, warmed up by one simulated second.</summary>
    public static HeadlessHost Build()
    {
        var host = new HeadlessHost(FrameTime);
        ContainerHolder.Container = new Container();
        PlayerPrefs.Store = PreferenceStore.InMemory();
        // Only problems reach the console; the battle's info lines would cost more than they tell.
        Log.Sink = m => { if (m.Type != LogType.Log) Console.Error.WriteLine(m.Type + ": " + m.Text); };
        Log.DevLogEnabled = false;
        DefinitionsContainer.instance = new DefinitionsContainer(BuiltInDefinitions.Load());
        // The run-long loadout is forgotten between builds of the world; older builds, which this file also
        // builds against, had no such call.
        typeof(KR_LodoutData).GetMethod("Forget", Type.EmptyTypes)?.Invoke(null, null);
        // The battle reaches the menu side (customiser, rewards, analytics) through the links start-up installs;
        // older builds named the menu side directly.
        typeof(KR_Customizer).Assembly.GetType("Velkars.App.MetaLinks")?.GetMethod("Install", Type.EmptyTypes)?.Invoke(null, null);
        KR_Customizer.instance = new KR_Customizer();
        VehShip.AllPlayers.Clear();
        SurvivalContent.Register();
        KR_LodoutData.instance.shipMaterial = KR_Customizer.instance.GetItemFromClass("camo_grey");
        EngineRandom.InitState(1);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20000, 1, 20000);
        new GameObject("GameMode").AddComponent<GameMode>().DefaulMode = RoundType.KR_SURVIVAL;

        for (int i = 0; i < Planes; i++)
        {
            var at = Ring(i, Planes, 600f, 800f);
            var plane = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate,
                VehicleFactory.Loadout("item_f16", 1, VehicleContent.Cannons[0], 1, VehicleContent.Missiles[0], 1, "camo_grey", 1, VehicleContent.Flares[0], 1),
                at, Quat.Euler(0, i * 360f / Planes + 90f, 0))!;
            plane.GetComponent<Player>()!._enableControl = false;
            plane._fireable!.Invincible = true;
        }
        Array.Clear(Slots);
        RunFor(host, 1f);
        return host;
    }

    private static Vector3 Ring(int i, int count, float radius, float height)
    {
        float a = i * MathF.Tau / count;
        return new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
    }

    /// <summary>
    /// Runs the battle for <paramref name="seconds"/> simulated seconds and prints simulated seconds per real
    /// second (the last number of the line, which <c>--against</c> reads from an older build's output).
    /// </summary>
    public static double Run(float seconds)
    {
        using var host = Build();
        int replaced = 0;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (float done = 0; done < seconds; done += 1f)
        {
            replaced += Bots - LiveBots();
            RunFor(host, MathF.Min(1f, seconds - done));
        }
        watch.Stop();
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        double ratio = seconds / watch.Elapsed.TotalSeconds;
        // The processor time (every thread of the process) is the figure the machine's load sways less.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Battle: {0} planes + {1} bots ({2} alive at the end, {3} replaced), {4} simulated s in {5:F2} real s and {7:F2} processor s ({8:F1} simulated s per processor s): {6:F1} simulated s per real s",
            Planes, Bots, LiveBots(), replaced, seconds, watch.Elapsed.TotalSeconds, ratio, cpu, seconds / cpu));
        return ratio;
    }
}
