namespace Lockbox.Desktop.Drawing;

internal static class Colors
{
    /// <summary>Our 0..1 colour as raylib's bytes, with an extra alpha factor.</summary>
    public static Raylib_cs.Color ToRaylib(this Lockbox.Platform.Rendering.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255f), 0, 255));
}
