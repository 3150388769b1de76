using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Effects;

/// <summary>
/// Ready-made effects built from the components of this folder: an explosion (fireball, sparks and smoke that
/// destroys itself when done), a muzzle flash to emit per shot, and a smoke trail. Each returns its main
/// component; change its settings freely (they belong to the new object).
/// </summary>
public static class EffectPresets
{
    public static readonly Color FireColor = new(1f, 0.62f, 0.18f);

    /// <summary>A one-shot explosion at a point; the object destroys itself once the last smoke puff fades.</summary>
    public static ParticleSystem Explosion(Vector3 position, float scale = 1, uint? seed = null)
    {
        var root = new GameObject("Explosion");
        root.Transform.Position = position;

        // The root is the smoke: it lives longest, so its end removes the whole effect.
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.Material = EffectMaterials.AlphaBlended;
        Burst(smoke, count: 14, lifetime: new MinMaxCurve(1.4f, 2.4f), speed: new MinMaxCurve(0.6f * scale, 1.8f * scale),
            size: new MinMaxCurve(1.6f * scale, 2.6f * scale), seed);
        smoke.Main.StartColor = new MinMaxGradient(new Color(0.25f, 0.24f, 0.23f, 0.8f), new Color(0.45f, 0.43f, 0.4f, 0.7f));
        smoke.Main.GravityModifier = -0.05f;
        smoke.Main.Drag = 0.8f;
        smoke.Main.StopAction = ParticleSystemStopAction.Destroy;
        smoke.SizeOverLifetime.Enabled = true;
        smoke.SizeOverLifetime.Size = new MinMaxCurve(1, AnimationCurve.Linear(0, 0.6f, 1, 1.8f));
        smoke.ColorOverLifetime.Enabled = true;
        smoke.ColorOverLifetime.Color = new MinMaxGradient(new Gradient().SetKeys(
            new[] { (0f, Color.White), (1f, Color.White) }, new[] { (0f, 0f), (0.1f, 1f), (1f, 0f) }));

        var fire = Child(root, "Fire").AddComponent<ParticleSystem>();
        Burst(fire, count: 26, lifetime: new MinMaxCurve(0.35f, 0.8f), speed: new MinMaxCurve(2f * scale, 6f * scale),
            size: new MinMaxCurve(1.2f * scale, 2.2f * scale), seed + 1u);
        fire.Main.StartColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), FireColor);
        fire.Main.Drag = 3f;
        fire.SizeOverLifetime.Enabled = true;
        fire.SizeOverLifetime.Size = new MinMaxCurve(1, AnimationCurve.Linear(0, 1, 1, 0.3f));
        fire.ColorOverLifetime.Enabled = true;
        fire.ColorOverLifetime.Color = new MinMaxGradient(new Gradient().SetKeys(
            new[] { (0f, Color.White), (0.6f, new Color(1f, 0.45f, 0.2f)), (1f, new Color(0.5f, 0.1f, 0.05f)) },
            new[] { (0f, 1f), (0.7f, 0.8f), (1f, 0f) }));

        var sparks = Child(root, "Sparks").AddComponent<ParticleSystem>();
        Burst(sparks, count: 20, lifetime: new MinMaxCurve(0.4f, 1f), speed: new MinMaxCurve(6f * scale, 12f * scale),
            size: new MinMaxCurve(0.08f * scale, 0.16f * scale), seed + 2u);
        sparks.Main.StartColor = new Color(1f, 0.9f, 0.6f);
        sparks.Main.GravityModifier = 1f;
        sparks.Renderer.RenderMode = ParticleSystemRenderMode.Stretch;
        sparks.Renderer.LengthScale = 1;
        sparks.Renderer.VelocityScale = 0.05f;
        return smoke;
    }

    /// <summary>
    /// A flash at a muzzle (a child of it, pointing along its forward axis): call <c>flash.Emit(6)</c> per shot.
    /// </summary>
    public static ParticleSystem MuzzleFlash(Transform muzzle, float scale = 1)
    {
        var go = Child(muzzle.GameObject, "Muzzle Flash");
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.Main;
        m.PlayOnAwake = false;
        m.Loop = false;
        m.StartLifetime = new MinMaxCurve(0.05f, 0.1f);
        m.StartSpeed = new MinMaxCurve(2f * scale, 6f * scale);
        m.StartSize = new MinMaxCurve(0.35f * scale, 0.8f * scale);
        m.StartRotation = new MinMaxCurve(0, 360);
        m.StartColor = new MinMaxGradient(new Color(1f, 0.95f, 0.6f), FireColor);
        m.SimulationSpace = ParticleSystemSimulationSpace.Local;
        m.MaxParticles = 64;
        ps.Emission.Enabled = false;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 12;
        ps.Shape.Radius = 0.05f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1, AnimationCurve.Linear(0, 0.6f, 1, 1.2f));
        return ps;
    }

    /// <summary>A fading ribbon behind an object (missile smoke, vapour); <paramref name="autodestruct"/> removes the owner when it has faded.</summary>
    public static TrailRenderer Trail(GameObject owner, Color color, float width = 0.4f, float time = 1.5f, bool autodestruct = false)
    {
        var trail = owner.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = width * 0.2f;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0);
        trail.MinVertexDistance = 0.1f;
        trail.Autodestruct = autodestruct;
        return trail;
    }

    private static void Burst(ParticleSystem ps, int count, MinMaxCurve lifetime, MinMaxCurve speed, MinMaxCurve size, uint? seed)
    {
        var m = ps.Main;
        m.Loop = false;
        m.Duration = 1;
        m.StartLifetime = lifetime;
        m.StartSpeed = speed;
        m.StartSize = size;
        m.StartRotation = new MinMaxCurve(0, 360);
        m.SimulationSpace = ParticleSystemSimulationSpace.World;
        m.MaxParticles = count;
        ps.Emission.RateOverTime = 0;
        ps.Emission.SetBursts(new Burst(0, count));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        if (seed is { } s)
        {
            ps.UseAutoRandomSeed = false;
            ps.RandomSeed = s;
        }
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
