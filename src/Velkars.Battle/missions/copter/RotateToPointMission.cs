/*
 * MissionStart shows the hint and sets the target's height, then Update tests the heading each
 * frame while the lesson is active, and on success resets the player's velocity and completes the
 * lesson.
 */
using System.Numerics;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;

namespace Velkars.Missions.RaviruVuve;

/// <summary>The turning lesson: completes when the helicopter's heading points at the target within 4°.</summary>
public class RotateToPointMission : MissionBase
{
    public const float FacingTolerance = 4f;
    public const string LookAxis = "Mouse X";

    public override void MissionStart()
    {
        if (IsComplete)
            return;
        SetActiveUiHelper(true);
        if (target != null && player != null)
        {
            float vy = playerRB != null ? playerRB.Velocity.Y : 0f;
            // Adds one second's worth of vertical speed to the player's height: at 20 and sinking
            // by 3, the target goes to 17. Faces ignores height, so this cannot affect completion.
            target.Position = new Vector3(target.Position.X, player.Transform.Position.Y + vy, target.Position.Z);
        }
        base.MissionStart();
    }

    protected override void Update()
    {
        if (!IsActiveMission || IsComplete)
            return;
        if (CheckIsPlayerLookAtTargetLOOP())
        {
            ResetPlayerVelocity();
            MissionComplete();
        }
    }

    public bool CheckIsPlayerLookAtTargetLOOP() =>
        player != null && target != null && Faces(player.Transform.Position, player.Transform.EulerAngles.Y, target.Position);

    /// <summary>Whether a heading (degrees) from a point looks at a target within the tolerance, heights ignored.</summary>
    public static bool Faces(Vector3 from, float heading, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        // Within 0.0001 units horizontally there is no usable direction to normalize, so any
        // heading passes.
        if (d.LengthSquared() < 1e-8f)
            return true;
        var look = Quat.LookRotation(Vector3.Normalize(d));
        // Comparing rotations handles the wrap at 360°: heading 358° against a bearing of 1°
        // differs by 3° and passes.
        return Quat.Angle(look, Quat.Euler(0f, heading, 0f)) <= FacingTolerance;
    }

    public void CheckThatPlayerRotatingLOOP()
    {
        if (MathF.Abs(VirtualInput.GetAxis(LookAxis)) >= 0.1f)
            SetActiveUiHelper(false);
    }
}
