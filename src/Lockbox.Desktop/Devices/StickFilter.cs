namespace Lockbox.Desktop.Devices;

/// <summary>
/// Shapes raw gamepad axis readings: a dead zone around rest reads 0, and the range beyond it is stretched so a
/// full push reads exactly 1 or -1 (sticks rarely reach their end exactly, and the game tests for ±1).
/// </summary>
public static class StickFilter
{
    public const float DeadZone = 0.15f;
    public const float FullPush = 0.95f;

    public static float Stick(float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        float a = MathF.Abs(raw);
        if (a <= DeadZone) return 0f;
        if (a >= FullPush) return MathF.Sign(raw);
        return MathF.Sign(raw) * (a - DeadZone) / (FullPush - DeadZone);
    }

    /// <summary>A trigger as raylib reports it (-1 released .. 1 pulled; 0 for a pad that never moved it) as 0..1.</summary>
    public static float Trigger(float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        float v = (raw + 1f) * 0.5f;
        if (v <= DeadZone * 0.5f) return 0f;
        if (v >= FullPush) return 1f;
        return (v - DeadZone * 0.5f) / (FullPush - DeadZone * 0.5f);
    }
}
