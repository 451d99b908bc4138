using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    /// <summary>The whole life it was given, seconds.</summary>
    public float Lifetime;
    /// <summary>Seconds it has left.</summary>
    public float RemainingLifetime;
}

public enum ValueMode { Constant, RandomBetweenTwoConstants, Curve }

/// <summary>A number that is constant, random between two values, or a curve over the system's duration (0..1).</summary>
public struct MinMaxValue
{
    public ValueMode mode;
    public float constant;
    public float constantMin;
    public float constantMax;
    /// <summary>Keys over the normalized system time (0 = start of a cycle, 1 = its end).</summary>
    public Keyframe[]? curve;

    public static MinMaxValue Constant(float value) => new() { mode = ValueMode.Constant, constant = value };

    public static MinMaxValue Between(float min, float max) =>
        new() { mode = ValueMode.RandomBetweenTwoConstants, constantMin = min, constantMax = max, constant = min };

    public static MinMaxValue OverDuration(params Keyframe[] keys)
    {
        keys = [.. keys];
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        return new() { mode = ValueMode.Curve, curve = keys, constant = keys.Length > 0 ? keys[0].Value : 0 };
    }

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
        return i == keys.Length - 1 ? keys[i].Value : keys[i].Value + (keys[i + 1].Value - keys[i].Value) * f;
    }
}

public enum ColorMode { Color, RandomBetweenTwoColors, Gradient }

/// <summary>A colour key of a gradient.</summary>
public readonly record struct GradientKey(float Time, Color Color) : ITimedKey;

/// <summary>A colour that is one colour, random between two, or a gradient over the system's duration (0..1).</summary>
public struct MinMaxColor
{
    public ColorMode mode;
    public Color color;
    public Color colorMin;
    public Color colorMax;
    public GradientKey[]? gradient;

    public static MinMaxColor Solid(Color c) => new() { mode = ColorMode.Color, color = c };

    public static MinMaxColor Between(Color a, Color b) =>
        new() { mode = ColorMode.RandomBetweenTwoColors, colorMin = a, colorMax = b, color = a };

    public static MinMaxColor OverDuration(params GradientKey[] keys)
    {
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
        int i = TimedKeys.Locate(keys, t, out float f);
        return i == keys.Length - 1 ? keys[i].Color : Color.Lerp(keys[i].Color, keys[i + 1].Color, f);
    }
}

/// <summary>A number of particles emitted at once, <see cref="cycles"/> times, <see cref="interval"/> seconds apart.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 30;
    public int cycles = 1;
    public float interval = 0.01f;
}

public enum ParticleShape { Cone, Sphere }
