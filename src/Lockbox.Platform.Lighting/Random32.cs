using System.Numerics;

namespace Lockbox.Platform.Lighting;

/// <summary>A small seeded generator (xorshift) for the bake's samples: one per vertex, so bakes repeat exactly.</summary>
internal struct Random32(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public Vector3 OnSphere()
    {
        float z = Next() * 2 - 1, a = Next() * MathF.Tau, r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector3 InBall() => OnSphere() * MathF.Cbrt(Next());

    /// <summary>A direction in the hemisphere around <paramref name="n"/>, more often near it (cosine-weighted).</summary>
    public Vector3 CosineAround(Vector3 n)
    {
        float r = MathF.Sqrt(Next()), a = Next() * MathF.Tau;
        float x = r * MathF.Cos(a), y = r * MathF.Sin(a), z = MathF.Sqrt(Math.Max(0, 1 - r * r));
        var t = MathF.Abs(n.X) > 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var b1 = Vector3.Normalize(Vector3.Cross(n, t));
        var b2 = Vector3.Cross(n, b1);
        return Vector3.Normalize(b1 * x + b2 * y + n * z);
    }
}
