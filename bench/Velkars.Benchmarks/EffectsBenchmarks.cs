/*
 * Measures per-frame cost on a scene that Setup builds once and warms up, so the benchmark methods
 * must run after it and before Cleanup disposes the host. The scene objects keep their state
 * between calls: each simulation or animator step continues from where the previous one ended,
 * while the view build reads whatever the particles have become.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;

namespace Velkars.Benchmarks;

/// <summary>
/// Effects and animation per frame: 20 particle systems of 500 live particles each (10,000 in all) simulated
/// and built into a camera's effect list, and 200 animators cross-fading between two clips of three curves.
/// The operations run one frame each.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<Animator> _animators = new();
    private RenderSystem _render = null!;
    private Camera _camera = null!;
    /// <summary>
    /// Counts animator steps across benchmark calls, so the flip pattern carries on instead of
    /// restarting with each call.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(0, 5, -40);
        _camera = cam.AddComponent<Camera>();
        _render = new RenderSystem(null);
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("fx" + i);
            go.Transform.Position = new Vector3(i * 3 - 30, 0, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Main.MaxParticles = 500;
            ps.Main.StartLifetime = 2;
            ps.Main.GravityModifier = 0.3f;
            // 250 particles a second living 2 seconds settle at 250 × 2 = 500 alive, exactly the
            // MaxParticles cap.
            ps.Emission.RateOverTime = 250;
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            _systems.Add(ps);
        }
        var clipA = Clip("a", 0);
        var clipB = Clip("b", 1);
        for (int i = 0; i < 200; i++)
        {
            var c = new AnimatorController("c").AddParameter("Go", AnimatorControllerParameterType.Bool);
            var a = c.AddState("A", clipA);
            var b = c.AddState("B", clipB);
            // Both fades last 0.5 s, which is 30 steps of 1/60 s, matching the half period at
            // which AnimatorsCrossFading flips Go.
            a.AddTransition(b).If("Go").Fade(0.5f);
            b.AddTransition(a).If("Go", false).Fade(0.5f);
            var animator = new GameObject("anim" + i).AddComponent<Animator>();
            animator.Controller = c;
            _animators.Add(animator);
        }
        // Runs longer than the 2 s particle lifetime, so the systems are full and births balance
        // deaths before measuring starts.
        _host.RunFor(3);
    }

    /// <summary>
    /// The offset keeps the clips apart: x runs from 0 to 1 in clip a and from 1 to 2 in clip b, so
    /// a fade blends differing values.
    /// </summary>
    private static AnimationClip Clip(string name, float offset) =>
        new AnimationClip(name) { WrapMode = WrapMode.Loop }
            .SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.EaseInOut(0, offset, 1, offset + 1))
            .SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Polyline(0, 1, offset, 2, offset))
            .SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 360));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SimulateParticles()
    {
        int live = 0;
        foreach (var ps in _systems)
        {
            ps.Simulate(1f / 60f, withChildren: false, restart: false);
            live += ps.ParticleCount;
        }
        // Returning the total keeps the work from being optimised away.
        return live;
    }

    [Benchmark]
    public int BuildEffectList() => _render.BuildView(_camera).Effects.VertexCount;

    [Benchmark]
    public void AnimatorsCrossFading()
    {
        // Go is true for steps 0–29 and false for 30–59, then repeats, so a new fade is due about
        // when the last one ends.
        bool go = _frame++ % 60 < 30;
        foreach (var a in _animators)
        {
            a.SetBool("Go", go);
            a.Advance(1f / 60f);
        }
    }
}
