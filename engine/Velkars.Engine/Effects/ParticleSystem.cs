/*
 * Runs a particle effect from emission to drawing on one array whose live entries fill the front,
 * up to _count. Tick starts a system waiting from OnEnable and passes scaled frame time to Step,
 * which emits or only advances the cycle, then moves particles and checks whether the system has
 * ended. Timed, distance, burst and manual emission meet in EmitMany, which seeds and sizes the
 * system before NewParticle fills a slot. Build turns the same entries into quads and changes none
 * of them. The order of draws from _random decides what a given seed produces, so moving a draw
 * changes the effect.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

/// <summary>
/// Emits, moves and draws particles. Settings live in modules (<see cref="Main"/>, <see cref="Emission"/>,
/// <see cref="Shape"/>, over-lifetime modules, <see cref="Renderer"/>). While playing it emits at its rate and
/// bursts over cycles of <see cref="MainModule.Duration"/> (looping or once); particles live their lifetime,
/// fall with gravity, slow by drag and are drawn as camera-facing quads. Game code can also emit on its own
/// (<see cref="Emit(int)"/>, <see cref="Emit(EmitParams, int)"/>) and read or rewrite the live particles
/// (<see cref="GetParticles"/>, <see cref="SetParticles"/>). Play, Stop, Pause and Clear act on the child systems
/// too unless told otherwise. Particles are kept in one preallocated array of <see cref="MainModule.MaxParticles"/>;
/// <see cref="MainModule.PlayOnAwake"/> starts it at the end of the frame it was enabled in (after LateUpdate), so
/// settings made right after adding it apply. Randomness comes from the system's own generator, seeded from <see cref="EngineRandom"/> at each play (or
/// from <see cref="RandomSeed"/>), so runs are reproducible.
/// </summary>
public sealed class ParticleSystem : EffectRenderer
{
    /// <summary>
    /// Modules are read again at each step and draw, so a changed setting works from the next one.
    /// Start values are the exception: they are copied into a particle at birth and don't reach
    /// those already alive.
    /// </summary>
    public MainModule Main { get; set; } = new();
    public EmissionModule Emission { get; set; } = new();
    public ShapeModule Shape { get; set; } = new();
    public ColorOverLifetimeModule ColorOverLifetime { get; set; } = new();
    public SizeOverLifetimeModule SizeOverLifetime { get; set; } = new();
    public RotationOverLifetimeModule RotationOverLifetime { get; set; } = new();
    public RendererModule Renderer { get; set; } = new();

    private uint _randomSeed;
    private bool _autoSeed = true;

    /// <summary>Seed used at every play when <see cref="UseAutoRandomSeed"/> is off (setting it then restarts the generator).</summary>
    public uint RandomSeed
    {
        get => _randomSeed;
        set
        {
            // With automatic seeding on, the value is only stored and the running generator is
            // left alone.
            _randomSeed = value;
            if (!_autoSeed)
                Seed();
        }
    }

    /// <summary>Seed from the engine's random source at every play (the default).</summary>
    public bool UseAutoRandomSeed
    {
        get => _autoSeed;
        set
        {
            // Stored before Seed runs, because Seed reads this property to choose its source.
            _autoSeed = value;
            if (!value)
                Seed();
        }
    }

    /// <summary>The acceleration that <see cref="MainModule.GravityModifier"/> scales.</summary>
    private static readonly WorldLocal<Vector3> GravitySlot = new(static () => new(0, -9.81f, 0), heldByHost: true);
    public static Vector3 Gravity { get => GravitySlot.Value; set => GravitySlot.Value = value; }

    /// <summary>
    /// Entries 0 to _count - 1 are live and in order of emission, unless SetParticles rewrote them;
    /// slots beyond that hold leftovers and must not be read.
    /// </summary>
    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private EffectRandom _random;
    /// <summary>
    /// _playing with _emitting off means a single cycle has run out while its particles live on.
    /// _stopPending marks a stop whose action has yet to run.
    /// </summary>
    [NonSerialized] private bool _seeded, _playing, _paused, _emitting, _stopPending;
    /// <summary>
    /// The two carries hold the fraction of a particle still owed by the rate over time and the
    /// rate over distance, so low rates aren't rounded away.
    /// </summary>
    [NonSerialized] private float _time, _delay, _emitCarry, _distanceCarry;
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private bool _hasLastPosition;
    /// <summary>
    /// How often each burst has fired in the current cycle, by its index in Emission.Bursts.
    /// </summary>
    [NonSerialized] private int[] _burstsDone = Array.Empty<int>();
    /// <summary>
    /// Cached one-element array, so calls without children don't allocate each time.
    /// </summary>
    [NonSerialized] private ParticleSystem[]? _self;
    [NonSerialized] private bool _playOnEnable;

    /// <summary>Playing (emitting, or a single cycle's particles still alive) and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;

    /// <summary>The live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time
    {
        get => _time;
        // Burst counters are left as they are: a jump forwards makes the next emission step fire
        // the bursts it passed, while a jump back doesn't repeat those already fired. Skipped time
        // adds nothing to the rate over time.
        set => _time = Math.Max(0, value);
    }

    protected override Material DefaultMaterial => EffectMaterials.Additive;

    /// <summary>Whether this system (and its children) still emits or has particles.</summary>
    public bool HasLiveParticles(bool withChildren = true)
    {
        // A paused system doesn't count as emitting, so it is reported here only if it still holds
        // particles.
        foreach (var ps in Family(withChildren))
            if (ps._count > 0 || ps.IsEmitting)
                return true;
        return false;
    }

    // ---- control ---------------------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            ps.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            // Must be read before the flags are cleared below. Only a playing or paused system
            // gets a pending stop, so stopping one that is already stopped doesn't run its stop
            // action again. The action itself waits for the Step that finds no particles left.
            if (ps._playing || ps._paused)
                ps._stopPending = true;
            ps._playing = false;
            ps._paused = false;
            ps._emitting = false;
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
                ps._count = 0;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            ps._paused = true;
    }

    /// <summary>Removes every live particle (the system keeps playing).</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            ps._count = 0;
    }

    /// <summary>Fast-forwards by a time in small steps (for example to start smoke already spread out).</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (restart)
            {
                // PlaySelf ignores a playing system and merely resumes a paused one, so a restart
                // has to stop it first. Children are left out because the loop already visits
                // them.
                ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
                ps._stopPending = false;
                ps.PlaySelf();
            }
            // Takes 0.12 s as steps of 0.05, 0.05 and 0.02. Calling Step directly means
            // SimulationSpeed isn't applied to the given seconds.
            for (float left = seconds; left > 0; left -= 0.05f)
                ps.Step(MathF.Min(left, 0.05f));
        }
    }

    private void PlaySelf()
    {
        // Resuming keeps the time, carries, burst counters and particles as they were.
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing)
            return;
        if (UseAutoRandomSeed || !_seeded)
            Seed();
        _playing = true;
        _emitting = true;
        _stopPending = false;
        _time = 0;
        _emitCarry = 0;
        _distanceCarry = 0;
        // Forgets the old position, so distance moved while stopped doesn't emit a trail at the
        // start.
        _hasLastPosition = false;
        // Needs the generator, so it comes after seeding. Particles left from an earlier run are
        // kept.
        _delay = Main.StartDelay.Evaluate(0, _random.Value());
        ResetBursts();
    }

    private void Seed()
    {
        _random = new EffectRandom(UseAutoRandomSeed ? EngineRandom.NextUInt() : RandomSeed);
        _seeded = true;
    }

    // ---- emission --------------------------------------------------------------------------------------

    /// <summary>Emits particles now with the system's own settings (also while stopped).</summary>
    public void Emit(int count) => EmitMany(count, default, false);

    /// <summary>Emits particles now; the given fields replace the system's settings.</summary>
    public void Emit(EmitParams emitParams, int count) => EmitMany(count, emitParams, true);

    private void EmitMany(int count, in EmitParams p, bool hasParams)
    {
        if (count <= 0)
            return;
        // Manual emission may come before the first play, when nothing has seeded the generator or
        // sized the array yet.
        if (!_seeded)
            Seed();
        EnsureCapacity();
        // Requests beyond the capacity are dropped: with room for 100 and 98 alive, a call for 5
        // adds 2.
        for (int i = 0; i < count && _count < _particles.Length; i++)
            _particles[_count++] = NewParticle(p, hasParams);
    }

    private Particle NewParticle(in EmitParams p, bool hasParams)
    {
        var m = Main;
        // Position in the cycle from 0 to 1, at which the start curves are read; a duration of
        // zero reads them at 0.
        float nt = m.Duration > 0 ? Mathf.Clamp01(_time / m.Duration) : 0;
        SampleShape(out var position, out var direction);
        var velocity = direction * m.StartSpeed.Evaluate(nt, _random.Value());
        // World particles are placed once and then no longer follow the object. Local ones stay in
        // its space and are transformed in Build.
        if (m.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        // Initialisers run in the order written, and most draw a random value, so reordering these
        // lines changes the look of a fixed seed.
        var particle = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartSize = m.StartSize.Evaluate(nt, _random.Value()),
            StartLifetime = m.StartLifetime.Evaluate(nt, _random.Value()),
            StartColor = m.StartColor.Evaluate(nt, _random.Value()),
            Rotation3D = new Vector3(0, 0, m.StartRotation.Evaluate(nt, _random.Value())),
            AngularVelocity = RotationOverLifetime.Enabled ? RotationOverLifetime.AngularVelocity.Evaluate(0, _random.Value()) : 0,
            RandomSeed = _random.NextUInt(),
        };
        if (hasParams)
        {
            if (p.Position is { } at)
            {
                // Leaves only the sampled offset from the object. With the object at (10, 0, 0)
                // and a sample at (10, 1, 0), the offset is (0, 1, 0), and a given position of (3,
                // 0, 0) becomes (3, 1, 0).
                var shapeOffset = m.SimulationSpace == ParticleSystemSimulationSpace.World ? position - Transform.Position : position;
                particle.Position = p.ApplyShapeToPosition ? at + shapeOffset : at;
            }
            if (p.Velocity is { } v) particle.Velocity = v;
            if (p.StartSize is { } s) particle.StartSize = s;
            if (p.StartLifetime is { } l) particle.StartLifetime = l;
            if (p.StartColor is { } c) particle.StartColor = c;
            if (p.Rotation3D is { } r) particle.Rotation3D = r;
        }
        // Set after the overrides, so a replaced lifetime counts down from its full length.
        particle.RemainingLifetime = particle.StartLifetime;
        return particle;
    }

    /// <summary>A start point and direction in the object's local space (+Z forward).</summary>
    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = Shape;
        if (!s.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = _random.OnUnitSphere();
                // Mirrors the lower half upwards instead of drawing again, which keeps the number
                // of draws fixed.
                if (s.ShapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0)
                    d.Z = -d.Z;
                // The cube root spreads points evenly through the volume: half the radius encloses
                // an eighth of it, and a draw of 0.125 gives exactly half the radius.
                float r = s.OnSurface ? s.Radius : s.Radius * MathF.Cbrt(_random.Value());
                position = d * r;
                direction = d;
                return;
            }
            case ParticleSystemShapeType.Cone:
            {
                float angle = _random.Range(0, MathF.PI * 2);
                // The square root spreads points evenly over the base disc. The same value sets
                // the tilt, so the centre goes straight ahead and the rim leans by the full angle:
                // a draw of 0.25 with radius 2 and angle 30 starts 1 unit out, tilted 15 degrees.
                float spread = MathF.Sqrt(_random.Value());
                float tilt = Mathf.Clamp(s.Angle, 0, 90) * Mathf.Deg2Rad * spread;
                var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                position = radial * (s.Radius * spread);
                direction = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
                return;
            }
            case ParticleSystemShapeType.Box:
                position = new Vector3(_random.Range(-0.5f, 0.5f) * s.BoxSize.X, _random.Range(-0.5f, 0.5f) * s.BoxSize.Y, _random.Range(-0.5f, 0.5f) * s.BoxSize.Z);
                direction = Vector3.UnitZ;
                return;
            default:
                position = Vector3.Zero;
                direction = _random.OnUnitSphere();
                return;
        }
    }

    private void ResetBursts()
    {
        if (_burstsDone.Length != Emission.Bursts.Count)
            _burstsDone = new int[Emission.Bursts.Count];
        Array.Clear(_burstsDone);
    }

    private void EnsureCapacity()
    {
        // Follows changes of MaxParticles while running; a negative value counts as zero.
        // Shrinking keeps the first entries and drops the rest.
        int max = Math.Max(0, Main.MaxParticles);
        if (_particles.Length == max)
            return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    // ---- simulation ------------------------------------------------------------------------------------

    protected internal override void Tick()
    {
        var m = Main;
        if (_playOnEnable)
        {
            _playOnEnable = false;
            // A system that game code has already started in the meantime is left running as it
            // is.
            if (m.PlayOnAwake && !_playing)
                PlaySelf();
        }
        float dt = m.UseUnscaledTime ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime;
        Step(dt * m.SimulationSpeed);
    }

    private void Step(float dt)
    {
        // A step of zero passes, so an end that is already due can still be handled.
        if (_paused || dt < 0)
            return;
        // Emission comes before movement, so new particles are also aged and moved by the whole
        // step. With the emission module off the cycle still advances, which lets a single run
        // end.
        if (_playing && _emitting && Emission.Enabled)
            EmitStep(dt);
        else if (_playing && _emitting)
            AdvanceCycle(dt);
        MoveParticles(dt);
        // The natural end: the single cycle is over and its last particle has died.
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _stopPending = true;
        }
        // Both a natural end and a call to Stop arrive here, once the particles are gone. The flag
        // is cleared first so the action runs once per stop.
        if (_stopPending && !_playing && _count == 0)
        {
            _stopPending = false;
            Stopped();
        }
    }

    private void EmitStep(float dt)
    {
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0)
                return;
            // The part of the step left after the delay still emits: a delay of 0.03 and a step of
            // 0.05 leave 0.02.
            dt = -_delay;
            _delay = 0;
        }
        var m = Main;
        float duration = MathF.Max(m.Duration, 1e-4f);
        float from = _time;
        _time += dt;
        EmitOverDistance();
        // Splits the step at cycle ends. With a duration of 1, going from 0.9 to 1.2 emits for 0.9
        // to 1, resets the bursts, then emits for 0 to 0.2. The lap limit bounds the work when the
        // duration is tiny.
        for (int lap = 0; lap < 64; lap++)
        {
            float to = MathF.Min(_time, duration);
            EmitBetween(from, to, duration);
            if (_time < duration)
                return;
            if (!m.Loop)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            _time -= duration;
            from = 0;
            ResetBursts();
        }
    }

    private void AdvanceCycle(float dt)
    {
        _time += dt;
        float duration = MathF.Max(Main.Duration, 1e-4f);
        if (_time < duration)
            return;
        // The remainder covers several cycles in one step: 2.5 with a duration of 1 becomes 0.5.
        if (Main.Loop)
            _time %= duration;
        else
        {
            _time = duration;
            _emitting = false;
        }
    }

    private void EmitBetween(float from, float to, float duration)
    {
        float rate = Emission.RateOverTime.Evaluate(from / duration, _random.Value());
        // At 10 per second and steps of 0.016 s the carry grows by 0.16; the seventh step reaches
        // 1.12, emits one and keeps 0.12.
        _emitCarry += rate * MathF.Max(0, to - from);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
        var bursts = Emission.Bursts;
        // Changing the number of bursts during play restarts the counters at zero.
        if (_burstsDone.Length != bursts.Count)
            _burstsDone = new int[bursts.Count];
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            // Catches up on repeats that fell within one step. Time 0.5, interval 0.2 and 3 cycles
            // fire at 0.5, 0.7 and 0.9; repeats later than the cycle's end don't fire, as the
            // caller caps the end time at the duration.
            while (_burstsDone[i] < b.Cycles && b.Time + _burstsDone[i] * b.Interval <= to)
            {
                _burstsDone[i]++;
                // The upper bound is included: 2 to 5 takes the remainder by 4, giving 0 to 3 on
                // top of 2.
                int count = b.MaxCount > b.MinCount ? b.MinCount + (int)(_random.NextUInt() % (uint)(b.MaxCount - b.MinCount + 1)) : b.MinCount;
                Emit(count);
            }
        }
    }

    private void EmitOverDistance()
    {
        var here = Transform.Position;
        var rate = Emission.RateOverDistance;
        // The first call after a start has no earlier position and only records one. A constant
        // rate of zero skips the random draw.
        if (_hasLastPosition && (rate.Mode != MinMaxMode.Constant || rate.Constant > 0))
        {
            _distanceCarry += Vector3.Distance(here, _lastPosition) * rate.Evaluate(0, _random.Value());
            int n = (int)_distanceCarry;
            _distanceCarry -= n;
            Emit(n);
        }
        // Recorded even when nothing is emitted, so raising the rate later doesn't pay out for
        // distance already travelled.
        _lastPosition = here;
        _hasLastPosition = true;
    }

    private void MoveParticles(float dt)
    {
        if (_count == 0)
            return;
        var m = Main;
        var g = Gravity * m.GravityModifier.Evaluate(m.Duration > 0 ? _time / m.Duration : 0, 1) * dt;
        // Local velocities are in the object's space, so gravity is turned into it to keep pulling
        // along its world direction.
        if (m.SimulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Transform.InverseTransformDirection(g);
        // Clamped so strong drag stops a particle instead of reversing it: drag 30 over 0.05 s
        // would give -0.5.
        float damp = MathF.Max(0, 1 - m.Drag * dt);
        // Survivors are packed forwards in place. The write index can't pass the read index, so no
        // unread particle is overwritten and the order is kept.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
                continue;
            // Velocity changes first, and the position then uses the new velocity.
            p.Velocity = (p.Velocity + g) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation3D.Z += p.AngularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    private void Stopped()
    {
        // Other values of the stop action do nothing.
        switch (Main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleSystemStopAction.Callback:
                SendMessage("OnParticleSystemStopped");
                break;
        }
    }

    // ---- particle access -------------------------------------------------------------------------------

    /// <summary>Copies the live particles into a buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer, buffer.Length, 0);

    /// <summary>Copies up to <paramref name="size"/> live particles starting at <paramref name="offset"/>.</summary>
    public int GetParticles(Particle[] buffer, int size, int offset = 0)
    {
        // Also covers a system without particles, where an offset of 0 is already past the end.
        if (offset < 0 || offset >= _count)
            return 0;
        int n = Math.Min(Math.Min(size, buffer.Length), _count - offset);
        Array.Copy(_particles, offset, buffer, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of a buffer (all when −1); those whose remaining lifetime is zero or less end.</summary>
    public void SetParticles(Particle[] particles, int size = -1)
    {
        // Sizes the array first, since it is empty until the first emission and MaxParticles may
        // have changed. Entries beyond the capacity are ignored.
        EnsureCapacity();
        int n = Math.Min(size < 0 ? particles.Length : Math.Min(size, particles.Length), _particles.Length);
        int w = 0;
        for (int i = 0; i < n; i++)
            if (particles[i].RemainingLifetime > 0)
                _particles[w++] = particles[i];
        _count = w;
    }

    /// <summary>A particle's size now (start size × size over lifetime).</summary>
    public float GetCurrentSize(in Particle p) =>
        SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(p.NormalizedAge, EffectRandom.FromSeed(p.RandomSeed, 1)) : p.StartSize;

    /// <summary>A particle's colour now (start colour × colour over lifetime).</summary>
    public Color GetCurrentColor(in Particle p)
    {
        // The random value comes from the particle's own seed and not from _random, so drawing
        // doesn't disturb emission. The stream number differs from the one used for size.
        Color c = p.StartColor;
        return ColorOverLifetime.Enabled ? c * ColorOverLifetime.Color.Evaluate(p.NormalizedAge, EffectRandom.FromSeed(p.RandomSeed, 2)) : c;
    }

    // ---- drawing ---------------------------------------------------------------------------------------

    protected internal override void Build(in EffectView view, EffectDrawList list)
    {
        if (_count == 0)
            return;
        var material = DrawnMaterial;
        Color tint = material.Color * material.GetColor(Material.TintColorProperty);
        bool local = Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = Transform.LocalToWorldMatrix;
        // One depth for the whole system, measured to its object along the view direction; the
        // particles are added in array order.
        list.Begin(material, Vector3.Dot(Transform.Position - view.Position, view.Forward));
        var r = Renderer;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = GetCurrentSize(p) * 0.5f;
            Color shade = GetCurrentColor(p) * tint;
            // A far distance of zero or less turns camera fading off. Fully faded particles are
            // skipped before their quad is worked out.
            if (r.CameraFadeFar > 0)
            {
                float fade = r.CameraFade(Vector3.Dot(pos - view.Position, view.Forward));
                if (fade <= 0)
                    continue;
                shade.A *= fade;
            }
            Color32 color = shade;
            float angle = p.Rotation3D.Z * Mathf.Deg2Rad;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            Vector3 right, up;
            switch (r.RenderMode)
            {
                case ParticleSystemRenderMode.HorizontalBillboard:
                    right = Vector3.UnitX;
                    up = Vector3.UnitZ;
                    break;
                case ParticleSystemRenderMode.VerticalBillboard:
                {
                    up = Vector3.UnitY;
                    // The quad stays upright and turns only about the Y axis. Looking straight up
                    // or down leaves no flat direction, so the camera's right is used.
                    var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
                    right = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : view.Right;
                    break;
                }
                case ParticleSystemRenderMode.Stretch:
                {
                    var v = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                    float speed = v.Length();
                    // Too slow to give a direction, so it is drawn as a plain camera-facing quad.
                    if (speed < 1e-5f)
                        goto default;
                    var axis = v / speed;
                    // Perpendicular to both the motion and the line to the camera, which turns the
                    // streak's broad side to the viewer. The cross product vanishes when the
                    // particle moves straight along that line, hence the fallback.
                    var side = Vector3.Cross(axis, view.Position - pos);
                    side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : view.Right;
                    // From the particle back along its path.
                    float length = 2 * half * r.LengthScale + speed * r.VelocityScale;
                    // The front edge sits on the particle. Size 0.2, length scale 2, speed 5 and
                    // velocity scale 0.1 give a length of 0.9, centred 0.45 behind it. Rotation
                    // isn't applied to streaks.
                    list.AddBillboard(pos - axis * (length * 0.5f), side * half, axis * (length * 0.5f), color);
                    continue;
                }
                default:
                    right = view.Right;
                    up = view.Up;
                    break;
            }
            // Turns the quad within its own plane: at 90 degrees its right becomes up and its up
            // becomes minus right.
            var rr = right * cos + up * sin;
            var uu = up * cos - right * sin;
            list.AddBillboard(pos, rr * half, uu * half, color);
        }
    }

    /// <summary>
    /// Callers act only on what this returns, so the search with children has to include this
    /// system itself. Inactive children are included too.
    /// </summary>
    private ParticleSystem[] Family(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: true) : (_self ??= new[] { this });

    /// <summary>
    /// Runs at each enabling, so a system that was disabled and enabled again can start again
    /// through PlayOnAwake.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        // Started at this frame's tick, so code that adds the component can still change its settings.
        _playOnEnable = true;
    }
}
