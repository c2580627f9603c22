/*
 * Steps coroutines held in one list. Starting one runs it at once up to its first yield, and
 * Schedule turns the yielded value into a wait recorded on the coroutine. The phase methods then
 * walk the list by index and step the routines whose wait is met. Ended or stopped routines are
 * only marked, and Compact takes them out once a walk is over, so no index shifts while routine
 * code starts or stops others.
 */
namespace Pitlane.Engine.Timing;

using System.Collections;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;

/// <summary>Runs a scene's routines between frames. Scaled waits follow game time; frame and end-of-frame waits do not.</summary>
internal sealed class CoroutineScheduler
{
    /// <summary>Routines without a handle kept ready from the start, so the first busy moment of a scene (a field of cars shifting at once) allocates nothing.</summary>
    private const int SpareAtStart = 16;

    private readonly List<Coroutine> _running = new(64);
    private readonly Stack<Coroutine> _spare = new(SpareAtStart);
    /// <summary>
    /// Set whenever a routine is marked finished, so a phase in which none ended skips the second
    /// walk.
    /// </summary>
    private bool _needsCompact;

    public CoroutineScheduler()
    {
        for (int i = 0; i < SpareAtStart; i++) _spare.Push(new Coroutine());
    }

    /// <summary>
    /// Includes finished routines until the next phase compacts the list.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll from inside the routine's own body finds it.
        // A body that ends without yielding comes back already finished.
        _running.Add(c);
        Step(c);
        return c;
    }

    /// <summary>Like <see cref="Start"/> but hands out no handle, so its bookkeeping is reused once it ends.</summary>
    public void StartWithoutHandle(Behaviour owner, IEnumerator routine)
    {
        Coroutine c;
        // A coroutine made because the pool ran dry is reusable too, so the pool can grow past
        // SpareAtStart.
        if (_spare.Count > 0)
        {
            c = _spare.Pop();
            c.Restart(owner, routine);
        }
        else c = new Coroutine(owner, routine) { reusable = true };
        _running.Add(c);
        Step(c);
    }

    public void Stop(Coroutine? c)
    {
        if (c == null || c.isFinished) return;
        c.isFinished = true;
        _needsCompact = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            // The cast to object compares references, whatever == may mean for a Behaviour.
            if (_running[i].owner == (object)owner && !_running[i].isFinished)
            {
                _running[i].isFinished = true;
                _needsCompact = true;
            }
        }
    }

    public void Clear() => _running.Clear();

    /// <summary>After Update: resume routines waiting for a frame, for time or for a condition.</summary>
    public void RunFramePhase()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            // A routine that yields null in frame 10 gets earliestFrame 11, so this phase skips it
            // in frame 10 even if it was started just before or during the walk.
            if (c.isFinished || frame < c.earliestFrame) continue;
            // A missing condition or awaited routine counts as met, so the routine goes on instead
            // of waiting forever. End-of-frame and fixed waits fall to the last arm and are left
            // to RunPhase.
            bool due = c.wait switch
            {
                Coroutine.Wait.Frame => true,
                Coroutine.Wait.Seconds => Time.time >= c.resumeAt,
                Coroutine.Wait.Realtime => Time.unscaledTime >= c.resumeAt,
                Coroutine.Wait.Until => c.condition is null || c.condition(),
                Coroutine.Wait.While => c.condition is null || !c.condition(),
                Coroutine.Wait.Routine => c.awaited is null || c.awaited.isFinished,
                _ => false,
            };
            if (due) Step(c);
        }
        Compact();
    }

    public void RunEndOfFramePhase() => RunPhase(Coroutine.Wait.EndOfFrame);

    public void RunFixedPhase() => RunPhase(Coroutine.Wait.Fixed);

    private void RunPhase(Coroutine.Wait kind)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            // earliestFrame is not consulted, so a routine that asks for the end of the frame
            // during frame 10 resumes at the end of frame 10.
            if (!c.isFinished && c.wait == kind) Step(c);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            // Survivors slide down in order: with A, finished B, C, the last moves to index 1,
            // kept ends at 2 and one entry is cut off the tail.
            if (!c.isFinished) { _running[kept++] = c; continue; }
            if (c.reusable)
            {
                // Pooled here and not in Finish, because until now the list still holds it; reused
                // earlier, it would be listed twice and stepped twice.
                c.Release();
                _spare.Push(c);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _needsCompact = false;
    }

    private void Step(Coroutine c)
    {
        while (true)
        {
            if (c.isFinished) return;
            // Checked before each resume, so a routine whose owner is destroyed ends without
            // running any more of its body.
            if (c.owner is null || c.owner.destroyed) { Finish(c); return; }
            var top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole stack, enclosing routines included, while the other
                // coroutines carry on.
                Log.Exception(e);
                Finish(c);
                return;
            }
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { Finish(c); return; }
                continue; // the enclosing routine goes on at once
            }
            // The body may have stopped its own coroutine before yielding; what it yielded is then
            // ignored.
            if (c.isFinished) return;
            if (Schedule(c, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it goes on at once (a nested routine).</summary>
    private static bool Schedule(Coroutine c, object? yielded)
    {
        // Even a wait of zero seconds therefore lasts until the next frame.
        c.earliestFrame = Time.frameCount + 1;
        switch (yielded)
        {
            case null:
                c.wait = Coroutine.Wait.Frame;
                return true;
            case WaitForSeconds w:
                c.wait = Coroutine.Wait.Seconds;
                c.resumeAt = Time.time + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                c.wait = Coroutine.Wait.Realtime;
                c.resumeAt = Time.unscaledTime + r.seconds;
                return true;
            case WaitForEndOfFrame:
                c.wait = Coroutine.Wait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                c.wait = Coroutine.Wait.Fixed;
                return true;
            case WaitUntil u:
                c.wait = Coroutine.Wait.Until;
                c.condition = u.condition;
                return true;
            case WaitWhile ww:
                c.wait = Coroutine.Wait.While;
                c.condition = ww.condition;
                return true;
            case Coroutine other:
                c.wait = Coroutine.Wait.Routine;
                c.awaited = other;
                // Lets the waiter go on in the same frame: if the awaited routine stands earlier
                // in the list and ends during the walk, the waiter is stepped later in that walk.
                c.earliestFrame = Time.frameCount;
                return true;
            case AsyncOperation op:
                c.wait = Coroutine.Wait.Until;
                c.condition = Done(op);
                return true;
            case IEnumerator nested:
                // Step's loop finds the nested routine on top of the stack and runs it straight
                // away; the outer one resumes when it is popped.
                c.stack.Push(nested);
                return false;
            default:
                c.wait = Coroutine.Wait.Frame;
                return true;
        }
    }

    // Its own method: a lambda in the switch would make every yield allocate the captured variable's closure.
    private static Func<bool> Done(AsyncOperation op) => () => op.isDone;

    private void Finish(Coroutine c)
    {
        c.isFinished = true;
        _needsCompact = true;
    }
}
