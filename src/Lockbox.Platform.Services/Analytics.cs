namespace Lockbox.Platform.Services;

/// <summary>
/// The analytics service the scenes initialise once per scene. It only counts: the game sends nothing anywhere.
/// </summary>
public sealed class Analytics
{
    public int InitializeCount { get; private set; }

    public void Initialize() => InitializeCount++;
}
