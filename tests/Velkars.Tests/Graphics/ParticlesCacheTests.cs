/*
 * Checks the cache that shows many small effects as particles of shared systems. The constructor
 * builds a cache with one child system, "glow", which emits nothing by itself, so its particles
 * come from the cache or from a test's own Emit. An enabled proxy holds a reference in the entry
 * of the system it names, and UpdateEntry, called by a test or reached through the world's step,
 * makes the particles match the entry's references by index. Live reads the particles back for
 * comparison.
 */
using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;

using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class ParticlesCacheTests : ClientWorld
{
    private readonly ParticlesCache _cache;
    private readonly ParticleSystem _system;

    public ParticlesCacheTests()
    {
        var root = new GameObject("cache");
        // Inactive while it is put together, so the cache wakes at SetActive(true) below, when the
        // child and its settings are in place.
        root.SetActive(false);
        var child = new GameObject("glow");
        child.Transform.SetParent(root.Transform);
        // Set away from the origin because the cache has to move the system back to zero, which
        // the first test checks.
        child.Transform.LocalPosition = new Vector3(4, 5, 6);
        _system = child.AddComponent<ParticleSystem>();
        _system.Main.MaxParticles = 8;
        // A long life, no speed and no emission of its own: particles neither die, drift nor
        // appear during a test, so counts and positions stay exact.
        _system.Main.StartLifetime = 100f;
        _system.Main.StartSpeed = 0f;
        _system.Main.PlayOnAwake = false;
        _system.Emission.RateOverTime = 0f;
        _cache = root.AddComponent<ParticlesCache>();
        root.SetActive(true);
    }

    private Particle[] Live()
    {
        var buffer = new Particle[_system.Main.MaxParticles];
        // GetParticles fills the buffer from the front and returns how many are alive; the unused
        // rest is cut off.
        int n = _system.GetParticles(buffer);
        return buffer[..n];
    }

    private ParticlesCacheProxy Proxy(Vector3 position, Color32 color, string system = "glow")
    {
        var go = new GameObject("proxy");
        // The fields have to be set before the proxy is enabled, because that is when it asks the
        // cache for its particle.
        go.SetActive(false);
        go.Transform.Position = position;
        ParticlesCacheProxy proxy = go.AddComponent<ParticlesCacheProxy>();
        proxy._particlesCache = _cache;
        proxy._particleSystemName = system;
        proxy.StartColor = color;
        go.SetActive(true);
        return proxy;
    }

    [Fact]
    public void Each_reference_is_shown_by_the_particle_of_its_index_and_a_given_back_one_is_replaced_by_the_last()
    {
        Assert.Equal(Vector3.Zero, _system.Transform.LocalPosition);
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        ParticlesCacheProxy a = Proxy(new Vector3(1, 0, 0), red);
        Proxy(new Vector3(2, 0, 0), green);
        Proxy(new Vector3(3, 0, 0), blue);
        Host.Step();
        Particle[] live = Live();
        Assert.Equal(new[] { 1f, 2f, 3f }, live.Select(p => p.Position.X));
        Assert.Equal(new[] { red, green, blue }, live.Select(p => p.StartColor));

        // Disabling the proxy gives its reference back. The last one takes the free place instead
        // of the rest moving up, so X goes from 1, 2, 3 to 3, 2.
        a.Enabled = false;
        Host.Step();
        live = Live();
        Assert.Equal(new[] { 3f, 2f }, live.Select(p => p.Position.X));
        Assert.Equal(2, _cache.GetEntry("glow")!.References.Count);
    }

    [Fact]
    public void Missing_particles_are_emitted_and_surplus_ones_ended()
    {
        PartcilesCacheMapEntry entry = _cache.GetEntry("glow")!;
        for (int i = 0; i < 5; i++)
            entry.References.Add(new ParticlesCacheReference { Position = new Vector3(i, 0, 0) });
        // Three particles stand against five references, so the update has to emit two more.
        _system.Emit(3);
        _cache.UpdateEntry(entry);
        Assert.Equal(5, _system.ParticleCount);

        // Leaves the references at X 0 and 1 against six particles, five from before and the one
        // emitted next, so four have to end. They are read back after a step, once the ended ones
        // are gone.
        entry.References.RemoveRange(2, 3);
        _system.Emit(1);
        _cache.UpdateEntry(entry);
        Host.Step();
        Assert.Equal(new[] { 0f, 1f }, Live().Select(p => p.Position.X));
    }

    [Fact]
    public void Size_and_rotation_are_written_only_when_asked()
    {
        PartcilesCacheMapEntry entry = _cache.GetEntry("glow")!;
        _system.Main.StartSize = 2f;
        // This reference asks for neither size nor rotation, so its 9 and 45 must be ignored and
        // the particle keeps the system's size of 2.
        ParticlesCacheReference plain = _cache.AddParticle("glow", Vector3.Zero, new Vector3(0, 0, 45), false,
            new Color32(1, 2, 3, 4))!;
        plain.StartSize = 9f;
        ParticlesCacheReference sized = _cache.AddParticle("glow", Vector3.One, new Vector3(0, 0, 45), true,
            new Color32(1, 2, 3, 4))!;
        sized.StartSize = 9f;
        sized.ApplyStartSize = true;
        _cache.UpdateEntry(entry);
        Particle[] live = Live();
        Assert.Equal(2f, live[0].StartSize);
        Assert.Equal(9f, live[1].StartSize);
        Assert.Equal(45f, live[1].Rotation3D.Z);
        Assert.NotEqual(45f, live[0].Rotation3D.Z);
    }

    [Fact]
    public void An_unknown_system_is_logged_and_the_proxy_gets_no_particle()
    {
        ParticlesCacheProxy proxy = Proxy(Vector3.Zero, new Color32(255, 255, 255, 255), "smoke");
        Assert.Null(proxy.Reference);
        Assert.Equal(new[] { "Cache doesn't contain smoke" }, Errors);
        // The step runs with a proxy that has no reference; it must not create a particle in the
        // system that does exist.
        Host.Step();
        Assert.Equal(0, _system.ParticleCount);
    }

    [Theory]
    [InlineData(180f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    public void The_angle_dependent_proxy_scales_by_how_directly_the_object_faces_the_top_camera(float yaw, float t)
    {
        CameraStack stack = Spawn<CameraStack>();
        // Put straight into the list, which is enough to make it the top camera. It is not
        // rotated, so an object turned by 180 degrees faces it.
        stack.Cameras.Add(new GameObject("camera").AddComponent<Camera>());
        Root.RegisterInstance(stack);
        var go = new GameObject("facing");
        go.SetActive(false);
        go.Transform.Rotation = Quat.Euler(0, yaw, 0);
        ParticlesCacheProxyAngleDependent proxy = go.AddComponent<ParticlesCacheProxyAngleDependent>();
        proxy._particlesCache = _cache;
        proxy._particleSystemName = "glow";
        proxy.StartSize = 2f;
        proxy._angleToSize = AnimationCurve.Linear(0f, 0.25f, 1f, 0.75f);
        go.SetActive(true);
        Host.Frames(2);
        // At yaw 180 t is 1 and s is 0.75: size 1.5 and alpha 191. At 0 and 90 t is 0 and s is
        // 0.25: size 0.5 and alpha 64. Facing away counts like standing side-on, not as a negative
        // value.
        float s = 0.25f + 0.5f * t;
        Assert.Equal(2f * s, proxy.Reference!.StartSize, 3);
        Assert.Equal((byte)MathF.Round(s * 255f), proxy.Reference.StartColor.A);
    }
}
