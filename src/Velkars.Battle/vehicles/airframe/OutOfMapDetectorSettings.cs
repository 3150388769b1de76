using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// A scene's battle area for the vehicles' out-of-map check: a sphere of <see cref="MaxDistance"/> metres around
/// the world origin, and a ceiling at half that height.
/// </summary>
public class OutOfMapDetectorSettings : Behaviour
{
    public const float DefaultMaxDistance = 3000f;

    public float MaxDistance = DefaultMaxDistance;
}
