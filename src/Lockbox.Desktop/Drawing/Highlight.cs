using System.Numerics;
using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Drawing;

/// <summary>How the outline around a highlighted object (what the player aims at) looks.</summary>
internal static class Highlight
{
    public static readonly Color Color = new(1f, 0.86f, 0.35f);

    /// <summary>The rim's width in the world, in metres, whatever the object's size.</summary>
    public const float WorldWidth = 0.018f;

    /// <summary>
    /// The outline shader pushes vertices out in the mesh's own space, so the width is divided by the mesh's scale
    /// (the mean of its three axes) to come out the same on a key cap and on a wardrobe.
    /// </summary>
    public static float Width(Matrix4x4 local, Matrix4x4 world)
    {
        var m = local * world;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float scale = (sx + sy + sz) / 3f;
        return scale > 1e-5f ? WorldWidth / scale : 0f;
    }
}
