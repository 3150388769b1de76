using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>
/// The turret rig's auto-aim: the target of the battle's list whose screen projection lies nearest the aim
/// point (the screen centre), within a reach in pixels, from the targets' screen projections that
/// <see cref="Targetable.ProjectToMainScreen"/> works out once a frame.
/// </summary>
public sealed class AimingHelper
{
    public readonly float _autoAimRadius;

    public AimingHelper(float autoAimRadius) => _autoAimRadius = autoAimRadius;

    private static IReadOnlyList<Targetable> Targets => GameMode.instance?.Targets ?? (IReadOnlyList<Targetable>)Array.Empty<Targetable>();

    public bool IsThereTargets() => Targets.Count > 0;

    /// <summary>The unit direction towards the chosen target's projection; zero without one.</summary>
    public Vector2 CalculateAutoaim()
    {
        if (!IsThereTargets())
            return Vector2.Zero;
        var v = GetClosestToAimDirection();
        return v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
    }

    /// <summary>The direction to the qualifying target nearest the aim point (the earlier one on ties); zero when none qualifies.</summary>
    public Vector2 GetClosestToAimDirection()
    {
        var targets = Targets;
        Targetable.ProjectToMainScreen(targets);
        return Closest(targets.Where(t => t != null && t.IsFitsInCamera).Select(t => t.BoundsProjectionToMainScreen), AimPoint, _autoAimRadius);
    }

    private static Vector2 AimPoint => new Vector2(Utilities.GetAimPoint().X, Utilities.GetAimPoint().Y);

    public static Vector2 Closest(IEnumerable<Rect> rectangles, Vector2 aim, float reach)
    {
        var best = Vector2.Zero;
        float bestLength = -1f;
        foreach (var rect in rectangles)
        {
            var v = CalculateDirection(rect, aim);
            float length = v.Length();
            if (length > reach)
                continue;
            if (bestLength < 0 || length < bestLength)
            {
                best = v;
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>
    /// From the aim point to a screen rectangle: zero inside it (minimum edges inclusive, maximum exclusive); to
    /// the nearer side edge level with it; otherwise the horizontal offset to its centre with, above or below it,
    /// the height from the aim point to the nearer horizontal edge, so the pull points at the rectangle on both
    /// axes (screen y grows upwards; a pull upwards lowers the rig's elevation angle, which tilts it up).
    /// </summary>
    public static Vector2 CalculateDirection(Rect rect, Vector2 aim)
    {
        float bottom = rect.Y, top = rect.YMax, left = rect.X, right = rect.XMax;
        if (aim.X >= left && aim.X < right && aim.Y >= bottom && aim.Y < top)
            return Vector2.Zero;
        if (aim.Y > bottom && aim.Y < top)
        {
            if (aim.X >= right) return new Vector2(right - aim.X, 0);
            if (aim.X < left) return new Vector2(left - aim.X, 0);
            return rect.Center - aim;
        }
        if (aim.Y > top)
            return new Vector2(rect.Center.X - aim.X, top - aim.Y);
        if (aim.Y < bottom)
            return new Vector2(rect.Center.X - aim.X, bottom - aim.Y);
        return rect.Center - aim;
    }
}
