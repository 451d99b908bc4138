namespace Lockbox.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation { Linear, Step, Smooth }

/// <summary>One key of a curve: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value) : ITimedKey;

/// <summary>Something keyed in time; <see cref="TimedKeys.Locate"/> finds where a time falls between keys.</summary>
public interface ITimedKey
{
    float Time { get; }
}

public static class TimedKeys
{
    /// <summary>
    /// The key at or before <paramref name="time"/> and how far (0..1) it is towards the next one. Before the first key
    /// that is key 0 at 0; after the last, the last key at 0. <paramref name="keys"/> must be sorted and non-empty.
    /// </summary>
    public static int Locate<T>(T[] keys, float time, out float fraction) where T : ITimedKey
    {
        fraction = 0;
        if (time <= keys[0].Time) return 0;
        if (time >= keys[^1].Time) return keys.Length - 1;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        float span = keys[hi].Time - keys[lo].Time;
        fraction = span <= 0 ? 1 : (time - keys[lo].Time) / span;
        return lo;
    }
}

/// <summary>A property of one object of the animated tree, keyed over time.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, string component, string property, Keyframe[] keys,
                          CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        Path = path ?? "";
        Component = component ?? "";
        Property = property;
        Keys = keys;
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
        Interpolation = interpolation;
    }

    /// <summary>Relative path from the animator's object ("" = the object itself, "Camera/Lens" = a descendant).</summary>
    public string Path { get; }

    /// <summary>The component kind that holds the property; "" for the transform and the active flag.</summary>
    public string Component { get; }

    /// <summary>"localPosition.x", "localEulerAngles.y", "localScale.z", "active", "color.a", "fieldOfView", ...</summary>
    public string Property { get; }

    public Keyframe[] Keys { get; }
    public CurveInterpolation Interpolation { get; }

    public float Length => Keys.Length == 0 ? 0 : Keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0;
        int i = TimedKeys.Locate(keys, time, out float t);
        if (i == keys.Length - 1) return keys[i].Value;
        switch (Interpolation)
        {
            case CurveInterpolation.Step: return keys[i].Value;
            case CurveInterpolation.Smooth: t = t * t * (3 - 2 * t); break;
        }
        return keys[i].Value + (keys[i + 1].Value - keys[i].Value) * t;
    }
}

/// <summary>A named set of curves played by a state.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private float? _length;

    public AnimationClip(string name, float? length = null)
    {
        Name = name;
        _length = length;
    }

    public string Name { get; }
    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            // A set length wins even when it is shorter than the curves. Otherwise the longest
            // curve decides, computed anew on each read, so curves added later count; a clip
            // without curves gives 0.
            if (_length is { } l) return l;
            float max = 0;
            foreach (var c in _curves) max = Math.Max(max, c.Length);
            return max;
        }
        set => _length = value;
    }

    public AnimationClip Add(AnimationCurve curve)
    {
        _curves.Add(curve);
        return this;
    }

    /// <summary>Adds a curve through (time, value) pairs: <c>Curve("Lid", "", "localEulerAngles.x", 0, 0, 1, -90)</c>.</summary>
    public AnimationClip Curve(string path, string component, string property, params float[] timeValuePairs)
    {
        if (timeValuePairs.Length % 2 != 0) throw new ArgumentException("keys come in (time, value) pairs", nameof(timeValuePairs));
        var keys = new Keyframe[timeValuePairs.Length / 2];
        // Pair i sits at 2i and 2i + 1: the values 0, 0, 1, -90 make keys (0, 0) and (1, -90).
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(timeValuePairs[2 * i], timeValuePairs[2 * i + 1]);
        return Add(new AnimationCurve(path, component, property, keys));
    }
}
