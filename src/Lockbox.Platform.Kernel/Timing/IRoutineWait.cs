using System.Collections;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Timing;

/// <summary>What a routine may yield to wait for something other than the next frame.</summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}
