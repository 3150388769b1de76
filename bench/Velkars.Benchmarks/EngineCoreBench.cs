using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Core;

namespace Velkars.Benchmarks;

/// <summary>
/// The engine loop's own cost: 10,000 objects with three behaviours each (one moving its transform, one counting
/// in LateUpdate, one doing nothing per frame), stepped for 1,000 frames on the headless host.
/// Divide the reported time by 1,000 for the cost per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineCoreBench
{
    private HeadlessHost _host = null!;

    private sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0f, 0f);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected override void LateUpdate() => Frames++;
    }

    private sealed class Idle : Behaviour
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Mover>();
            go.AddComponent<Counter>();
            go.AddComponent<Idle>();
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "1,000 frames, 10,000 objects x 3 behaviours")]
    public void ThousandFrames() => _host.Frames(1000);
}
