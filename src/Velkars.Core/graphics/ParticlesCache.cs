using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Shared.App;

namespace Velkars.Graphics;

/// <summary>One borrowed particle: what its owner wants shown, written every frame, and given back by <see cref="Killed"/>.</summary>
public sealed class ParticlesCacheReference
{
    public Vector3 Position;
    public Vector3 Rotation;
    public bool Killed;
    public bool ApplyRotation;
    public bool AutoRespawn;
    public Color32 StartColor;
    public float StartSize;
    public bool ApplyStartSize;
}

/// <summary>One shared particle system of the cache, its particle buffer and its borrowed particles.</summary>
public sealed class PartcilesCacheMapEntry
{
    public PartcilesCacheMapEntry(ParticleSystem system)
    {
        System = system;
        Particles = new Particle[Math.Max(0, system.Main.MaxParticles)];
    }

    public ParticleSystem System { get; }
    public Particle[] Particles { get; }
    public List<ParticlesCacheReference> References { get; } = new();
}

/// <summary>
/// Shared particle systems, one per child object (keyed by the child's name), whose particles are lent to
/// scene objects: after every frame particle i of a system shows reference i, missing particles are emitted
/// and surplus ones ended. The entries are fixed when the cache wakes.
/// </summary>
public class ParticlesCache : Behaviour
{
    [NonSerialized] private Dictionary<string, PartcilesCacheMapEntry> _cache = new();

    protected override void Awake()
    {
        _cache = new Dictionary<string, PartcilesCacheMapEntry>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            child.LocalPosition = Vector3.Zero;
            child.LocalRotation = Quaternion.Identity;
            ParticleSystem? system = child.GetComponent<ParticleSystem>();
            if (system != null)
                _cache[child.Name] = new PartcilesCacheMapEntry(system);
        }
    }

    /// <summary>The entry of a system name, or null.</summary>
    public PartcilesCacheMapEntry? GetEntry(string particleSystemName) =>
        _cache.TryGetValue(particleSystemName, out PartcilesCacheMapEntry? entry) ? entry : null;

    /// <summary>
    /// Borrows one particle of the named system, emitted at once at the position with the colour; null (logged)
    /// when the cache has no such system.
    /// </summary>
    public ParticlesCacheReference? AddParticle(string particleSystemName, Vector3 position, Vector3 rotation,
        bool applyRotation, Color32 startColor)
    {
        if (!_cache.TryGetValue(particleSystemName ?? "", out PartcilesCacheMapEntry? entry))
        {
            Log.Error("Cache doesn't contain " + particleSystemName);
            return null;
        }
        entry.System.Emit(new EmitParams { Position = position, StartColor = startColor }, 1);
        var reference = new ParticlesCacheReference
        {
            Position = position,
            Rotation = rotation,
            ApplyRotation = applyRotation,
        };
        entry.References.Add(reference);
        return reference;
    }

    protected override void LateUpdate()
    {
        foreach (PartcilesCacheMapEntry entry in _cache.Values)
            UpdateEntry(entry);
    }

    /// <summary>Drops given-back references, then rewrites the system's particles from the references.</summary>
    public void UpdateEntry(PartcilesCacheMapEntry entry)
    {
        List<ParticlesCacheReference> references = entry.References;
        for (int i = 0; i < references.Count; i++)
        {
            if (references[i].Killed)
                FastRemove(references, i);
        }
        ParticleSystem system = entry.System;
        int missing = references.Count - system.ParticleCount;
        for (int i = 0; i < missing; i++)
            system.Emit(1);

        Particle[] particles = entry.Particles;
        int count = system.GetParticles(particles);
        for (int i = 0; i < count; i++)
        {
            if (i < references.Count)
            {
                ParticlesCacheReference reference = references[i];
                particles[i].Position = reference.Position;
                particles[i].StartColor = reference.StartColor;
                if (reference.ApplyStartSize)
                    particles[i].StartSize = reference.StartSize;
                if (reference.ApplyRotation)
                    particles[i].Rotation3D = reference.Rotation;
            }
            else
            {
                particles[i].RemainingLifetime = -1f;
            }
        }
        system.SetParticles(particles, count);
    }

    /// <summary>Removes the element at the index by moving the last element into its place (order not kept).</summary>
    public static void FastRemove<T>(List<T> list, int index)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }
}

/// <summary>
/// A cache proxy whose particle fades and shrinks by a curve of how directly the object faces the top camera
/// (1 facing it, 0 sideways or away).
/// </summary>
public class ParticlesCacheProxyAngleDependent : ParticlesCacheProxy
{
    [Dependency] private CameraStack? _cameraStack = null;
    public AnimationCurve _angleToSize = AnimationCurve.Constant(0f, 1f, 1f);

    protected override void Start() => ContainerHolder.Container.BuildUp(this);

    protected override void WriteReference()
    {
        ParticlesCacheReference? reference = _particlesCacheReference;
        Engine.Rendering.Camera? top = _cameraStack?.TopCamera();
        if (reference == null || top == null)
            return;
        float facing = Math.Clamp(Vector3.Dot(-Transform.Forward, top.Transform.Forward), 0f, 1f);
        float scale = _angleToSize.Evaluate(facing);
        reference.Position = Transform.Position;
        reference.Rotation = Transform.EulerAngles;
        Color32 color = StartColor;
        color.A = (byte)Math.Clamp(MathF.Round(scale * 255f), 0f, 255f);
        reference.StartColor = color;
        reference.StartSize = StartSize * scale;
        reference.ApplyStartSize = ApplyStartSize;
    }
}
