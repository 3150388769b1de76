/*
 * Follows one vehicle at a time and keeps the camera on a sphere around it. Update refreshes the
 * candidate list from the game mode's targets, then moves on to another vehicle when none is
 * watched or the watched one is dead. SetPlayerTarget sets the watched vehicle and its transform
 * together; LateUpdate and Place look only at the transform. LateUpdate turns input into yaw,
 * pitch and distance, limits them, and lets Place compute the pose. GetNextObserverPlayer reads
 * the list as it stands, so RebuildCandidates has to run before it.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles.Cameras;

/// <summary>A spectator camera that orbits another player's plane; mouse (or touch) turns it, the wheel (or a pinch) zooms.</summary>
public class ObserverKillCameraBehaviour : ObserverCamera
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 150f, ySpeed = 50f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float xMinLimit = -360f, xMaxLimit = 360f;
    public float distanceMin = 0.5f, distanceMax = 15f;
    public Vector3 offset = new(0, 1.5f, 0);
    public LayerMask IgnoreLayers;
    public Vector3 targetpos;
    /// <summary>
    /// Yaw (x) and pitch (y) in degrees; they are named after the mouse axes, so Place passes them
    /// to the Euler call in swapped order.
    /// </summary>
    public float x, y;

    /// <summary>
    /// An index into the filtered list built in GetNextObserverPlayer, not into _allPlayersList, so
    /// it can be out of range once vehicles leave.
    /// </summary>
    [NonSerialized] private int _currentPlayerIndex;
    [NonSerialized] private readonly List<VehShip> _allPlayersList = new();
    [NonSerialized] private VehShip? _currentPlayerTarger;

    public VehShip? Watched => _currentPlayerTarger;

    protected override void Start()
    {
        base.Start();
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    protected override void Update()
    {
        base.Update();
        RebuildCandidates();
        // The list is refreshed before this test, so it stays current while the camera is
        // disabled.
        if (!Enabled)
            return;
        if (_currentPlayerTarger == null || _currentPlayerTarger.Vehicle_GetDeathStatus())
            NextPlayerTarget();
        else
            _currentPlayerTarger._Optimize = false;
    }

    /// <summary>Every vehicle registered with the game mode.</summary>
    public void RebuildCandidates()
    {
        _allPlayersList.Clear();
        // Without a game mode the list stays empty, no next vehicle is found, and the current
        // target is kept.
        if (GameMode.instance == null)
            return;
        foreach (var t in GameMode.instance.Targets)
            if (t != null && t.vehicle != null)
                _allPlayersList.Add(t.vehicle);
    }

    public void NextPlayerTarget()
    {
        // With no candidate the old target stays, so the view is not dropped when the last other
        // vehicle has gone.
        if (GetNextObserverPlayer(true) is { } vehicle)
            SetPlayerTarget(vehicle);
    }

    /// <summary>The watched candidate (the next one with <paramref name="calculateNextCamera"/>); a stale index wraps to the list.</summary>
    public VehShip? GetNextObserverPlayer(bool calculateNextCamera)
    {
        var candidates = _allPlayersList.Where(v => v != null && !v._isGlobalPlayer).ToList();
        if (candidates.Count == 0)
            return null;
        int i = ObserverBehaviour.Wrap(_currentPlayerIndex, candidates.Count);
        if (calculateNextCamera)
            i = i + 1 < candidates.Count ? i + 1 : 0;
        // Stored even when only the current candidate was asked for, so a stale index is repaired
        // here. Of three candidates, index 2 moves on to 0.
        _currentPlayerIndex = i;
        var vehicle = candidates[i];
        Log.Info("Observe kill camera on player: " + vehicle.GameObject.Name);
        return vehicle;
    }

    public void SetPlayerTarget(VehShip? player)
    {
        _currentPlayerTarger = player;
        target = player != null ? player.Transform : null;
        // A size of 0 (nothing drawn) keeps the present distances. A plane 10 units long gives a
        // range of 7.5 to 120, a start distance of 30 and a centre raised by 3.
        if (FrameTarget && player != null && Size(player) is > 0 and var size)
        {
            distanceMin = size * 0.75f;
            distanceMax = size * 12f;
            distance = Math.Clamp(size * 3f, distanceMin, distanceMax);
            offset = new Vector3(0, size * 0.3f, 0);
        }
    }

    /// <summary>Fit the orbit to each watched plane's size (the levels' kill cameras do), instead of the fixed distances.</summary>
    public bool FrameTarget;

    /// <summary>The largest extent of the plane's drawn parts; 0 when it draws nothing.</summary>
    private static float Size(VehShip player)
    {
        // Takes the longest side of any single renderer rather than of their union, so a plane
        // built from many small parts measures as its largest part.
        float size = 0f;
        foreach (var renderer in player.GetComponentsInChildren<Renderer>())
        {
            var s = renderer.Bounds.Size;
            size = MathF.Max(size, MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
        return size;
    }

    public bool CanEnableKillCamera()
    {
        // Rebuilds the list itself, so the answer does not depend on Update having run; the
        // watched target is left alone.
        RebuildCandidates();
        return GetNextObserverPlayer(false) != null;
    }

    protected override void LateUpdate()
    {
        if (!Enabled || target == null)
            return;
        if (!Application.IsMobilePlatform)
        {
            // Scaled per frame, not by time: an axis value of 1 turns the yaw by 150 * 0.02 = 3
            // degrees and the pitch by 1.
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            distance = Math.Clamp(distance - 5f * Input.GetAxis("Mouse ScrollWheel"), distanceMin, distanceMax);
        }
        else if (Input.TouchCount == 2)
        {
            Touch t0 = Input.GetTouch(0), t1 = Input.GetTouch(1);
            // Taking each finger's movement off its position gives the gap between the fingers one
            // frame earlier.
            float prev = ((t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition)).Length();
            float now = (t0.Position - t1.Position).Length();
            distance = Math.Clamp(distance - 0.2f * (prev - now), distanceMin, distanceMax);
        }
        else if (Input.TouchCount > 0)
        {
            Touch t0 = Input.GetTouch(0);
            // A single finger turns the camera one degree per unit of movement; xSpeed and ySpeed
            // play no part here.
            x += t0.DeltaPosition.X;
            y -= t0.DeltaPosition.Y;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x = ClampAngle(x, xMinLimit, xMaxLimit);
        Place();
    }

    /// <summary>Puts the camera on its orbit about the target, in front of anything that hides it.</summary>
    public void Place()
    {
        if (target == null)
            return;
        Quaternion r = Quat.Euler(y, x, 0);
        // The offset is added in world axes, so the orbit centre does not swing round when the
        // plane rolls.
        targetpos = target.Position + offset;
        // Stepping back along the rotated Z axis leaves the camera facing the centre; at zero yaw
        // and pitch it sits at Z minus distance.
        Vector3 position = targetpos + Vector3.Transform(new Vector3(0, 0, -distance), r);
        Transform.Rotation = r;
        Transform.Position = position;
        // The line test ends 0.9 below the camera, so ground just beneath it already counts as an
        // obstacle. On a hit the camera moves along its own view line to the hit's distance, and
        // the rotation stays.
        var lowered = position with { Y = position.Y - 0.9f };
        if (Physics.Linecast(targetpos, lowered, out RaycastHit hit, IgnoreLayers.Value))
            Transform.Position = targetpos - Vector3.Transform(Vector3.UnitZ, r) * hit.Distance;
    }

    /// <summary>An angle below −360 gains 360, one above 360 loses 360, then it is clamped.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // A yaw of 365 becomes 5, which looks the same, so turning can go on past a full circle.
        // Only one turn is removed: 800 becomes 440 and is then cut to max.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
