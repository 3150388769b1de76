/*
 * Builds a vehicle's looping sounds and engine flame and hands them to the vehicle's fields.
 * Attach synthesizes the clips on its first call and keeps them in static fields, so later
 * vehicles share them. The sound sources and the EffectStreak go on the vehicle's root, the flame
 * under the airframe object. Only starting values are set here; EffectStreak.SetForces later
 * stretches and shows the flame.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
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

    public static void Attach(VehShip vehicle, GameObject aero)
    {
        _hum ??= AudioSynth.EngineHum("EngineHum", 55f);
        _roar ??= AudioSynth.Noise("Afterburner", 1f, 0.35f, 0f, 0.2f);
        // Index 0 holds the falling "off" sweep and index 1 the rising "on" sweep, so the length
        // matches AfterburnerStages.
        _stages ??= [AudioSynth.Sweep("AfterburnerOff", 300f, 120f, 0.4f), AudioSynth.Sweep("AfterburnerOn", 120f, 420f, 0.4f)];

        var root = vehicle.GameObject;
        vehicle._engineSound = Loop(root, "EngineSound", _hum, 0.1f);
        // Starts at volume 0, so the roar stays silent until its volume is raised.
        vehicle._forsageSound = Loop(root, "AfterburnerSound", _roar, 0f);
        vehicle._OverPowerSound = _stages;
        vehicle._AudioSoundEnable = true;

        var flame = new GameObject("Flame");
        flame.Transform.SetParent(aero.Transform, false);
        flame.Transform.LocalPosition = Content.WorldScale.Of(new Vector3(0, 0, -6.2f));
        // The mesh sits on a child because SetForces overwrites the listed transform's whole scale
        // with (1, 1, length), which would wipe the mesh's own. At length 3 the child's -0.5
        // offset acts as -1.5, moving the flame further aft.
        var mesh = new GameObject("FlameMesh");
        mesh.Transform.SetParent(flame.Transform, false);
        mesh.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
        mesh.Transform.LocalPosition = Content.WorldScale.Of(new Vector3(0, 0, -0.5f));
        mesh.Transform.LocalScale = new Vector3(Content.WorldScale.PerMetre);
        mesh.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().AddCone(0.45f, 1f, 10).ToMesh("Flame");
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(1f, 0.6f, 0.15f)) { Name = "Flame" };
        var streak = root.AddComponent<EffectStreak>();
        streak.Flames.Add(flame.Transform);
        vehicle.StreakCmp = streak;

        VehShip.AddRollClips(aero);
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
