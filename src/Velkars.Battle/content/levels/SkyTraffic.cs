using System.Numerics;
using Velkars.Content.Models;
using Velkars.Engine.Core;
using Velkars.Graphics;

namespace Velkars.Content.Levels;

/// <summary>
/// A jet far off crossing a battle level's sky: a bare airframe (no collider, no pilot, nothing to shoot) flying
/// straight along the world's forward high over one side of the map; past the far edge it starts over at the near one.
/// </summary>
public sealed class SkyTraffic : Behaviour
{
    public const string ObjectName = "SkyTraffic";
    public const string Model = "item_f16";
    /// <summary>Its height over the sea and its distance off the map's centre line, in metres.</summary>
    public const float AltitudeMetres = 1100f, SideMetres = 1800f;
    /// <summary>World units a frame (at the 50 Hz battle step about 240 m/s).</summary>
    public const float UnitsPerFrame = 1.2f;

    /// <summary>Where a crossing starts and ends along the world's forward.</summary>
    public float StartZ, EndZ;

    /// <summary>Puts the crossing jet over a level of the given battle radius (metres); null when the model is unknown.</summary>
    public static SkyTraffic? Add(float battleRadiusMetres)
    {
        if (AircraftModels.Find(Model) is not { } shape)
            return null;
        GameObject jet = AircraftModels.BuildAirframe(shape);
        foreach (Component c in jet.GetComponentsInChildren<Component>(true))
            if (c is not (Engine.Core.Transform or Engine.Rendering.MeshFilter or Engine.Rendering.Renderer))
                EngineObject.DestroyImmediate(c);
        jet.Name = ObjectName;
        float reach = WorldScale.Of(battleRadiusMetres) * 1.1f;
        jet.Transform.Position = new Vector3(WorldScale.Of(SideMetres), WorldScale.Of(AltitudeMetres), -reach);
        jet.Transform.Rotation = Quaternion.Identity;   // nose along +Z, the way it flies
        jet.AddComponent<F35Fly>().speed = UnitsPerFrame;
        var loop = jet.AddComponent<SkyTraffic>();
        loop.StartZ = -reach;
        loop.EndZ = reach;
        return loop;
    }

    protected override void LateUpdate()
    {
        Vector3 p = Transform.Position;
        if (p.Z > EndZ)
            Transform.Position = p with { Z = StartZ };
    }
}
