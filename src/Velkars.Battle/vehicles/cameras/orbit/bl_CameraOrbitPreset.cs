using System.Numerics;

namespace Velkars.Vehicles.Cameras;

/// <summary>Which mouse buttons (or touches) turn an orbit camera.</summary>
public enum CameraMouseInputType { LeftMouse = 0, RightMouse = 1, LeftAndRight = 2, MouseScroll = 3, MobileTouch = 4, All = 5 }

/// <summary>How an orbit camera reaches its pose: at once, eased, or by fixed steps per frame.</summary>
public enum CameraMovementType { Normal = 0, Dynamic = 1, Towars = 2 }

/// <summary>The limits of the orbit camera, one per edition: pitch and distance ranges, start distance, centre height.</summary>
public class bl_CameraOrbitPreset
{
    /// <summary>Pitch range in degrees (min, max).</summary>
    public Vector2 _yLimitClamp = new(-2, 60);
    public float _distance = 5.5f;
    /// <summary>Distance range (min, max).</summary>
    public Vector2 _distanceClamp = new(4, 8);
    /// <summary>Height of the orbit centre above the target.</summary>
    public float _verticalOffset;
    public bool _detectCollision = true;
    public bool _animateFovOnStart = true;

    /// <summary>The jet edition's preset: the aircraft on its stand, seen from a little above.</summary>
    public static bl_CameraOrbitPreset Jet() => new();

    /// <summary>The helicopter edition's preset: a smaller machine, seen from closer and a little higher.</summary>
    public static bl_CameraOrbitPreset Copter() => new() { _distance = 4.5f, _distanceClamp = new Vector2(3, 7), _verticalOffset = 0.3f, _yLimitClamp = new Vector2(-2, 70) };

    /// <summary>The preset of the running edition (the helicopter edition's start-up sets its own).</summary>
    public static bl_CameraOrbitPreset EditionPreset = Jet();
}
