namespace Lockbox.Platform.Hosting;

/// <summary>How long each frame of a host's loop lasted, in seconds of real time.</summary>
public interface IFrameClock
{
    /// <summary>The length of the frame about to run.</summary>
    float NextDelta();
}
