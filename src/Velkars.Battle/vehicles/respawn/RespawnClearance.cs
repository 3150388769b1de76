using System.Numerics;

namespace Velkars.Vehicles.Respawn;

/// <summary>
/// The respawn clearance: two vehicles never appear within 15 m of each other. Both clients apply the same
/// comparison, so the vehicle whose owner has the lower actor number goes 15 m up and the other 15 m down.
/// </summary>
public static class RespawnClearance
{
    /// <summary>Metres of clearance to other players at respawn.</summary>
    public const float MinDistance = 15f;

    /// <summary>15 m straight up when <paramref name="myActor"/> is lower than <paramref name="otherActor"/>, else 15 m straight down.</summary>
    public static Vector3 Offset(Vector3 source, int myActor, int otherActor, out bool up)
    {
        up = myActor < otherActor;
        return source + new Vector3(0, up ? MinDistance : -MinDistance, 0);
    }

    /// <summary>The index of the position nearest to <paramref name="source"/> (the first on a tie), −1 for none.</summary>
    public static int Nearest(Vector3 source, IReadOnlyList<Vector3> others)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < others.Count; i++)
        {
            float d = Vector3.Distance(source, others[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}

/// <summary>The random push of a wreck: a sideways and upward shove plus the airframe's speed forward, and a spin.</summary>
public static class WreckPush
{
    /// <summary>
    /// Force (a, b, forwardMax × 500 + forsageMax × 300) and torque (c, d, 2500) in the wreck's own frame, with a and
    /// c, d drawn from −3000 to 2999 and b from 0 to 2999 by <paramref name="range"/> (inclusive lower, exclusive upper).
    /// </summary>
    public static (Vector3 Force, Vector3 Torque) Draw(Func<int, int, int> range, float forwardMax, float forsageMax)
    {
        int a = range(-3000, 3000), b = range(0, 3000);
        var force = new Vector3(a, b, forwardMax * 500f + forsageMax * 300f);
        int c = range(-3000, 3000), d = range(-3000, 3000);
        return (force, new Vector3(c, d, 2500f));
    }
}
