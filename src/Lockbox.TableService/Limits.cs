namespace Lockbox.TableService;

/// <summary>Bounds on what one request may ask; beyond them the answer is 400 with a JSON error.</summary>
public sealed class Limits
{
    public int MaxNameLength { get; init; } = 64;
    public int MaxValueLength { get; init; } = 4096;
    public int MaxPairs { get; init; } = 32;
    public int MaxRows { get; init; } = 100;
}
