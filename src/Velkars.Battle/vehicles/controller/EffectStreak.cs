using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Graphics;

namespace Velkars.Vehicles;

/// <summary>
/// The engine effects of an airframe. The vehicle feeds it thrust (<see cref="_force"/>), the afterburner force
/// and the steering roll; each physics step the effect points (nozzle flames) are scaled by the thrust and the
/// engine particles run faster and brighter. A stage change spawns <see cref="_FxStage"/> at every effect point and
/// an overload burst spawns <see cref="OverheadvyEngineSfx"/> (templates may be kept dormant: their copies are
/// switched on). Carries no game state.
/// </summary>
public class EffectStreak : Behaviour
{
    /// <summary>Smallest scale of an effect point.</summary>
    public const float MIN_PARTICLE_SIZE = 0.5f;
    /// <summary>Extra stretch along an effect point's z axis.</summary>
    public const float Z_PARTICLE_SIZE_MULTIPLIER = 1.4f;

    /// <summary>The engine effect points (nozzles); each carries flame objects and may carry lens-flare children.</summary>
    public List<GameObject?> Fx = new();
    /// <summary>Heat-distortion objects.</summary>
    public List<GameObject?> Distort = new();
    /// <summary>Engine particle systems whose speed and colour follow the thrust.</summary>
    public List<ParticleSystem?> EngineParticles = new();
    public GameObject? _FxStage;
    public GameObject? OverheadvyEngineSfx;
    /// <summary>Thrust input, written by the vehicle.</summary>
    public float _force = 1f;
    public bool useEngineRoll;
    public bool useScale = true;
    public bool useParticleSpeed = true;
    public bool _useOverheavy = true;
    public bool _useColorControl = true;
    public float _defaultParticleSpeed;
    public Color _defaultColor = new(1, 1, 1, 1);
    public float engineRollX;
    public float engineRollY;
    /// <summary>Afterburner force, written by the vehicle.</summary>
    public float _vehicleForce;
    public int curStag;

    /// <summary>The thrust factor of one physics step.</summary>
    public static float StepFactor(float force, float stepTime, int stage) => force * 25f * stepTime + stage / 1.5f;

    /// <summary>The local scale of an effect point for a thrust factor and an afterburner force.</summary>
    public static Vector3 PointScale(float factor, float vehicleForce)
    {
        float s = MathF.Max(MIN_PARTICLE_SIZE, factor * vehicleForce);
        return new Vector3(s, s, s * Z_PARTICLE_SIZE_MULTIPLIER);
    }

    protected override void Start()
    {
        PrepareForHangar();
        if (EngineParticles.Count > 0 && EngineParticles[0] is { } first)
        {
            _defaultParticleSpeed = first.Main.StartSpeed.Constant;
            _defaultColor = first.Main.StartColor.ColorMax;
        }
    }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>One physics step of the effects (public so a caller can drive it with a chosen step time).</summary>
    public void Step(float stepTime)
    {
        float f = StepFactor(_force, stepTime, curStag);
        foreach (var point in Fx)
        {
            if (point == null) continue;
            if (useScale)
                point.Transform.LocalScale = PointScale(f, _vehicleForce);
            if (useEngineRoll)
                point.Transform.LocalRotation = Quat.Euler(engineRollX, engineRollY, 0);
        }
        if (!useParticleSpeed && !_useColorControl) return;
        foreach (var ps in EngineParticles)
        {
            if (ps == null) continue;
            if (useParticleSpeed)
                ps.Main.StartSpeed = _defaultParticleSpeed + f / 3f * _defaultParticleSpeed;
            if (_useColorControl)
                ps.Main.StartColor = new Color(_defaultColor.R * f, _defaultColor.G * f, _defaultColor.B * f, _defaultColor.A * f);
        }
    }

    public void SetEngineRoll(float x, float y)
    {
        engineRollX = x;
        engineRollY = y;
    }

    public void SetForces(float force) => _vehicleForce = force;

    /// <summary>A new thrust stage: spawns the stage effect at every effect point (outside the menu).</summary>
    public void ChangeStage(int stage, bool useParent)
    {
        if (stage == curStag) return;
        curStag = stage;
        if (_FxStage == null || Utilities.IsMainMenu()) return;
        foreach (var point in Fx)
        {
            if (point == null) continue;
            var copy = Instantiate(_FxStage, point.Transform.Position, point.Transform.Rotation);
            if (useParent) copy.Transform.SetParent(Transform, true);
            copy.SetActive(true);
        }
    }

    /// <summary>An overload burst at every effect point, travelling with the airframe.</summary>
    public void UseOverheavy()
    {
        if (!_useOverheavy || OverheadvyEngineSfx == null) return;
        foreach (var point in Fx)
            if (point != null)
                Instantiate(OverheadvyEngineSfx, point.Transform.Position, point.Transform.Rotation, Transform).SetActive(true);
    }

    public void SetSereakActive(bool state)
    {
        foreach (var point in Fx)
            point?.SetActive(state);
    }

    /// <summary>Removes the lens flares of the effect points and the heat-distortion objects (other players' planes).</summary>
    public void DestroyLens()
    {
        foreach (var point in Fx)
        {
            if (point == null) continue;
            for (int i = point.Transform.ChildCount - 1; i >= 0; i--)
                if (point.Transform.GetChild(i).GameObject.GetComponent<LensFlare>() is { } flare)
                    Destroy(flare.GameObject);
        }
        DestroyDistots();
    }

    public void DestroyFx()
    {
        foreach (var point in Fx)
            if (point != null) Destroy(point);
        DestroyDistots();
    }

    public void DestroyDistots()
    {
        foreach (var d in Distort)
            if (d != null) Destroy(d);
    }

    public void PrepareForHangar()
    {
        if (Utilities.IsMainMenu()) DisableAllEffects();
    }

    public void DisableAllEffects()
    {
        foreach (var point in Fx)
            point?.SetActive(false);
    }
}
