/*
 * Keeps started routines in one list and drives them from frame to frame. Start runs a body to its
 * first yield, and ResumeReady later steps those whose frame has come and whose wait is done. Both
 * go through Step, which ends a routine when its body completes, throws or has lost its active
 * owner. StopFor only marks entries finished; ResumeReady removes them after its loop.
 */
using System.Collections;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Timing;

/// <summary>Routines that run across frames. Each resumes once per frame (after scheduled calls) when it is ready.</summary>
public sealed class Routines
{
    private readonly List<Routine> _running = new();
    private readonly GameTime _time;
    private readonly Action<Component, Exception> _fault;

    internal Routines(GameTime time, Action<Component, Exception> fault)
    {
        _time = time;
        _fault = fault;
    }

    public int Count => _running.Count;

    /// <summary>Starts a routine and runs it at once up to its first yield.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy) { r.Finished = true; return r; }
        _running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Stops every routine of components on <paramref name="obj"/> and its descendants.</summary>
    internal void StopFor(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.SceneObject.IsDescendantOf(obj)) _running[i].Finish();
    }

    internal void StopFor(Component c)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == c) _running[i].Finish();
    }

    internal void ResumeReady()
    {
        long frame = _time.FrameCount;
        // Taken before the loop because a stepped body may call Start and append to the list; the
        // newcomer has already had its first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Finished || r.ResumeFrame > frame) continue;
            if (r.Waiting is { IsDone: false }) continue;
            Step(r);
        }
        _running.RemoveAll(static r => r.Finished);
    }

    internal void Clear()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].Finish();
        _running.Clear();
    }

    private void Step(Routine r)
    {
        try
        {
            if (!Ref.Exists(r.Owner) || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Finish();
                return;
            }
            if (!r.Body.MoveNext())
            {
                r.Finished = true;
                return;
            }
            // A yielded value that is no IRoutineWait, null included, leaves Waiting null, so only
            // the frame number holds the routine back: a yield in frame 10 resumes in frame 11 at
            // the earliest.
            r.Waiting = r.Body.Current as IRoutineWait;
            r.ResumeFrame = _time.FrameCount + 1;
        }
        catch (Exception e)
        {
            r.Finished = true;
            _fault(r.Owner, e);
        }
    }
}
