namespace Lockbox.Platform.Animation;

/// <summary>Something keyed in time; <see cref="TimedKeys.Locate"/> finds where a time falls between keys.</summary>
public interface ITimedKey
{
    float Time { get; }
}
