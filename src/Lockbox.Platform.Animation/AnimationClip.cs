/*
 * Holds the curves a state plays and answers how long they last. Curve builds its keys and hands
 * them to Add, and both return the clip so that calls can be chained. Length is worked out from
 * the curves on each read until a value is set, which then wins even if curves are added later.
 */
namespace Lockbox.Platform.Animation;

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
        // An odd count would leave a time without its value, so it throws before a curve is added;
        // (0, 0, 1, -90) makes two keys.
        if (timeValuePairs.Length % 2 != 0) throw new ArgumentException("keys come in (time, value) pairs", nameof(timeValuePairs));
        var keys = new Keyframe[timeValuePairs.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(timeValuePairs[2 * i], timeValuePairs[2 * i + 1]);
        return Add(new AnimationCurve(path, component, property, keys));
    }
}
