using System.Numerics;

namespace Velkars.Engine.Rendering;

/// <summary>
/// The projection arithmetic of cameras (row-vector convention: p' = p × M). The engine's world is
/// left-handed with +Z forward; camera space follows OpenGL (right-handed, looking along −Z), so the view
/// matrix mirrors Z and the backend culls the other face.
/// </summary>
public static class CameraMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to camera space for a camera placed by <paramref name="cameraToWorld"/> (rotation and position only).</summary>
    public static Matrix4x4 WorldToCamera(Matrix4x4 cameraToWorld) =>
        Matrix4x4.Invert(cameraToWorld, out var inv) ? inv * MirrorZ : MirrorZ;

    /// <summary>A camera placed at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 WorldToCamera(Vector3 position, Quaternion rotation) =>
        WorldToCamera(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>A perspective projection; <paramref name="fieldOfView"/> is vertical, in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>An orthographic projection showing <paramref name="size"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float w = size * aspect;
        return new Matrix4x4(
            1 / w, 0, 0, 0,
            0, 1 / size, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>
    /// A world point as normalised viewport coordinates of the view (0–1, origin lower left) with z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToViewport(Vector3 world, Matrix4x4 worldToCamera, Matrix4x4 projection)
    {
        var cam = Vector3.Transform(world, worldToCamera);
        var clip = Vector4.Transform(new Vector4(cam, 1), projection);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -cam.Z);
    }

    /// <summary>The world-space ray through a normalised viewport point: origin on the near plane, unit direction.</summary>
    public static (Vector3 Origin, Vector3 Direction) ViewportRay(Vector2 viewport, Matrix4x4 worldToCamera, Matrix4x4 projection)
    {
        Matrix4x4.Invert(worldToCamera * projection, out var inv);
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        var near = Unproject(new Vector4(nx, ny, -1, 1), inv);
        var far = Unproject(new Vector4(nx, ny, 1, 1), inv);
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>The world point at normalised viewport coordinates and distance <paramref name="depth"/> in front of the camera.</summary>
    public static Vector3 ViewportToWorld(Vector3 viewport, Matrix4x4 worldToCamera, Matrix4x4 projection)
    {
        // Camera-space depth −z maps to NDC z through the projection; solve on the ray instead, which also
        // covers orthographic projections.
        var (origin, dir) = ViewportRay(new Vector2(viewport.X, viewport.Y), worldToCamera, projection);
        Matrix4x4.Invert(worldToCamera, out var camToWorld);
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, camToWorld));
        var camPos = Vector3.Transform(Vector3.Zero, camToWorld);
        float along = Vector3.Dot(dir, forward);
        float originDepth = Vector3.Dot(origin - camPos, forward);
        float t = MathF.Abs(along) < 1e-7f ? 0 : (viewport.Z - originDepth) / along;
        return origin + dir * t;
    }

    /// <summary>
    /// A projection whose near plane is replaced by <paramref name="clipPlane"/> (in camera space, pointing
    /// away from the kept side), as mirrored reflection cameras need.
    /// </summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 clipPlane)
    {
        // Column-vector form is the transpose of ours.
        var p = Matrix4x4.Transpose(projection);
        Matrix4x4.Invert(p, out var inv);
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1, 1), Matrix4x4.Transpose(inv));
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        p.M31 = c.X - p.M41;
        p.M32 = c.Y - p.M42;
        p.M33 = c.Z - p.M43;
        p.M34 = c.W - p.M44;
        return Matrix4x4.Transpose(p);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var v = Vector4.Transform(ndc, inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
