using System.Numerics;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The six planes of a camera's view volume in our world space, to leave out meshes whose bounding sphere lies wholly
/// outside: they would cost a draw call and their triangles' set-up for no pixel.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <param name="eye">Camera position (our space).</param>
    /// <param name="forward">Unit view direction; <paramref name="up"/> roughly up.</param>
    /// <param name="fovY">Vertical field of view in degrees; <paramref name="aspect"/> width over height.</param>
    public Frustum(Vector3 eye, Vector3 forward, Vector3 up, float fovY, float aspect, float near, float far)
    {
        // Built in the mirrored (right-handed) space raylib draws in, then each plane mirrored back, so the volume
        // is exactly the one the projection clips to.
        var view = Matrix4x4.CreateLookAt(Space.Point(eye), Space.Point(eye + forward), Space.Direction(up));
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fovY * MathF.PI / 180f, aspect, near, far);
        var m = view * proj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Plane(c4 + c1);
        _right = Plane(c4 - c1);
        _bottom = Plane(c4 + c2);
        _top = Plane(c4 - c2);
        _near = Plane(c3);
        _far = Plane(c4 - c3);
    }

    // Normalised, and mirrored in z back to our space.
    private static Vector4 Plane(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? new Vector4(p.X, p.Y, -p.Z, p.W) / len : Vector4.Zero;
    }

    /// <summary>Whether a sphere (our space) may show: false only when it lies wholly outside one plane.</summary>
    public bool Sees(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius) &&
        Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Vector4 plane, Vector3 p, float radius) =>
        plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= -radius;
}
