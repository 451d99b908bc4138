using System.Numerics;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The one place where our left-handed world (+X right, +Y up, +Z forward) meets raylib's right-handed space:
/// the mirror flips Z. Matrices are mirrored on both sides (S·M·S), which keeps triangle winding and handedness of
/// meshes, and then transposed into raylib's column layout. Screen positions flip Y (ours: origin bottom-left).
/// </summary>
internal static class Space
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A local-to-world matrix of ours as raylib's model matrix (mesh vertices are taken in raylib's axes).</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    /// <summary>A model matrix in raylib's layout built from one of ours, with a mesh-local matrix (raylib axes) applied first.</summary>
    public static Matrix4x4 Model(Matrix4x4 meshLocal, Matrix4x4 localToWorld) =>
        Matrix4x4.Transpose(meshLocal * Mirror * localToWorld * Mirror);

    /// <summary>Screen Y of ours (from the bottom) as raylib's (from the top).</summary>
    public static float ScreenY(float y, float screenHeight) => screenHeight - y;
}
