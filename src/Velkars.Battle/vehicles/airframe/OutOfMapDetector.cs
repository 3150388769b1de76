using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// Keeps a vehicle inside the battle area: a sphere of <see cref="_maxMapDistance"/> metres around the world origin
/// under a ceiling at half that height. Outside it the aircraft HUD shows a countdown of
/// <see cref="_selfDestructionDelaySec"/> seconds; after <see cref="_rollDelayAfterWarningSec"/> seconds the local
/// player's aircraft, when still heading outward, turns around by itself; at the end of the countdown a vehicle this
/// client controls (the local player's, or a bot it runs) destroys itself. Other clients' copies only count down.
/// </summary>
public class OutOfMapDetector : Behaviour
{
    public float _maxMapDistance = OutOfMapDetectorSettings.DefaultMaxDistance;
    public float _selfDestructionDelaySec = 10f;
    public float _rollDelayAfterWarningSec = 1.5f;
    public FireableObjects? _health;
    public VehShip? _ship;
    public bool _endOfMapReached;
    public float _timerTimestamp;

    /// <summary>The ceiling: half the area's radius.</summary>
    public float _upBorder => _maxMapDistance * 0.5f;

    /// <summary>Roll request that turns the aircraft around.</summary>
    public const int TurnAroundRoll = 2;
    /// <summary>The log lines of the detector start with this.</summary>
    public const string LogPrefix = "Battle area: ";

    protected override void Awake()
    {
        if (FindObjectOfType<OutOfMapDetectorSettings>() is { } settings)
            _maxMapDistance = settings.MaxDistance;
        _health ??= GetComponent<FireableObjects>();
        _ship ??= GetComponent<VehShip>();
    }

    /// <summary>Outside the area: at least the radius from the origin, or at least at the ceiling's height.</summary>
    public static bool IsOutside(Vector3 position, float maxDistance) =>
        position.Length() >= maxDistance || position.Y >= maxDistance * 0.5f;

    /// <summary>Turning around helps only when the aircraft flies away from the origin.</summary>
    public static bool HeadingOutward(Vector3 position, Vector3 forward) =>
        position != Vector3.Zero && Vector3.Dot(Vector3.Normalize(position), Vector3.Normalize(forward)) > 0;

    protected override void Update()
    {
        if (_ship == null) return;
        // A dead vehicle waits for its respawn: no warning, no countdown.
        if (_ship.Vehicle_GetDeathStatus())
        {
            if (_endOfMapReached) Deactivate();
            return;
        }
        var position = Transform.Position;
        if (!IsOutside(position, _maxMapDistance))
        {
            if (!_endOfMapReached) return;
            Log.Info($"{LogPrefix}{Name} is back in the battle area");
            Deactivate();
            return;
        }
        float now = Time.Now;
        if (!_endOfMapReached)
        {
            Log.Info($"{LogPrefix}{Name} left the battle area at {Format(position)}");
            StartRoutine(TurnAround(_rollDelayAfterWarningSec));
            _endOfMapReached = true;
            _timerTimestamp = now;
            _ship.OutOfMap = true;
        }
        float left = _selfDestructionDelaySec - (now - _timerTimestamp);
        _ship.UpdateOutOfMap(MathF.Max(left, 0f));
        if (left > 0) return;
        if (Controlled(_ship) && _health != null && !_health.Invincible)   // a plane that cannot be hurt (the training) is only turned back
        {
            Log.Info($"{LogPrefix}{Name} destroys itself");
            _ship.NetworkDamageHim(GameObject, _health.health * 10f, "", position);
        }
        Deactivate();
    }

    /// <summary>This client drives the vehicle: the local player's, or a bot simulated here.</summary>
    public static bool Controlled(VehShip ship) => DestroysItself(ship._isGlobalPlayer, ship.IsAIPlayer(), ship._isNetPlayer);

    /// <summary>
    /// Only the client that drives a vehicle sends its self-destruction: a copy sending it would make that client
    /// the damager of ten times the health and could credit it with the kill.
    /// </summary>
    public static bool DestroysItself(bool localPlayer, bool bot, bool otherClientsCopy) => !otherClientsCopy && (localPlayer || bot);

    private static string Format(Vector3 p) => FormattableString.Invariant($"{p.X:F0} {p.Y:F0} {p.Z:F0}");

    private void Deactivate()
    {
        _endOfMapReached = false;
        if (_ship != null)
        {
            _ship.OutOfMap = false;
            _ship.BorderTurnHeading = null;
        }
    }

    /// <summary>
    /// Where the turn-around points the plane: the opposite heading with the pitch mirrored (what the half loop
    /// does), and at least <see cref="CeilingDescent"/> degrees nose down when the ceiling was crossed, so that
    /// a plane that climbed out comes back down inside.
    /// </summary>
    public static Vector2 TurnHeading(Vector3 orient, Vector3 position, float maxDistance)
    {
        float pitch = -Engine.Maths.Mathf.DeltaAngle(0f, orient.X);
        if (position.Y >= maxDistance * 0.5f)
            pitch = MathF.Max(pitch, CeilingDescent);
        return new Vector2(Engine.Maths.Mathf.DeltaAngle(0f, orient.Y + 180f), pitch);
    }

    /// <summary>The least nose-down pitch after a turn-around at the ceiling, in degrees.</summary>
    public const float CeilingDescent = 20f;

    private IEnumerator TurnAround(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_ship == null || !_ship.OutOfMap) yield break;
        if (HeadingOutward(Transform.Position, Transform.Forward))
        {
            Log.Info($"{LogPrefix}{Name} turns around");
            _ship._controlRollStates = TurnAroundRoll;
            _ship.AutoTurnAroundPending = true;
            // The turn wins over the mouse: the aim marker waits on the turn's heading until the plane is back inside.
            _ship.BorderTurnHeading = TurnHeading(_ship._orient, Transform.Position, _maxMapDistance);
        }
    }
}
