/*
 * Start runs a routine at once up to its first wait. Step advances the body and files the routine
 * by what it yielded: in _waiting, which ResumeAfterUpdate checks, or in _endOfFrame, which
 * ResumeAtEndOfFrame empties. When a body ends, Finish steps the routine waiting on it directly,
 * so a chain of waits can unwind within one pass.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>Steps every routine of the world at its point in the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly World _world;
    /// <summary>
    /// A routine is in this list exactly while its Listed flag is set; finished ones stay until the
    /// next sweep.
    /// </summary>
    private readonly List<Routine> _waiting = new();
    private List<Routine> _endOfFrame = new();

    public RoutineRunner(World world) => _world = world;

    public Routine Start(Behaviour host, IEnumerator body, Routine? parent)
    {
        var r = new Routine(host, body, parent);
        if (host._destroyed || !host.GameObject._activeInHierarchy)
        {
            Log.Warning($"A routine couldn't be started because the object '{host.Name}' is inactive or destroyed.");
            r.IsDone = true;
            return r;
        }
        (host._routines ??= new List<Routine>()).Add(r);
        // The body may run to its end here, so the returned handle can already be done.
        Step(r);
        return r;
    }

    /// <summary>Resumes the routines whose frame, time, wait object or nested routine let them go.</summary>
    public void ResumeAfterUpdate()
    {
        int frame = _world.FrameCount;
        // Routines parked during the pass land beyond this count and are first looked at in the
        // next pass.
        int n = _waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _waiting[i];
            // A routine that yielded in frame 7 is let go here in frame 8 at the earliest, even
            // after a wait of zero seconds.
            if (r.IsDone || r.YieldFrame >= frame) continue;
            // Stopping a routine does not step its waiter, so the Child case is where the waiter
            // notices.
            bool go = r.Wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledSeconds => _world.ScaledTime >= r.Until,
                Routine.WaitKind.RealSeconds => _world.RealTime >= r.Until,
                Routine.WaitKind.Poll => !AskPoll(r),
                Routine.WaitKind.Child => r.Child!.IsDone,
                _ => false,
            };
            if (go) Step(r);
        }
        // Removal waits until the loop is over, as removing inside it would shift the indexes.
        _waiting.RemoveAll(Unlist);
    }

    private static bool Unlist(Routine r)
    {
        if (!r.IsDone && r.Wait != Routine.WaitKind.EndOfFrame) return false;
        r.Listed = false;
        return true;
    }

    public void ResumeAtEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame;
        // A routine that yields WaitForEndOfFrame again goes into this new list, not the batch
        // being enumerated.
        _endOfFrame = new List<Routine>();
        foreach (var r in batch)
        {
            if (!r.IsDone && r.Wait == Routine.WaitKind.EndOfFrame) Step(r);
        }
    }

    private static bool AskPoll(Routine r)
    {
        try { return r.Poll!.KeepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e);
            // A failing poll counts as finished waiting, so the routine goes on instead of failing
            // every frame.
            return false;
        }
    }

    private void Step(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            // An inactive host ends the routine for good; it is not paused until reactivation.
            if (r.Host._destroyed || !r.Host.GameObject._activeInHierarchy)
            {
                r.Stop();
                return;
            }
            // While the body runs its wait is None, so Finish cannot step the same routine again
            // from inside.
            r.Wait = Routine.WaitKind.None;
            bool more;
            try { more = r.Body.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                // A body that throws ends like one that completed, so its waiter still resumes.
                more = false;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                Finish(r);
                return;
            }
            r.YieldFrame = _world.FrameCount;
            switch (r.Body.Current)
            {
                case null:
                    Park(r, Routine.WaitKind.NextFrame);
                    return;
                case WaitForSeconds s:
                    r.Until = _world.ScaledTime + s.Seconds;
                    Park(r, Routine.WaitKind.ScaledSeconds);
                    return;
                case WaitForSecondsRealtime s:
                    r.Until = _world.RealTime + s.Seconds;
                    Park(r, Routine.WaitKind.RealSeconds);
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case CustomYieldInstruction poll:
                    r.Poll = poll;
                    Park(r, Routine.WaitKind.Poll);
                    return;
                case Routine other:
                    // Nothing to wait for, so the body moves on within the same call.
                    if (other.IsDone) continue;
                    r.Child = other;
                    // One waiter is recorded for Finish to step; later ones are let go by
                    // ResumeAfterUpdate once the routine is done.
                    if (other.Waiter is null) other.Waiter = r;
                    Park(r, Routine.WaitKind.Child);
                    return;
                case IEnumerator nested:
                    var child = new Routine(r.Host, nested, r);
                    r.Host._routines?.Add(child);
                    r.Child = child;
                    child.Waiter = r;
                    // Set before the child is stepped, because Finish resumes this routine only if
                    // it finds it waiting on that child.
                    r.Wait = Routine.WaitKind.Child;
                    Step(child);
                    // If this routine still waits on the finished child, the child was stopped
                    // without passing through Finish, so the loop resumes it. Otherwise it has
                    // already advanced, and another step would run it twice.
                    if (child.IsDone)
                    {
                        // A child that ended at once has already resumed this routine from Finish.
                        if (r.Wait == Routine.WaitKind.Child && ReferenceEquals(r.Child, child)) continue;
                        return;
                    }
                    List(r);
                    return;
                default:
                    Park(r, Routine.WaitKind.NextFrame);
                    return;
            }
        }
    }

    private void Park(Routine r, Routine.WaitKind kind)
    {
        r.Wait = kind;
        List(r);
    }

    private void List(Routine r)
    {
        // A routine resumed by ResumeAfterUpdate is still in the list when it parks again; the
        // flag prevents a second entry.
        if (r.Listed) return;
        r.Listed = true;
        _waiting.Add(r);
    }

    private void Finish(Routine r)
    {
        // Set before the waiter is stepped, so yielding this handle again does not make it wait.
        r.IsDone = true;
        r.Host._routines?.Remove(r);
        var waiter = r.Waiter;
        // The waiter may have been stopped or moved on to another wait since it was recorded.
        if (waiter is not null && !waiter.IsDone && waiter.Wait == Routine.WaitKind.Child && ReferenceEquals(waiter.Child, r))
        {
            // A routine waiting on this one goes on at once, within the same pass.
            waiter.Child = null;
            Step(waiter);
        }
    }
}
