using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Shared.App;

namespace Velkars.Graphics;

/// <summary>
/// Shows one borrowed particle of a <see cref="ParticlesCache"/> system at its object while enabled, written
/// with the object's position, rotation, colour and size every frame.
/// </summary>
public class ParticlesCacheProxy : Behaviour
{
    public bool AutoRespawn;
    public ParticlesCache? _particlesCache;
    public string _particleSystemName = "";
    public bool _applyRotation;
    public Color32 StartColor = new(255, 255, 255, 255);
    public float StartSize = 1f;
    public bool ApplyStartSize = true;

    [NonSerialized] protected ParticlesCacheReference? _particlesCacheReference;

    /// <summary>The borrowed particle while enabled.</summary>
    public ParticlesCacheReference? Reference => _particlesCacheReference;

    protected override void Awake()
    {
        if (_particlesCache == null)
            _particlesCache = ContainerHolder.Container.Resolve<ParticlesCache>();
    }

    protected override void OnEnable()
    {
        if (_particlesCache == null)
            return;
        _particlesCacheReference = _particlesCache.AddParticle(_particleSystemName, Transform.Position,
            Transform.EulerAngles, _applyRotation, StartColor);
        if (_particlesCacheReference != null)
            _particlesCacheReference.AutoRespawn = AutoRespawn;
    }

    protected override void Update() => WriteReference();

    /// <summary>Writes the object's state into the borrowed particle.</summary>
    protected virtual void WriteReference()
    {
        ParticlesCacheReference? reference = _particlesCacheReference;
        if (reference == null)
            return;
        reference.Position = Transform.Position;
        reference.Rotation = Transform.EulerAngles;
        reference.StartColor = StartColor;
        reference.StartSize = StartSize;
        reference.ApplyStartSize = ApplyStartSize;
    }

    protected override void OnDisable()
    {
        if (_particlesCacheReference == null)
            return;
        _particlesCacheReference.Killed = true;
        _particlesCacheReference = null;
    }
}
