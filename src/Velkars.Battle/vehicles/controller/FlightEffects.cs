using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>
/// Gives a player vehicle template its flight sounds and effects: the looping engine hum and afterburner roar
/// (their volumes follow the flight), one afterburner-stage clip per stage, the engine flame at the tail and the
/// "RollRight", "RollLeft" and "BackSide" clips on the airframe holder.
/// </summary>
public static class FlightEffects
{
    public const int AfterburnerStages = 2;

    private static AudioClip? _hum, _roar;
    private static AudioClip?[]? _stages;
    private static AudioClip? _flyBy;

    /// <summary>
    /// Gives every vehicle template (players and bots) its engine flame with the thrust-driven engine effects, and
    /// the fly-by whoosh heard when it passes the camera.
    /// </summary>
    public static void AttachEngineEffects(VehShip vehicle, GameObject aero)
    {
        _flyBy ??= AudioSynth.Noise("FlyBy", 1.2f, 0.6f, 2.5f, 0.35f, seed: 11);
        var root = vehicle.GameObject;
        var flame = new GameObject("Flame");
        flame.Transform.SetParent(aero.Transform, false);
        flame.Transform.LocalPosition = Content.WorldScale.Of(new Vector3(0, 0, -6.2f));
        var mesh = new GameObject("FlameMesh");
        mesh.Transform.SetParent(flame.Transform, false);
        mesh.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
        mesh.Transform.LocalPosition = Content.WorldScale.Of(new Vector3(0, 0, -0.5f));
        mesh.Transform.LocalScale = new Vector3(Content.WorldScale.PerMetre);
        mesh.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().AddCone(0.45f, 1f, 10).ToMesh("Flame");
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(1f, 0.6f, 0.15f)) { Name = "Flame" };
        var streak = root.AddComponent<EffectStreak>();
        streak.Fx.Add(flame);
        streak.Distort.Add(HeatHaze.AttachTo(flame));
        streak._FxStage = Burst(root, "AfterburnerStageFx", 10, 0.25f, new Color(1f, 0.7f, 0.3f, 0.9f), 2f);
        streak.OverheadvyEngineSfx = Burst(root, "OverloadBurstFx", 24, 0.6f, new Color(0.9f, 0.95f, 1f, 0.7f), 4f);
        vehicle.StreakCmp = streak;

        var flyBy = root.AddComponent<FlyByBehaviour>();
        flyBy._vehicle = vehicle;
        flyBy._flyBySound.Add(_flyBy);
    }

    public static void Attach(VehShip vehicle, GameObject aero)
    {
        _hum ??= AudioSynth.EngineHum("EngineHum", 55f);
        _roar ??= AudioSynth.Noise("Afterburner", 1f, 0.35f, 0f, 0.2f);
        _stages ??= [AudioSynth.Sweep("AfterburnerOff", 300f, 120f, 0.4f), AudioSynth.Sweep("AfterburnerOn", 120f, 420f, 0.4f)];

        var root = vehicle.GameObject;
        vehicle._engineSound = Loop(root, "EngineSound", _hum, 0.1f);
        vehicle._forsageSound = Loop(root, "AfterburnerSound", _roar, 0f);
        vehicle._OverPowerSound = _stages;
        vehicle._AudioSoundEnable = true;

        VehShip.AddRollClips(aero);
    }

    /// <summary>A dormant effect template under the vehicle: a particle burst with a fading light that removes itself.</summary>
    private static GameObject Burst(GameObject root, string name, int count, float size, Color color, float light)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.AlphaBlended;
        // A fixed seed: cosmetic bursts must not draw from the game's random stream (seeded battles replay exactly).
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = (uint)count;
        var m = ps.Main;
        m.Loop = false;
        m.Duration = 1;
        m.StartLifetime = new MinMaxCurve(0.3f, 0.7f);
        m.StartSpeed = new MinMaxCurve(0.1f, 0.4f);
        m.StartSize = new MinMaxCurve(size * 0.6f, size);
        m.StartColor = new MinMaxGradient(color, color.WithAlpha(color.A * 0.5f));
        // Local: the flash stays on the nozzle it came from instead of hanging in the air behind the plane.
        m.SimulationSpace = ParticleSystemSimulationSpace.Local;
        m.StopAction = ParticleSystemStopAction.Destroy;
        m.MaxParticles = count;
        ps.Emission.RateOverTime = 0;
        ps.Emission.SetBursts(new Burst(0, count));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.05f;
        var lamp = go.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = color;
        lamp.Intensity = light;
        lamp.Range = 6f;
        go.AddComponent<FxController>().FadeSpeed = light * 2f;
        return go;
    }

    private static AudioSource Loop(GameObject root, string name, AudioClip clip, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.PlayOnAwake = true;
        return source;
    }
}
