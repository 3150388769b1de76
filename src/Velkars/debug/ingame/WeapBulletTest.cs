using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Weapons.Projectiles;

namespace Velkars.Debug.InGame;

/// <summary>
/// The hit-test geometry of a projectile between three markers: the segment flown from <see cref="_lastPosition"/>
/// to <see cref="_currPosition"/> (yellow spheres of 0.05 at its ends and the line between them), the point of that
/// segment nearest to <see cref="_point"/> (a blue sphere of 0.1) and the line from there to the point (magenta).
/// The engine draws no editor gizmos, so <see cref="DrawGizmos"/> gives the shapes for whatever draws them.
/// </summary>
public class WeapBulletTest : Behaviour
{
    public enum ShapeKind { Sphere, Line }

    /// <summary>One shape: a sphere at <see cref="A"/> of <see cref="Radius"/>, or a line from <see cref="A"/> to <see cref="B"/>.</summary>
    public readonly record struct GizmoShape(ShapeKind Kind, Color Color, Vector3 A, Vector3 B, float Radius);

    public static readonly Color Yellow = new(1f, 0.92f, 0.016f), Blue = new(0f, 0f, 1f), Magenta = new(1f, 0f, 1f);

    public Transform? _lastPosition, _currPosition, _point;

    /// <summary>The shapes in drawing order; none while a marker is missing.</summary>
    public IReadOnlyList<GizmoShape> DrawGizmos()
    {
        if (_lastPosition == null || _currPosition == null || _point == null)
            return [];
        Vector3 last = _lastPosition.Position, curr = _currPosition.Position, point = _point.Position;
        Vector3 nearest = WeapBullet.NearestPointOnFiniteLine(last, curr, point);
        return
        [
            new(ShapeKind.Sphere, Yellow, last, last, 0.05f),
            new(ShapeKind.Sphere, Yellow, curr, curr, 0.05f),
            new(ShapeKind.Line, Yellow, last, curr, 0f),
            new(ShapeKind.Sphere, Blue, nearest, nearest, 0.1f),
            new(ShapeKind.Line, Magenta, nearest, point, 0f),
        ];
    }
}
