using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Benchmarks;

/// <summary>
/// One battle frame's hit tests: 2,000 line casts (projectile segments of 5–60 m, some aimed down at the
/// ground) against 500 colliders over a 1 km terrain. Each invocation is one frame; the per-operation time is
/// the cost of one line cast.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Casts = 2000;
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _from = new Vector3[Casts];
    private readonly Vector3[] _to = new Vector3[Casts];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _world = new PhysicsWorld();
        const int samples = 129;
        var heights = new float[samples, samples];
        for (int x = 0; x < samples; x++)
        for (int z = 0; z < samples; z++)
            heights[x, z] = 20f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 20f;
        _world.AddStaticCollider(new HeightfieldGeometry(heights, new Vector2(8, 8)), new Vector3(-512, 0, -512), Quaternion.Identity);
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3(random.NextSingle() * 1000f - 500f, 30f + random.NextSingle() * 300f, random.NextSingle() * 1000f - 500f);
            ColliderGeometry g = (i % 3) switch
            {
                0 => new BoxGeometry(new Vector3(4 + random.NextSingle() * 20f, 3, 8)),
                1 => new SphereGeometry(2f + random.NextSingle() * 6f),
                _ => new CapsuleGeometry(1.5f, 12f, 2),
            };
            var rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, 0, 0);
            if (i % 5 == 0)
            {
                var body = _world.CreateBody(BodyKind.Kinematic, p, rotation);
                _world.AddCollider(body, g, Vector3.Zero, Quaternion.Identity, layer: i % 7 == 0 ? 4 : 0);
            }
            else
            {
                _world.AddStaticCollider(g, p, rotation, isTrigger: i % 11 == 0);
            }
        }
        for (int i = 0; i < Casts; i++)
        {
            var start = new Vector3(random.NextSingle() * 1000f - 500f, 20f + random.NextSingle() * 320f, random.NextSingle() * 1000f - 500f);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 0.6f - 0.4f, random.NextSingle() - 0.5f));
            _from[i] = start;
            _to[i] = start + dir * (5f + random.NextSingle() * 55f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _host?.Dispose();
    }

    private HeadlessHost? _host;
    private Transform[] _projectiles = Array.Empty<Transform>();

    /// <summary>The same scene as components, for <see cref="ProjectilesMoveAndCast"/>.</summary>
    [GlobalSetup(Target = nameof(ProjectilesMoveAndCast))]
    public void SetupComponents()
    {
        Setup();
        _host = new HeadlessHost(0.02f);
        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("obstacle" + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 1000f - 500f, 30f + random.NextSingle() * 300f, random.NextSingle() * 1000f - 500f);
            if (i % 2 == 0)
                go.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 8);
            else
                go.AddComponent<SphereCollider>().Radius = 5f;
        }
        _projectiles = new Transform[200];
        for (int i = 0; i < _projectiles.Length; i++)
        {
            _projectiles[i] = new GameObject("shell" + i).Transform;
            _projectiles[i].Position = _from[i];
        }
        _host.Step();
    }

    /// <summary>200 projectiles, each moving itself and then testing its segment (per-operation time is per
    /// projectile, the move and the copy of moved transforms included).</summary>
    [Benchmark(OperationsPerInvoke = 200)]
    public int ProjectilesMoveAndCast()
    {
        int hits = 0;
        for (int i = 0; i < _projectiles.Length; i++)
        {
            var t = _projectiles[i];
            var from = t.Position;
            var to = from + Vector3.Normalize(_to[i] - _from[i]) * 10f;
            t.Position = to;
            if (Velkars.Engine.Physics.Physics.Linecast(from, to))
                hits++;
        }
        return hits;
    }

    /// <summary>All 2,000 line casts of a frame on every layer but water (per-operation time is per cast).</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int LineCastsPerFrame()
    {
        int hits = 0;
        const int allButWater = ~(1 << 4);
        for (int i = 0; i < Casts; i++)
            if (_world.Linecast(_from[i], _to[i], out _, allButWater, QueryTriggerInteraction.Ignore))
                hits++;
        return hits;
    }

    /// <summary>The same segments reporting every hit along them.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int LineCastAllPerFrame()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            hits += _world.LinecastAll(_from[i], _to[i]).Length;
        return hits;
    }
}
