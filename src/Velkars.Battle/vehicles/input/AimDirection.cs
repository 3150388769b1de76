using System.Numerics;
using Velkars.Engine.Maths;

namespace Velkars.Vehicles;

/// <summary>
/// The aim marker of mouse flight under a captured pointer: a direction in the world (a point far ahead of the
/// plane), kept as a heading and a pitch in the vehicle's own angle convention (pitch positive nose down, heading
/// positive to the right). The pointer's relative motion, times the sensitivity, turns it; it never strays more
/// than <see cref="MaxOffNose"/> degrees off the plane's nose. The plane steers towards it and, once its nose
/// points at it, stops turning: the stick targets are the marker's offset from the nose, full over at
/// <see cref="FullDeflection"/> degrees (as the free pointer's offset from the screen's centre is full over at the
/// screen's edge), so they fall to zero as the nose comes onto the marker.
/// </summary>
public sealed class AimDirection
{
    /// <summary>How far off the nose the marker may go, in degrees.</summary>
    public const float MaxOffNose = 35f;
    /// <summary>Degrees the marker turns per pixel of pointer motion at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.1f;
    /// <summary>The marker's offset from the nose, in degrees, at which the stick is full over.</summary>
    public const float FullDeflection = 20f;
    /// <summary>The marker's pitch stays within this many degrees of level (the plane's own limit is a little more).</summary>
    public const float PitchLimit = 80f;

    /// <summary>The marker's heading in degrees (the vehicle's yaw convention).</summary>
    public float Yaw { get; private set; }

    /// <summary>The marker's pitch in degrees, positive below the horizon (the vehicle's pitch convention).</summary>
    public float Pitch { get; private set; }

    /// <summary>Whether the marker has a place (it takes the nose's at the first update after <see cref="Recentre"/>).</summary>
    public bool Placed { get; private set; }

    /// <summary>The frame of the last update; −1 before any.</summary>
    public int LastUpdateFrame { get; private set; } = -1;

    /// <summary>The marker as a unit direction in the world.</summary>
    public Vector3 Direction => DirectionOf(Yaw, Pitch);

    /// <summary>The unit direction of a heading and pitch in degrees (pitch positive nose down).</summary>
    public static Vector3 DirectionOf(float yaw, float pitch)
    {
        float y = yaw * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    /// <summary>Dead ahead again at the next update (a spawn, a respawn, the pointer captured again).</summary>
    public void Recentre() => Placed = false;

    /// <summary>Puts the marker at a heading and pitch (the battle area's turn-around), outside the clamp.</summary>
    public void Place(float yaw, float pitch)
    {
        Yaw = Mathf.DeltaAngle(0f, yaw);
        Pitch = Math.Clamp(Mathf.DeltaAngle(0f, pitch), -PitchLimit, PitchLimit);
        Placed = true;
    }

    /// <summary>
    /// This frame's marker: dead ahead when not placed; turned by <paramref name="motion"/> (pixels, upwards
    /// positive) × <paramref name="sensitivity"/> (up raises it, or lowers it with inverted controls); then kept
    /// within <see cref="MaxOffNose"/> of the nose at <paramref name="noseYaw"/>, <paramref name="nosePitch"/>.
    /// </summary>
    public void Update(Vector2 motion, float sensitivity, bool inverse, float noseYaw, float nosePitch)
    {
        LastUpdateFrame = Velkars.Engine.Core.Time.FrameCount;
        noseYaw = Mathf.DeltaAngle(0f, noseYaw);
        nosePitch = Mathf.DeltaAngle(0f, nosePitch);
        if (!Placed)
        {
            Place(noseYaw, nosePitch);
            return;
        }
        float step = sensitivity * DegreesPerPixel;
        float yaw = Yaw + motion.X * step;
        float pitch = Math.Clamp(Pitch + (inverse ? motion.Y : -motion.Y) * step, -PitchLimit, PitchLimit);
        // The offset from the nose, its heading part shrunk towards the poles, kept within the cone.
        float dYaw = Mathf.DeltaAngle(noseYaw, yaw), dPitch = pitch - nosePitch;
        float across = dYaw * MathF.Cos(nosePitch * Mathf.Deg2Rad);
        float off = MathF.Sqrt(across * across + dPitch * dPitch);
        if (off > MaxOffNose)
        {
            float k = MaxOffNose / off;
            dYaw *= k;
            dPitch *= k;
        }
        Yaw = Mathf.DeltaAngle(0f, noseYaw + dYaw);
        Pitch = Math.Clamp(nosePitch + dPitch, -PitchLimit, PitchLimit);
    }

    /// <summary>Keeps the marker where it is this frame (the pointer is free for a screen, or a turn-around holds it).</summary>
    public void Hold() => LastUpdateFrame = Velkars.Engine.Core.Time.FrameCount;

    /// <summary>
    /// The stick targets that turn a nose at <paramref name="noseYaw"/>, <paramref name="nosePitch"/> onto the
    /// marker: x the heading offset, y the pitch offset (positive: the marker is below the nose), each over
    /// <see cref="FullDeflection"/> and clamped to −1..1. Zero once the nose points at the marker.
    /// </summary>
    public Vector2 Targets(float noseYaw, float nosePitch)
    {
        float dYaw = Mathf.DeltaAngle(noseYaw, Yaw);
        float dPitch = Pitch - Mathf.DeltaAngle(0f, nosePitch);
        return new Vector2(Math.Clamp(dYaw / FullDeflection, -1f, 1f), Math.Clamp(dPitch / FullDeflection, -1f, 1f));
    }

    /// <summary>How far the marker is off a nose, in degrees (the angle between the two directions).</summary>
    public float OffNose(float noseYaw, float nosePitch)
    {
        float dot = Math.Clamp(Vector3.Dot(Direction, DirectionOf(noseYaw, nosePitch)), -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }
}
