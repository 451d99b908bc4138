namespace Lockbox.Platform.Animation;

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
