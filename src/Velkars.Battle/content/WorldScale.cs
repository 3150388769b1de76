namespace Velkars.Content;

/// <summary>
/// The world's one scale: the aircraft, sites and levels are modelled in metres and built at
/// <see cref="PerMetre"/> world units per metre, so that a jet cruising at 20 units a second covers about five
/// of its own lengths a second and crosses a level in about a minute on afterburner, as an arcade jet does.
/// Speeds, ranges and distances of the flight, weapons and bots are authored in world units.
/// </summary>
public static class WorldScale
{
    public const float PerMetre = 0.25f;

    /// <summary>A modelled length in metres, in world units.</summary>
    public static float Of(float metres) => metres * PerMetre;

    /// <summary>A modelled offset in metres, in world units.</summary>
    public static System.Numerics.Vector3 Of(System.Numerics.Vector3 metres) => metres * PerMetre;
}
