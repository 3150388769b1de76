using System.Numerics;
using Velkars.Vehicles;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// The forward-flight lesson: a point stands straight ahead at the remaining distance and turns with the
/// helicopter, so only flying forward brings it nearer.
/// </summary>
public class GoMoveToThePointMission : MissionBase
{
    public const string GyroKey = "tutorial_MoveToPointMissionGyro";

    public float distanceFromPlyer = 200f;
    public float distanceToReach = 1f;
    [NonSerialized] private bool _started;

    public override string Description => CopterInputMode.IsJoystick ? base.Description : Localized(GyroKey);

    public override void MissionStart()
    {
        if (IsComplete)
            return;
        if (CopterInputMode.IsJoystick)
            SetActiveUiHelper(true);
        HelicopterInput.InputBlocked = false;
        PlacePoint();
        base.MissionStart();
        _started = true;
    }

    private void PlacePoint()
    {
        if (target == null || player == null)
            return;
        target.Position = PointAhead(player.Transform.Position, player.Transform.EulerAngles.Y, distanceFromPlyer);
    }

    /// <summary>The point at a distance straight ahead along a heading (degrees), at the same height.</summary>
    public static Vector3 PointAhead(Vector3 from, float heading, float distance) => from + GetPositionByAngleAndDistance(heading, distance);

    public static Vector3 GetPositionByAngleAndDistance(float angle, float distance)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);
    }

    protected override void Update()
    {
        if (!_started || target == null || player == null || !IsValid(player))
            return;
        distanceFromPlyer = Vector3.Distance(target.Position, player.Transform.Position);
        PlacePoint();
        if (IsActiveMission && !IsComplete && Vector3.Distance(player.Transform.Position, target.Position) <= distanceToReach)
            MissionComplete();
    }
}
