/*
 * Start launches one endless routine that runs MoveTo for each leg, and it ends for good once a
 * round begins with either point missing.
 */
using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Missions.RaviruVuve;

/// <summary>A hint's mover: goes from one point to the other, again and again, with a pause at the far end.</summary>
public class MovingBetweenTwoPoints : Behaviour
{
    public Transform? pointA, pointB;
    public float speed = 5f;
    public float delay = 0.5f;
    public bool teleportToPointA;

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (pointA != null && pointB != null)
        {
            // Teleporting makes every trip run from A to B; otherwise the object also travels back
            // at the same speed.
            if (teleportToPointA)
                Transform.Position = pointA.Position;
            else
                yield return MoveTo(pointA);
            yield return MoveTo(pointB);
            yield return new WaitForSeconds(delay);
        }
    }

    private IEnumerator MoveTo(Transform point)
    {
        // Arrival means closer than 0.1 units, so a zero speed outside that range keeps the
        // routine here.
        while (Vector3.Distance(Transform.Position, point.Position) >= 0.1f)
        {
            Transform.Position = Vec3.MoveTowards(Transform.Position, point.Position, speed * Time.DeltaTime);
            yield return null;
        }
    }
}
