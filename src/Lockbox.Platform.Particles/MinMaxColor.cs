/*
 * Holds a particle's start colour in one of three forms, with mode deciding which fields count.
 * The factories fill the fields for one form, and Evaluate turns them into a Color from a cycle
 * position and a random number. ParticleSystem evaluates it once as a particle spawns, so a
 * gradient runs over the emission cycle, not over the particle's life.
 */
using Lockbox.Platform.Scene;
using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>A colour that is one colour, random between two, or a gradient over the system's duration (0..1).</summary>
public struct MinMaxColor
{
    [Description("How the colour is given: one colour, random between colorMin and colorMax, or a gradient over each cycle.")]
    public ColorMode mode;
    [Description("The colour, when it is one colour.")]
    public Color color;
    [Description("One end, when it is random between two colours.")]
    public Color colorMin;
    [Description("The other end, when it is random between two colours.")]
    public Color colorMax;
    [Description("Colour keys over each cycle (time 0 its start, 1 its end), when it is a gradient; a scene file cannot write keys, so gradients come from code.")]
    public GradientKey[]? gradient;

    public static MinMaxColor Solid(Color c) => new() { mode = ColorMode.Color, color = c };

    public static MinMaxColor Between(Color a, Color b) =>
        new() { mode = ColorMode.RandomBetweenTwoColors, colorMin = a, colorMax = b, color = a };

    public static MinMaxColor OverDuration(params GradientKey[] keys)
    {
        // Copied first, because params can hand over the caller's own array and the sort would
        // reorder it.
        keys = [.. keys];
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        return new() { mode = ColorMode.Gradient, gradient = keys, color = keys.Length > 0 ? keys[0].Color : Color.White };
    }

    public readonly Color Evaluate(float normalizedTime, float random01) => mode switch
    {
        ColorMode.RandomBetweenTwoColors => Color.Lerp(colorMin, colorMax, random01),
        ColorMode.Gradient => Sample(gradient, normalizedTime),
        _ => color,
    };

    private static Color Sample(GradientKey[]? keys, float t)
    {
        if (keys is null || keys.Length == 0) return Color.White;
        // The last key has no successor to blend with, so its colour is used as it is; elsewhere f
        // is the weight towards key i + 1.
        int i = TimedKeys.Locate(keys, t, out float f);
        return i == keys.Length - 1 ? keys[i].Color : Color.Lerp(keys[i].Color, keys[i + 1].Color, f);
    }
}
