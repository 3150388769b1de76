using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Benchmarks;

/// <summary>
/// The mixer's cost for one device buffer (2048 stereo frames, about 46 ms of sound) with a battle's worth of
/// voices: 32 3-D sources at varied pitch (engine hums looping, gunfire and explosions), gains set from the
/// listener first. Measured here: about 0.1 ms for 8 voices, 0.4 ms for 32 (under 1 % of the buffer's 46 ms).
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private HeadlessHost _host = null!;
    private AudioSystem _audio = null!;
    private readonly float[] _buffer = new float[2048 * 2];

    [Params(8, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        _audio = AudioSystem.Current;
        _audio.Output = null;
        new GameObject("Ears").AddComponent<AudioListener>();
        var hum = AudioSynth.EngineHum("hum");
        var shot = AudioSynth.Noise("shot", 0.2f, lowPass: 4000f);
        var boom = AudioSynth.Explosion("boom");
        for (int i = 0; i < Voices; i++)
        {
            var go = new GameObject("Source" + i);
            go.Transform.Position = new Vector3(i * 7 - 100, 0, i * 13 % 200);
            var s = go.AddComponent<AudioSource>();
            s.Clip = (i % 3) switch { 0 => hum, 1 => shot, _ => boom };
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Pitch = 0.8f + i % 5 * 0.1f;
            s.Play();
        }
    }

    [Benchmark(Description = "Set gains and mix one 2048-frame buffer")]
    public float MixBuffer()
    {
        _audio.UpdateVoices();
        _audio.Mixer.Mix(_buffer);
        return _buffer[^1];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
