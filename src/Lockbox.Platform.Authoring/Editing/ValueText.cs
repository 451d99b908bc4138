using System.Globalization;
using System.Numerics;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>How the editor writes values into a scene file: short numbers, vectors as arrays.</summary>
public static class ValueText
{
    /// <summary>Four decimals at most and no "-0": what a hand would write.</summary>
    public static string Number(float value)
    {
        var rounded = MathF.Round(value, 4);
        if (rounded == 0) rounded = 0;
        return rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    public static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    /// <summary>Whether a number's written text already means <paramref name="value"/> (to the four decimals written).</summary>
    public static bool Means(string text, float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var old) && Number(old) == Number(value);

    /// <summary>The turn closest to <paramref name="old"/> that is the same angle as <paramref name="degrees"/>: 270 stays -90 when -90 was written.</summary>
    public static float NearestTurn(float degrees, float old)
    {
        float d = degrees + MathF.Round((old - degrees) / 360f) * 360f;
        return MathF.Abs(d - old) < 1e-3f ? old : d;
    }
}
