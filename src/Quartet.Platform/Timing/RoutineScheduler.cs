/*
 * Runs coroutine bodies and timed calls from one list against the game clock. Starting a routine
 * adds it and runs its body to the first yield at once, while a call waits for Tick. Tick stops
 * entries whose owner no longer lets them run and passes due ones to Resume or RunCall. Resume
 * turns the yielded object into the next wait and wakes a waiting routine when a body ends.
 * Stopping only sets IsDone; Tick drops such entries after its pass.
 */
using System.Collections;
using Quartet.Platform.Logging;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Timing;

/// <summary>Advances timed routines, delayed calls and repeating calls between frame steps, on the game clock.</summary>
internal sealed class RoutineScheduler(GameClock clock, ILog log)
{
    // Float steps summed in a double drift by a hair; a wait that is due within this is due.
    private const double Epsilon = 1e-5;

    private readonly List<Routine> _active = new();

    /// <summary>
    /// Includes entries already done until the next Tick removes them.
    /// </summary>
    public int Count => _active.Count;

    public Routine StartRoutine(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, name, RoutineKind.Routine)
        {
            Body = body,
            OwnerDeactivations = owner.SceneObject.DeactivationCount,
        };
        // Added before its first step, so StopWhere and Any can find it from inside the body; it
        // may already be done on return.
        _active.Add(routine);
        Resume(routine);
        return routine;
    }

    public Routine StartCall(Component owner, string name, Action call, float delay, float interval, RoutineKind kind)
    {
        var routine = new Routine(owner, name, kind)
        {
            Call = call,
            Interval = interval,
            ResumeAtGameTime = clock.Time + Math.Max(0f, delay),
        };
        _active.Add(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        // Follows the nested chain inwards only: a routine waiting for the stopped one is not
        // stopped and goes on once IsDue sees IsDone.
        for (Routine? r = routine; r is not null && !r.IsDone; r = r.Nested)
        {
            r.IsDone = true;
        }
    }

    public void StopWhere(Component owner, string? name, RoutineKind? kind)
    {
        foreach (Routine r in _active)
        {
            if (r.Owner == owner && (name is null || r.Name == name) && (kind is null || r.Kind == kind))
            {
                Stop(r);
            }
        }
    }

    public bool Any(Component owner, string? name, RoutineKind kind)
    {
        foreach (Routine r in _active)
        {
            if (!r.IsDone && r.Owner == owner && r.Kind == kind && (name is null || r.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Routines stop with their object's deactivation; every kind stops with its destruction.</summary>
    public void Tick()
    {
        // Entries added during the pass lie beyond this count and wait for the next Tick.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _active[i];
            if (r.IsDone)
            {
                continue;
            }

            if (!MayRun(r))
            {
                Stop(r);
                continue;
            }

            if (!IsDue(r))
            {
                continue;
            }

            if (r.Kind == RoutineKind.Routine)
            {
                Resume(r);
            }
            else
            {
                RunCall(r);
            }
        }

        _active.RemoveAll(static r => r.IsDone);
    }

    private static bool MayRun(Routine r)
    {
        Component owner = r.Owner;
        // Calls keep running on an inactive object. The count also catches an object switched off
        // and on between two ticks: started at 2, now 3, the routine stops.
        return !owner.IsDestroyed
            && (r.Kind != RoutineKind.Routine || (owner.SceneObject.ActiveInHierarchy && owner.SceneObject.DeactivationCount == r.OwnerDeactivations));
    }

    private bool IsDue(Routine r)
    {
        // Unset times are negative infinity and so pass.
        if (clock.FrameCount < r.ResumeFrame || clock.Time + Epsilon < r.ResumeAtGameTime || clock.UnscaledTime + Epsilon < r.ResumeAtRealTime)
        {
            return false;
        }

        if (r.ResumeAfter is { IsDone: false })
        {
            return false;
        }

        return r.ResumeWhen is null || r.ResumeWhen();
    }

    private void RunCall(Routine r)
    {
        if (r.Kind == RoutineKind.DelayedCall)
        {
            // Set before the call, so Any no longer reports it while the callback runs.
            r.IsDone = true;
        }
        else
        {
            // Counts from the due time, so lateness does not add up: due at 1.0 with interval 0.5
            // but run at 1.01, it is next due at 1.5.
            r.ResumeAtGameTime = r.Interval > 0f ? r.ResumeAtGameTime + r.Interval : clock.Time;
            r.ResumeFrame = clock.FrameCount + 1;
        }

        try
        {
            r.Call!();
        }
        catch (Exception e)
        {
            log.Error($"{r.Owner.GetType().Name}.{r.Name} failed: {e}");
            r.IsDone = true;
        }
    }

    private void Resume(Routine r)
    {
        IEnumerator body = r.Body!;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            log.Error($"routine {r.Name ?? body.GetType().Name} of {r.Owner.GetType().Name} failed: {e}");
            more = false;
        }

        if (!more)
        {
            r.IsDone = true;
            WakeWaiter(r);
            return;
        }

        r.ResumeAtGameTime = double.NegativeInfinity;
        r.ResumeAtRealTime = double.NegativeInfinity;
        r.ResumeWhen = null;
        r.ResumeAfter = null;
        // Stops a second step in this frame when a woken routine comes later in Tick's pass; for a
        // yielded null it is the whole wait.
        r.ResumeFrame = clock.FrameCount + 1;
        switch (body.Current)
        {
            case WaitForSeconds w:
                r.ResumeAtGameTime = clock.Time + w.Seconds;
                break;
            case WaitForRealSeconds w:
                r.ResumeAtRealTime = clock.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                r.ResumeWhen = w.Condition;
                break;
            case Routine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                r.Nested = StartRoutine(r.Owner, nested, null);
                WaitFor(r, r.Nested);
                break;
        }
    }

    private static void WaitFor(Routine waiter, Routine other)
    {
        waiter.ResumeAfter = other;
        // One that ended within its start wakes nobody, so the waiter resumes next frame. A later
        // waiter replaces an earlier one, which then resumes through IsDue.
        if (!other.IsDone)
        {
            other.Waiter = waiter;
        }
    }

    // The outer routine goes on in the frame its nested one ends, not one frame later.
    private void WakeWaiter(Routine ended)
    {
        Routine? waiter = ended.Waiter;
        ended.Waiter = null;
        // Resume is called here without Tick's checks, so they are repeated for the waiter.
        if (waiter is not null && !waiter.IsDone && waiter.ResumeAfter == ended && MayRun(waiter))
        {
            Resume(waiter);
        }
    }
}
