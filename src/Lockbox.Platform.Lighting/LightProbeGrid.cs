using System.Numerics;

namespace Lockbox.Platform.Lighting;

/// <summary>
/// Baked light probes on a regular grid over the static meshes: at each point, the light that arrives from all
/// around besides the direct light of lamps (ambient light less what is near, and light bounced off the room).
/// Moving objects take it, blended between the eight nearest probes, in place of the flat ambient light.
/// </summary>
public sealed class LightProbeGrid(Vector3 origin, float spacing, int nx, int ny, int nz, Vector3[] values)
{
    public Vector3 Origin { get; } = origin;
    public float Spacing { get; } = spacing;
    public int CountX { get; } = nx;
    public int CountY { get; } = ny;
    public int CountZ { get; } = nz;
    public Vector3[] Values { get; } = values;

    public Vector3 Position(int x, int y, int z) => Origin + new Vector3(x, y, z) * Spacing;

    public int Index(int x, int y, int z) => (z * CountY + y) * CountX + x;

    /// <summary>The light at a world point, trilinear between probes (clamped to the grid).</summary>
    public Vector3 Sample(Vector3 world)
    {
        var g = (world - Origin) / Spacing;
        float fx = Math.Clamp(g.X, 0, CountX - 1), fy = Math.Clamp(g.Y, 0, CountY - 1), fz = Math.Clamp(g.Z, 0, CountZ - 1);
        int x0 = Math.Min((int)fx, CountX - 1), y0 = Math.Min((int)fy, CountY - 1), z0 = Math.Min((int)fz, CountZ - 1);
        int x1 = Math.Min(x0 + 1, CountX - 1), y1 = Math.Min(y0 + 1, CountY - 1), z1 = Math.Min(z0 + 1, CountZ - 1);
        float tx = fx - x0, ty = fy - y0, tz = fz - z0;
        Vector3 L(int x, int y, int z) => Values[Index(x, y, z)];
        var a = Vector3.Lerp(Vector3.Lerp(L(x0, y0, z0), L(x1, y0, z0), tx), Vector3.Lerp(L(x0, y1, z0), L(x1, y1, z0), tx), ty);
        var b = Vector3.Lerp(Vector3.Lerp(L(x0, y0, z1), L(x1, y0, z1), tx), Vector3.Lerp(L(x0, y1, z1), L(x1, y1, z1), tx), ty);
        return Vector3.Lerp(a, b, tz);
    }
}
