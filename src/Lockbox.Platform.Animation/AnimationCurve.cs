namespace Lockbox.Platform.Animation;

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
