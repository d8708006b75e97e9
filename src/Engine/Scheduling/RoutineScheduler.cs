/*
 * Steps iterator-based routines forward across frames and keeps track of what each one is waiting
 * for. Start runs a body through Advance, which keeps stepping it until it yields a wait and then
 * files it in _waiting or _endOfFrame. ResumeDue and ResumeEndOfFrame take routines out of those
 * lists into the shared _resumeBuffer and pass them back to Advance, which files them again or
 * lets them end. IsRunning is the stop signal throughout: the stop methods clear it, and the
 * passes and Advance check it before going on.
 */
using System.Collections;
using System.Reflection;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Timing;

namespace CityPatrol.Engine.Scheduling;

/// <summary>
/// Runs resumable routines. A routine started during a frame runs to its first wait at once; it resumes in
/// the routine pass after <see cref="Component.Update"/>, or after drawing for end-of-frame waits.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly GameTime _time;
    /// <summary>
    /// Kept in the order the waits began, which ResumeDue relies on to break ties.
    /// </summary>
    private readonly List<Routine> _waiting = [];
    private readonly List<Routine> _endOfFrame = [];
    /// <summary>
    /// Holds the routines taken out by the current pass. While here they may be in neither list, so
    /// stopping one works through its IsRunning flag. Both passes share the buffer, so one must not
    /// run inside the other.
    /// </summary>
    private readonly List<Routine> _resumeBuffer = [];
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = [];

    internal RoutineScheduler(GameRuntime runtime)
    {
        _runtime = runtime;
        _time = runtime.Time;
    }

    /// <summary>Routines alive right now (for diagnostics and tests).</summary>
    public int Count => _waiting.Count + _endOfFrame.Count;

    public Routine Start(Component owner, IEnumerator body) => Start(owner, body, null);

    /// <summary>
    /// Returns null when no method matches or the method itself returns null. An inactive owner
    /// still yields a Routine, but one that is already stopped.
    /// </summary>
    public Routine? StartByName(Component owner, string methodName, object? argument)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            _runtime.Log.Error($"Routine '{methodName}' not found on {owner}.");
            return null;
        }

        var parameters = method.GetParameters();
        // A method without parameters is called without the argument, which is dropped silently; a
        // method with one parameter receives it even when null.
        object?[]? args = parameters.Length == 0 ? null : [argument];
        var body = (IEnumerator?)method.Invoke(owner, args);
        return body is null ? null : Start(owner, body, methodName);
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning)
        {
            return;
        }

        // The flag comes down as well as the list entries, because a routine that is being
        // advanced or sits in _resumeBuffer may be in neither list.
        routine.IsRunning = false;
        _waiting.Remove(routine);
        _endOfFrame.Remove(routine);
    }

    public void StopByName(Component owner, string methodName)
    {
        // Routines started from an IEnumerator have a null MethodName, so a name does not match
        // them.
        StopWhere((owner, methodName), static (r, s) => ReferenceEquals(r.Owner, s.owner) && r.MethodName == s.methodName);
    }

    public void StopAll(Component owner) => StopWhere(owner, static (r, o) => ReferenceEquals(r.Owner, o));

    // Static matches with their state passed in: objects switched off during play (a popup closing) allocate nothing.
    internal void StopAllOf(GameObject gameObject) => StopWhere(gameObject, static (r, go) => ReferenceEquals(r.Owner.GameObject, go));

    internal void Clear()
    {
        // Handles can outlive the lists, and a routine waiting on one of these reads IsRunning to
        // learn that it ended.
        foreach (var r in _waiting)
        {
            r.IsRunning = false;
        }

        foreach (var r in _endOfFrame)
        {
            r.IsRunning = false;
        }

        _waiting.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>Resumes every routine whose wait is over (next frame, game or real seconds, conditions).</summary>
    internal void ResumeDue()
    {
        // Split the waiting list in place into the ones still waiting and the ones due now.
        _resumeBuffer.Clear();
        // Survivors slide down over the gaps: with A, B, C waiting and only B due, C moves to slot
        // 1 and the last slot is trimmed. This finishes before anything is advanced, since Advance
        // appends new waits to the same list; those are then left for the next pass.
        var keep = 0;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var r = _waiting[i];
            if (IsDue(r))
            {
                _resumeBuffer.Add(r);
            }
            else
            {
                _waiting[keep++] = r;
            }
        }

        _waiting.RemoveRange(keep, _waiting.Count - keep);
        SortByDueTime(_resumeBuffer);
        for (var i = 0; i < _resumeBuffer.Count; i++)
        {
            var r = _resumeBuffer[i];
            // A routine resumed earlier in this pass may have stopped this one, or its wait
            // condition may have thrown.
            if (r.IsRunning)
            {
                Advance(r);
            }
        }

        _resumeBuffer.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        _resumeBuffer.Clear();
        _resumeBuffer.AddRange(_endOfFrame);
        // Emptied before resuming, so a routine that yields another end-of-frame wait is filed for
        // the next call instead of running again in this one.
        _endOfFrame.Clear();
        foreach (var r in _resumeBuffer)
        {
            if (r.IsRunning)
            {
                Advance(r);
            }
        }

        _resumeBuffer.Clear();
    }

    private Routine Start(Component owner, IEnumerator body, string? methodName)
    {
        var routine = new Routine(owner, body, methodName);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            // The caller gets a stopped handle, not null, so a routine that yields it simply goes
            // on at the next ResumeDue.
            _runtime.Log.Error($"Routine could not start: '{owner.GameObject.Name}' is inactive.");
            routine.IsRunning = false;
            return routine;
        }

        // The body runs inside this call up to its first wait, so the routine may already have
        // ended when the handle is returned.
        Advance(routine);
        return routine;
    }

    // Timed waits that came due in the same frame resume in the order they fell due, ties (and the
    // untimed waits, due "now") in the order they began waiting; otherwise a long frame would let a wait
    // begun earlier but due later act before one due earlier. Insertion sort: stable, allocation-free,
    // and linear on the usual already-ordered handful.
    private void SortByDueTime(List<Routine> due)
    {
        for (var i = 1; i < due.Count; i++)
        {
            var r = due[i];
            var lateness = Lateness(r);
            var j = i - 1;
            // The latest goes first: at game time 10, a wake time of 9.5 is 0.5 late and passes
            // one of 9.8, which is 0.2 late. The strict comparison leaves equal lateness in
            // waiting order.
            while (j >= 0 && Lateness(due[j]) < lateness)
            {
                due[j + 1] = due[j];
                j--;
            }

            due[j + 1] = r;
        }
    }

    // How long ago the wait ran out, on its own clock; 0 for waits that are not timed.
    private double Lateness(Routine r) => r.WaitKind switch
    {
        RoutineWaitKind.GameTime => _time.TotalTime - r.WakeAt,
        RoutineWaitKind.RealTime => _time.UnscaledTotalTime - r.WakeAt,
        _ => 0,
    };

    /// <summary>
    /// A condition that throws also counts as due, which gets its routine out of the waiting list.
    /// </summary>
    private bool IsDue(Routine r) => r.WaitKind switch
    {
        RoutineWaitKind.NextFrame => true,
        RoutineWaitKind.GameTime => _time.TotalTime >= r.WakeAt,
        RoutineWaitKind.RealTime => _time.UnscaledTotalTime >= r.WakeAt,
        RoutineWaitKind.Condition => !SafeKeepWaiting(r),
        _ => false,
    };

    private bool SafeKeepWaiting(Routine r)
    {
        try
        {
            return r.Condition!.KeepWaiting;
        }
        catch (Exception ex)
        {
            _runtime.ReportException(ex, r.Owner, "routine wait");
            // Ended here and reported as no longer waiting, the routine moves to the resume
            // buffer, where ResumeDue skips it.
            r.IsRunning = false;
            return false;
        }
    }

    // Runs the routine until its next wait, then files it under that wait.
    private void Advance(Routine r)
    {
        // Loops without giving up the frame when a nested iterator starts or ends, so the parent
        // continues in the same call as soon as its child finishes.
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex, r.Owner, "routine");
                // An exception in a nested iterator ends the whole routine; the iterators that
                // yielded it are not resumed.
                r.IsRunning = false;
                return;
            }

            // The body may have stopped its own routine during MoveNext. Filing it now would put a
            // stopped routine back in a list.
            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }

                continue;
            }

            // Case order matters: the real-time guard must precede the plain SecondsWait case, and
            // an object that is both an IEnumerator and an IWaitCondition is run as nested.
            switch (top.Current)
            {
                case null:
                case NextFrameWait:
                    File(r, RoutineWaitKind.NextFrame, 0);
                    return;
                case EndOfFrameWait:
                    r.WaitKind = RoutineWaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case SecondsWait seconds when seconds.RealTime:
                    File(r, RoutineWaitKind.RealTime, _time.UnscaledTotalTime + seconds.Duration);
                    return;
                case SecondsWait seconds:
                    // Two seconds yielded at game time 5 give a wake time of 7. A zero or negative
                    // duration still waits for the next ResumeDue.
                    File(r, RoutineWaitKind.GameTime, _time.TotalTime + seconds.Duration);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case IWaitCondition condition:
                    // First checked by the next ResumeDue, so a condition that is already met does
                    // not continue at once.
                    r.Condition = condition;
                    File(r, RoutineWaitKind.Condition, 0);
                    return;
                default:
                    // Any other yielded value, such as a number, acts like a yielded null.
                    File(r, RoutineWaitKind.NextFrame, 0);
                    return;
            }
        }
    }

    private void File(Routine r, RoutineWaitKind kind, double wakeAt)
    {
        r.WaitKind = kind;
        r.WakeAt = wakeAt;
        _waiting.Add(r);
    }

    private void StopWhere<TState>(TState state, Func<Routine, TState, bool> match)
    {
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (match(_waiting[i], state))
            {
                _waiting[i].IsRunning = false;
                _waiting.RemoveAt(i);
            }
        }

        for (var i = _endOfFrame.Count - 1; i >= 0; i--)
        {
            if (match(_endOfFrame[i], state))
            {
                _endOfFrame[i].IsRunning = false;
                _endOfFrame.RemoveAt(i);
            }
        }

        // Only flagged, not removed, because a pass may be iterating over this buffer.
        foreach (var r in _resumeBuffer)
        {
            if (match(r, state))
            {
                r.IsRunning = false;
            }
        }
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var cached))
        {
            return cached;
        }

        MethodInfo? found = null;
        // Each level is searched for its own declared methods, from the derived type up, so a base
        // class's private methods are found and a derived match wins.
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                {
                    found = m;
                    break;
                }
            }
        }

        // A miss is stored as null too, so repeated failed lookups skip the reflection walk.
        _methods[(type, name)] = found;
        return found;
    }
}
