/*
 * Keeps routines in start order and moves each one on when its wait is over. Start runs a body to
 * its first yield through Step, which records the wait on the routine by way of SetWait.
 * ResumeUpdates later checks that wait with IsReady and calls Step again, while ResumeEndOfFrame
 * picks only end-of-frame waits. Both walks share the pass counter and the list, where finished
 * entries keep their slots until Compact runs after the loop.
 */
using System.Collections;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>Runs the routines of all script components: after updates, and at the end of the frame for end-of-frame waits.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine?> active = [];
    /// <summary>
    /// Number of the latest walk, which Step stamps on a yielding routine so that the same walk
    /// does not step it twice.
    /// </summary>
    private int pass;
    private bool hasHoles;

    /// <summary>
    /// Counts slots, so a finished routine is included until Compact removes it.
    /// </summary>
    public int Count => active.Count;

    /// <summary>Starts a routine and runs it up to its first yield.</summary>
    public Routine Start(ScriptBehaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        active.Add(routine);
        Step(routine);
        // Already done if the body threw or ended without yielding a wait.
        return routine;
    }

    public void ResumeUpdates()
    {
        var current = ++pass;
        var frame = Time.frameCount;
        // Routines started by a resumed body land past this count; Start has already run them to
        // their first yield.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = active[i];
            if (routine is null)
            {
                continue;
            }
            if (routine.isDone)
            {
                // Blanked rather than removed, so the indexes of this walk stay valid.
                active[i] = null;
                hasHoles = true;
                continue;
            }
            // A wait that is already over, such as zero seconds, still lasts until the next frame.
            if (routine.YieldFrame < frame && routine.YieldPass != current && IsReady(routine))
            {
                Step(routine);
            }
        }
        Compact();
    }

    public void ResumeEndOfFrame()
    {
        var current = ++pass;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = active[i];
            // The pass is compared, not the frame: a routine that yields in update pass 7 resumes
            // in end-of-frame pass 8 of the same frame, but one that yields again in pass 8 waits
            // for a later walk.
            if (routine is not null && !routine.isDone && routine.Kind == Routine.WaitKind.EndOfFrame && routine.YieldPass != current)
            {
                Step(routine);
            }
        }
        Compact();
    }

    public void Clear()
    {
        active.Clear();
        hasHoles = false;
    }

    private static bool IsReady(Routine routine)
    {
        switch (routine.Kind)
        {
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.GameTime:
                return Time.timeAsDouble >= routine.ResumeAt;
            case Routine.WaitKind.RealTime:
                return Time.realtimeSinceStartupAsDouble >= routine.ResumeAt;
            case Routine.WaitKind.Operation:
                return ((AsyncOperation)routine.WaitTarget!).isDone;
            case Routine.WaitKind.Routine:
                // A stopped or failed target counts as done too. If the target sits earlier in the
                // list and ends in this walk, the waiter resumes in the same walk.
                return ((Routine)routine.WaitTarget!).isDone;
            case Routine.WaitKind.Custom:
                try
                {
                    return !((IRoutineWait)routine.WaitTarget!).KeepWaiting;
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                    routine.Finish();
                    return false;
                }
            default:
                // End-of-frame waits come here, since only ResumeEndOfFrame resumes them.
                return false;
        }
    }

    private void Step(Routine routine)
    {
        while (true)
        {
            var top = routine.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                routine.Finish();
                return;
            }
            // The body may have stopped its own routine; Finish has then emptied the stack, so Pop
            // must not run.
            if (routine.isDone)
            {
                return;
            }
            if (!moved)
            {
                if (routine.Pop())
                {
                    // The outer iterator continues at once, without losing a frame.
                    continue;
                }
                routine.Finish();
                return;
            }
            if (top.Current is IEnumerator nested)
            {
                routine.Push(nested);
                continue;
            }
            SetWait(routine, top.Current);
            routine.YieldFrame = Time.frameCount;
            routine.YieldPass = pass;
            return;
        }
    }

    private static void SetWait(Routine routine, object? yielded)
    {
        routine.WaitTarget = null;
        switch (yielded)
        {
            case WaitForSeconds wait:
                routine.Kind = Routine.WaitKind.GameTime;
                routine.ResumeAt = Time.timeAsDouble + wait.Seconds;
                break;
            case WaitForSecondsRealtime wait:
                routine.Kind = Routine.WaitKind.RealTime;
                routine.ResumeAt = Time.realtimeSinceStartupAsDouble + wait.Seconds;
                break;
            case WaitForEndOfFrame:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case AsyncOperation operation:
                routine.Kind = Routine.WaitKind.Operation;
                routine.WaitTarget = operation;
                break;
            // A routine that yields itself would never see itself done, so it falls through to a
            // one-frame wait.
            case Routine other when other != routine:
                routine.Kind = Routine.WaitKind.Routine;
                routine.WaitTarget = other;
                break;
            case IRoutineWait custom:
                routine.Kind = Routine.WaitKind.Custom;
                routine.WaitTarget = custom;
                break;
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        if (hasHoles)
        {
            // Also drops routines that ended during the walk and were not blanked.
            active.RemoveAll(routine => routine is null || routine.isDone);
            hasHoles = false;
        }
    }
}
