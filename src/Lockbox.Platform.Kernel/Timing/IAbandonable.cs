using System.Collections;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Timing;

/// <summary>A wait whose work is dropped when the routine waiting on it stops (a web request of a deactivated object).</summary>
public interface IAbandonable
{
    void Abandon();
}
