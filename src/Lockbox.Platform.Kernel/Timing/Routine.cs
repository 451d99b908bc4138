/*
 * Holds what one routine carries between frames: its enumerator, the wait it last yielded and the
 * first frame it may resume in. Stopping marks it finished and abandons a wait that supports it.
 */
using System.Collections;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Timing;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal IRoutineWait? Waiting;
    internal long ResumeFrame;
    public bool Finished { get; internal set; }

    public void Stop() => Finish();

    internal void Finish()
    {
        Finished = true;
        if (Waiting is IAbandonable work) work.Abandon();
        Waiting = null;
    }
}
