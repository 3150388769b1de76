using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Missions.RaviruVuve;

/// <summary>A hint's spinner: turns about its own forward axis, changing speed and direction every few seconds.</summary>
public class RandomRotation : Behaviour
{
    public const int SlowestSpeed = 75, FastestSpeed = 249;

    public float currentSpeed;
    public float timerToSetDirection = 2f;
    public int direction = 1;
    /// <summary>Its own random source, so that the game's stream stays untouched.</summary>
    [NonSerialized] public Random Random = new();

    protected override void Start() => StartRoutine(Pick());

    private IEnumerator Pick()
    {
        while (true)
        {
            direction = Random.Next(2) == 0 ? -1 : 1;
            currentSpeed = Random.Next(SlowestSpeed, FastestSpeed + 1);
            yield return new WaitForSeconds(timerToSetDirection);
        }
    }

    protected override void Update() =>
        Transform.LocalRotation *= Quat.AngleAxis(direction * currentSpeed * Time.DeltaTime, Vector3.UnitZ);
}
