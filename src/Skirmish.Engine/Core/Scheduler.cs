/*
 * Runs two kinds of deferred work for behaviours: methods called by name after a delay, and
 * coroutines that advance from one wait to the next. Invoke queues entries that RunInvokes later
 * calls by reflection once they are due. Start runs a routine up to its first wait, and Resume,
 * given a phase, continues the routines whose wait has ended. Cancelling and stopping only set
 * flags, which the running passes check before each call or step; flagged items leave the lists at
 * the end of RunInvokes or Resume.
 */
using System.Collections;
using System.Reflection;

namespace Skirmish.Engine;

/// <summary>Delayed and repeating calls by method name, and the timed routines of behaviours.</summary>
internal sealed class Scheduler
{
    sealed class InvokeEntry
    {
        public Behaviour owner = null!;
        public string method = "";
        public MethodInfo? info;
        public double due;
        /// <summary>
        /// Above zero repeats at that interval, exactly zero repeats with a delay of
        /// deltaTimeForInvoke, and a negative value means a single call.
        /// </summary>
        public float period;
        public bool cancelled;
    }

    readonly Runtime rt;
    readonly List<InvokeEntry> invokes = new();
    readonly List<Coroutine> routines = new();
    readonly List<Coroutine> scratch = new();

    public Scheduler(Runtime rt) { this.rt = rt; }

    /// <summary>
    /// Both counts include cancelled or finished items that have not been purged yet.
    /// </summary>
    public int RoutineCount => routines.Count;
    public int InvokeCount => invokes.Count;

    /// <summary>
    /// The method is looked up here, so a wrong name is logged when scheduling rather than when
    /// due. A negative delay counts as zero, and even then the call waits for a RunInvokes pass.
    /// </summary>
    public void Invoke(Behaviour owner, string method, float delay, float period)
    {
        if (!owner.Alive) return;
        var info = Behaviour.FindMethod(owner.GetType(), method);
        if (info == null) { Log.Write($"Trying to invoke method {owner.GetType().Name}.{method} couldn't be called."); return; }
        invokes.Add(new InvokeEntry
        {
            owner = owner, method = method, info = info,
            due = rt.time + Math.Max(0f, delay),
            period = period,
        });
    }

    /// <summary>
    /// A null method matches all of the owner's entries. Flagging rather than removing also stops
    /// entries already copied into the due list of a running pass.
    /// </summary>
    public void CancelInvoke(Behaviour owner, string? method)
    {
        foreach (var e in invokes)
            if (e.owner == owner && (method == null || e.method == method)) e.cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in invokes)
            if (!e.cancelled && e.owner == owner && (method == null || e.method == method)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, in due order; a repeating call is rescheduled by its period.</summary>
    public void RunInvokes()
    {
        double now = rt.time;
        bool any = false;
        foreach (var e in invokes) if (!e.cancelled && e.due <= now) { any = true; break; }
        if (any)
        {
            // Called methods may add to invokes, which would break a direct enumeration, so the
            // pass works on a copy.
            var due = new List<InvokeEntry>();
            foreach (var e in invokes) if (!e.cancelled && e.due <= now) due.Add(e);
            due.Sort((a, b) => a.due.CompareTo(b.due));
            foreach (var e in due)
            {
                if (e.cancelled) continue;
                if (!e.owner.Alive) { e.cancelled = true; continue; }
                // Rescheduling precedes the call, so the method can still cancel its own repeat.
                // Adding to the old due time avoids drift: due 1.0 with period 0.5, run at 1.7,
                // becomes 1.5 and is called again on the next pass, once per pass.
                if (e.period > 0f) e.due += e.period;
                else if (e.period == 0f) e.due = now + rt.deltaTimeForInvoke;
                else e.cancelled = true;
                // An inactive owner misses this call, but the entry has already moved on, so a
                // single call is dropped, not postponed.
                if (!e.owner.gameObject.activeInHierarchy) continue;
                var info = e.info!;
                var owner = e.owner;
                rt.Guard(owner, () => info.Invoke(owner, info.GetParameters().Length == 0 ? null : new object?[] { null }));
            }
        }
        invokes.RemoveAll(e => e.cancelled);
    }

    // ---- routines ----

    public Coroutine Start(Behaviour owner, IEnumerator e, string? name)
    {
        var c = new Coroutine(owner, e, name) { startedFrame = rt.frameCount };
        if (!owner.Alive || !owner.isActiveAndEnabled)
        {
            // A routine cannot start on an inactive owner.
            c.finished = true;
            return c;
        }
        // Listed before its first step so that StopAll or StopByName called from within that step
        // can find it.
        routines.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c) { c.finished = true; }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var c in routines) if (c.owner == owner && c.name == name) c.finished = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in routines) if (c.owner == owner) c.finished = true;
    }

    /// <summary>Steps the routine until it yields a wait; records what it waits for.</summary>
    void Advance(Coroutine c)
    {
        // The stack holds nested enumerators. A yielded one is pushed and runs at once; when it
        // ends, its parent continues without waiting a frame.
        while (!c.finished)
        {
            if (c.stack.Count == 0) { c.finished = true; return; }
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                rt.ReportException(c.owner, ex);
                c.finished = true;
                return;
            }
            // The step itself may have stopped this routine, so its yielded value is ignored.
            if (c.finished) return;
            if (!moved) { c.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: c.kind = WaitKind.NextFrame; return;
                case WaitForSeconds w: c.kind = WaitKind.Seconds; c.resumeAt = rt.time + w.seconds; return;
                case WaitForSecondsRealtime w: c.kind = WaitKind.RealSeconds; c.resumeAt = rt.realTime + w.seconds; return;
                case WaitForFixedUpdate: c.kind = WaitKind.FixedStep; return;
                case WaitForEndOfFrame: c.kind = WaitKind.EndOfFrame; return;
                case WaitUntil u: c.kind = WaitKind.Until; c.until = u.condition; c.untilValue = true; return;
                case WaitWhile w: c.kind = WaitKind.Until; c.until = w.condition; c.untilValue = false; return;
                case Coroutine other: c.kind = WaitKind.Routine; c.waitingFor = other; return;
                case IEnumerator nested: c.stack.Push(nested); continue;
                default: c.kind = WaitKind.NextFrame; return;
            }
        }
    }

    /// <summary>Resumes every routine waiting for <paramref name="phase"/> whose wait is over.</summary>
    public void Resume(WaitKind phase)
    {
        // Ready routines are gathered first because advancing one may start others and change the
        // list.
        scratch.Clear();
        foreach (var c in routines)
        {
            if (c.finished) continue;
            if (!c.owner.Alive) { c.finished = true; continue; }
            // The startedFrame test keeps a routine from being stepped again in the frame it last
            // ran; fixed-step and end-of-frame waits skip it, so several fixed steps can resume a
            // routine within one frame.
            bool ready = phase switch
            {
                WaitKind.FixedStep => c.kind == WaitKind.FixedStep,
                WaitKind.EndOfFrame => c.kind == WaitKind.EndOfFrame,
                _ => c.startedFrame != rt.frameCount && c.kind switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.Seconds => rt.time >= c.resumeAt,
                    WaitKind.RealSeconds => rt.realTime >= c.resumeAt,
                    WaitKind.Routine => c.waitingFor == null || c.waitingFor.finished,
                    WaitKind.Until => SafeCondition(c),
                    _ => false,
                },
            };
            if (ready) scratch.Add(c);
        }
        foreach (var c in scratch)
        {
            // A routine advanced earlier in this loop may have stopped this one.
            if (c.finished) continue;
            c.startedFrame = rt.frameCount;
            Advance(c);
        }
        routines.RemoveAll(c => c.finished);
    }

    /// <summary>
    /// A condition that throws is reported and ends its routine, instead of throwing again on each
    /// check.
    /// </summary>
    bool SafeCondition(Coroutine c)
    {
        try { return c.until!() == c.untilValue; }
        catch (Exception ex) { rt.ReportException(c.owner, ex); c.finished = true; return false; }
    }

    public void Clear() { invokes.Clear(); routines.Clear(); }
}
