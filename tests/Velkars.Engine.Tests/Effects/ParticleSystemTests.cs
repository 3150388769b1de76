/*
 * Checks particle emission, lifetime, motion, seeding, cloning and direct access to the particles.
 * Make builds a system that is started by hand with a fixed seed, and a setup action adjusts it
 * for the test. Time then moves by host steps of 0.05 s or by Simulate, and the results are read
 * through ParticleCount or GetParticles. Many tests give particles a lifetime far longer than the
 * run, so that the live count equals the number emitted.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Effects;

public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public void Dispose() => _host.Dispose();

    private sealed class StopListener : Behaviour
    {
        public int Stops;
        /// <summary>
        /// Nothing in this class calls it and it overrides nothing: the engine has to reach it by
        /// name, so a rename would leave Stops at 0.
        /// </summary>
        private void OnParticleSystemStopped() => Stops++;
    }

    /// <summary>
    /// The setup runs last and can therefore replace the seed or any other default set here.
    /// </summary>
    private static ParticleSystem Make(string name = "fx", Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 42;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// Leaves the burst at time 0 as the only source of particles. The cycle still lasts 0.5 s, so
    /// emission ends at that time even when the particles live shorter or longer.
    /// </summary>
    private static void OneShot(ParticleSystem ps, int burst, float lifetime)
    {
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = 0;
        ps.Emission.SetBursts(new Burst(0, burst));
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_stops_and_runs_its_stop_action()
    {
        var ps = Make(setup: p => OneShot(p, 12, 1f));
        var listener = ps.GameObject.AddComponent<StopListener>();
        ps.Main.StopAction = ParticleSystemStopAction.Callback;
        ps.Play();
        _host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        _host.Frames(10);                                  // 0.55 s: emission over, particles alive
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        // 21 frames make 1.05 s, just past the lifetime of 1 s.
        _host.Frames(10);                                  // past 1 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.Equal(1, listener.Stops);
        // Further frames show that the callback comes once per stop and not on each idle frame.
        _host.Frames(3);
        Assert.Equal(1, listener.Stops);

        var doomed = Make("doomed", p => OneShot(p, 3, 0.1f));
        doomed.Main.StopAction = ParticleSystemStopAction.Destroy;
        doomed.Play();
        // The particles last just 0.1 s, so at 0.45 s they are gone and only the running cycle
        // keeps the object. At 0.6 s it is over.
        _host.Frames(9);                                   // the cycle (0.5 s) is not over yet
        Assert.True(doomed.GameObject.IsAlive);
        _host.Frames(3);
        Assert.False(doomed.GameObject.IsAlive);
    }

    /// <summary>
    /// The count may be one short, because the last particle falls due right at the end of the run.
    /// A rate of 7 gives 0.35 a frame, so dropping fractions would emit nothing at all.
    /// </summary>
    [Theory]
    [InlineData(20f, false, 1.5f, 20)]   // one cycle of 1 s at 20/s
    [InlineData(20f, true, 2.0f, 40)]    // looping: two cycles
    [InlineData(7f, false, 1.0f, 7)]     // fractions carry between frames
    public void Rate_over_time_emits_the_right_count(float rate, bool loop, float seconds, int expected)
    {
        var ps = Make(setup: p =>
        {
            p.Main.Duration = 1;
            p.Main.Loop = loop;
            p.Main.StartLifetime = 100;
            p.Emission.RateOverTime = rate;
        });
        ps.Play();
        _host.RunFor(seconds);
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Same_seed_same_particles_and_the_auto_seed_follows_the_engine_random_source()
    {
        // Builds a new system for each call and returns the positions after 0.2 s. The seed action
        // runs before Play, so its choice applies to the burst.
        Vector3[] Run(Action<ParticleSystem> seed)
        {
            var ps = Make(setup: p =>
            {
                OneShot(p, 8, 5);
                p.Shape.ShapeType = ParticleSystemShapeType.Sphere;
                p.Main.StartSpeed = new MinMaxCurve(1, 4);
            });
            seed(ps);
            ps.Play();
            _host.Frames(4);
            var buffer = new Particle[16];
            int n = ps.GetParticles(buffer);
            return buffer.Take(n).Select(p => p.Position).ToArray();
        }

        var a = Run(_ => { });
        var b = Run(_ => { });
        Assert.Equal(a, b);
        // Eight different positions show that the equality above is not just all particles sharing
        // one point.
        Assert.Equal(8, a.Distinct().Count());

        Vector3[] Auto()
        {
            // Resetting the engine source before each run makes the automatic seed repeatable.
            EngineRandom.InitState(1234);
            return Run(p => p.UseAutoRandomSeed = true);
        }
        Assert.Equal(Auto(), Auto());
        Assert.NotEqual(a, Auto());
    }

    [Fact]
    public void Emitted_particles_take_given_values_and_set_particles_rewrites_or_ends_them()
    {
        var ps = Make(setup: p =>
        {
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Main.StartSpeed = 0;
            p.Main.MaxParticles = 5;
        });
        var red = new Color32(255, 0, 0, 255);
        ps.Emit(new EmitParams { Position = new Vector3(1, 2, 3), StartColor = red, StartSize = 0.5f, StartLifetime = 2 }, 3);
        ps.Emit(10);                                       // capped at MaxParticles
        // 3 + 10 would be 13, but the limit is 5, and the first three keep their places at the
        // front.
        Assert.Equal(5, ps.ParticleCount);

        var buffer = new Particle[8];
        Assert.Equal(5, ps.GetParticles(buffer));
        Assert.Equal(new Vector3(1, 2, 3), buffer[0].Position);
        Assert.Equal(red, buffer[0].StartColor);
        Assert.Equal(0.5f, buffer[0].StartSize);
        Assert.Equal(2f, buffer[0].RemainingLifetime);

        buffer[0].Position = new Vector3(9, 9, 9);
        buffer[0].Rotation3D = new Vector3(10, 20, 30);
        buffer[1].RemainingLifetime = -1;                  // ends it
        // Only the first three entries are taken over, so the other two particles are dropped. One
        // of the three has a negative lifetime and ends, which leaves two.
        ps.SetParticles(buffer, 3);
        Assert.Equal(2, ps.ParticleCount);
        Assert.Equal(2, ps.GetParticles(buffer));
        Assert.Equal(new Vector3(9, 9, 9), buffer[0].Position);
        // The single rotation value reads the Z part of the three-axis rotation.
        Assert.Equal(30f, buffer[0].Rotation);
        // Both particles lie before offset 2, so nothing is copied.
        Assert.Equal(0, ps.GetParticles(buffer, 4, offset: 2));
    }

    [Fact]
    public void Gravity_and_drag_move_particles_and_stop_clear_and_children_follow_the_parent()
    {
        var ps = Make(setup: p =>
        {
            p.Main.StartSpeed = 0;
            p.Shape.Enabled = false;
            p.Main.GravityModifier = 1;
            p.Main.StartLifetime = 10;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Emission.RateOverTime = 0;
        });
        ps.Emit(1);
        _host.Frames(10);                                  // 0.5 s of free fall
        var one = new Particle[1];
        ps.GetParticles(one);
        Assert.Equal(-9.81f * 0.5f, one[0].Velocity.Y, 3);
        // The exact fall is 1.23 m. Ten steps give 1.10 or 1.35 m, depending on whether position
        // or velocity is advanced first, and the range admits both.
        Assert.InRange(one[0].Position.Y, -1.4f, -1.1f);   // ~ g t² / 2 (stepped)
        ps.Main.Drag = 2;
        _host.Frames(10);
        ps.GetParticles(one);
        // One second of fall without drag would reach -9.81 m/s, so a slower speed can only come
        // from the drag.
        Assert.True(one[0].Velocity.Y > -9.81f, "drag slows the fall");

        var child = Make("child", c => { c.Emission.RateOverTime = 50; c.Main.StartLifetime = 10; });
        child.Transform.SetParent(ps.Transform);
        // Only the parent is played, stopped and cleared from here on, so what the child does
        // shows that the calls pass down.
        ps.Play();
        _host.Frames(4);
        Assert.True(child.IsEmitting);
        ps.Stop();
        Assert.False(child.IsEmitting);
        int left = child.ParticleCount;
        Assert.True(left > 0);
        _host.Step();
        Assert.Equal(left, child.ParticleCount);           // stopping keeps the live ones
        ps.Clear();
        Assert.Equal(0, child.ParticleCount + ps.ParticleCount);
        Assert.False(ps.HasLiveParticles());
    }

    [Fact]
    public void Simulation_allocates_nothing_once_warm()
    {
        var ps = Make(setup: p =>
        {
            p.Main.MaxParticles = 2000;
            p.Main.StartLifetime = new MinMaxCurve(0.5f, 1.5f);
            p.Emission.RateOverTime = 1500;
            p.Emission.SetBursts(new Burst(0, 200));
            p.Shape.ShapeType = ParticleSystemShapeType.Cone;
            p.Main.GravityModifier = 0.5f;
        });
        // The first second lets buffers grow to their working size. The second call passes
        // restart: false to carry on from there, since only the warm state is meant to be free of
        // allocations.
        ps.Simulate(1f, withChildren: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Simulate(2f, withChildren: false, restart: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 1500 a second and a mean lifetime of 1 s about 1500 are alive, so the measured run
        // did real work.
        Assert.InRange(ps.ParticleCount, 800, 2000);
    }

    [Fact]
    public void A_clone_of_an_effect_gets_its_own_settings_and_no_particles()
    {
        var ps = Make(setup: p => OneShot(p, 5, 3));
        ps.Play();
        _host.Step();
        var copy = EngineObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        copy.Main.StartLifetime = 9;
        // Writes into an element and not a new array, so a burst array shared with the source
        // would show up as a changed count there.
        copy.Emission.Bursts[0] = new Burst(0, 2);
        Assert.Equal(3f, ps.Main.StartLifetime.Constant);
        Assert.Equal(5, ps.Emission.Bursts[0].MinCount);
        copy.Play();
        _host.Step();
        Assert.Equal(2, copy.ParticleCount);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Rate_over_distance_emits_per_metre_moved()
    {
        var ps = Make(setup: p =>
        {
            p.Main.StartLifetime = 100;
            p.Emission.RateOverTime = 0;
            p.Emission.RateOverDistance = 2;
        });
        ps.Play();
        for (int i = 0; i <= 10; i++)
        {
            ps.Transform.Position = new Vector3(i, 0, 0);
            _host.Step();
        }
        // Ten moves of 1 m at 2 per metre give 20, as the first pass stays at the origin. The last
        // one may still be due.
        Assert.InRange(ps.ParticleCount, 19, 20);
    }
}
