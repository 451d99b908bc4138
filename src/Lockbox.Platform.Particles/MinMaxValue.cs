/*
 * Holds a number, such as a particle's start size, as a constant, a random range or a curve, with
 * mode deciding which fields are read. The factories fill in one form, and Evaluate reduces it to
 * a float from a cycle position and a random number. The caller supplies both, so the same inputs
 * give the same result.
 */
using Lockbox.Platform.Scene;
using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>A number that is constant, random between two values, or a curve over the system's duration (0..1).</summary>
public struct MinMaxValue
{
    [Description("How the number is given: one constant, random between constantMin and constantMax, or a curve over each cycle.")]
    public ValueMode mode;
    [Description("The number, when it is one constant.")]
    public float constant;
    [Description("The smallest number, when it is random between two.")]
    public float constantMin;
    [Description("The largest number, when it is random between two.")]
    public float constantMax;
    /// <summary>Keys over the normalized system time (0 = start of a cycle, 1 = its end).</summary>
    [Description("Keys over each cycle (time 0 its start, 1 its end), when it is a curve; a scene file cannot write keys, so curves come from code.")]
    public Keyframe[]? curve;

    public static MinMaxValue Constant(float value) => new() { mode = ValueMode.Constant, constant = value };

    public static MinMaxValue Between(float min, float max) =>
        new() { mode = ValueMode.RandomBetweenTwoConstants, constantMin = min, constantMax = max, constant = min };

    public static MinMaxValue OverDuration(params Keyframe[] keys)
    {
        // Sorting works on a copy, so an array passed in by the caller keeps its order.
        keys = [.. keys];
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        return new() { mode = ValueMode.Curve, curve = keys, constant = keys.Length > 0 ? keys[0].Value : 0 };
    }

    /// <summary>
    /// Between(2, 4) with random01 at 0.25 gives 2 + 2 * 0.25 = 2.5. Only a curve uses
    /// normalizedTime, and an unlisted mode falls back to constant.
    /// </summary>
    public readonly float Evaluate(float normalizedTime, float random01) => mode switch
    {
        ValueMode.RandomBetweenTwoConstants => constantMin + (constantMax - constantMin) * random01,
        ValueMode.Curve => Sample(curve, normalizedTime),
        _ => constant,
    };

    private static float Sample(Keyframe[]? keys, float t)
    {
        if (keys is null || keys.Length == 0) return 0;
        int i = TimedKeys.Locate(keys, t, out float f);
        // Between keys valued 1 and 3, f = 0.5 gives 2; the last key is returned unblended.
        return i == keys.Length - 1 ? keys[i].Value : keys[i].Value + (keys[i + 1].Value - keys[i].Value) * f;
    }
}
