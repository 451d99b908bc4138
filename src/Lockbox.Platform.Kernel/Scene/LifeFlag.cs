namespace Lockbox.Platform.Scene;

/// <summary>
/// Whether a scene object or component has been destroyed, as a small shared object so that hot paths (event
/// lists) test one field whatever the target's kind.
/// </summary>
internal sealed class LifeFlag
{
    public bool Destroyed;
}
