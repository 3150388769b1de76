using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels from the lower left) and rectangles. The camera is the one the
/// rectangle's canvas is seen through (<see cref="Canvas.ScreenCamera"/>); null means a screen-space overlay,
/// whose world space is the screen itself.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A world point on the screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null)
            return new Vector2(world.X, world.Y);
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where the line of sight through a screen point meets the rectangle's plane, in world space. False when it
    /// runs parallel to the plane or meets it behind the camera.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        Vector3 origin, dir;
        if (camera == null)
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, -1000f);
            dir = Vector3.UnitZ;
        }
        else
        {
            Ray ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
            origin = ray.Origin;
            dir = ray.Direction;
        }
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        float denom = Vector3.Dot(normal, dir);
        world = default;
        if (MathF.Abs(denom) < 1e-6f)
            return false;
        float t = Vector3.Dot(rect.Position - origin, normal) / denom;
        if (camera != null && t < 0)
            return false;
        world = origin + dir * t;
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world))
            return false;
        Vector3 l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local))
            return false;
        Rect r = rect.Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }
}
