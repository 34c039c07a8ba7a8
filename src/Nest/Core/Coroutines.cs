using System.Collections;

namespace Nest.Core;

/// <summary>Base of the objects a routine can yield to wait.</summary>
public abstract class YieldInstruction;

/// <summary>Waits for seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits for seconds of unscaled time (keeps counting while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate instance = new();
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Resumes in the first frame in which the condition holds (checked after Update).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

/// <summary>A running routine. Yielding it from another routine waits until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Script owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double wakeAt;
    internal Func<bool>? condition;
    internal bool conditionMeans;     // resume when condition() == conditionMeans
    internal Coroutine? waitingFor;
    internal List<Coroutine>? waiters;
    public bool isDone { get; internal set; }

    internal Coroutine(Script owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }
}

internal enum WaitKind { None, NextFrame, Seconds, Realtime, FixedStep, EndOfFrame, Condition, Routine }

/// <summary>Keeps the routines and resumes them at their points of the frame.</summary>
internal static class Scheduler
{
    // Per wait kind two lists: the one being run this phase and the one collecting new waits, so a routine that
    // waits again during a phase is resumed next time, not twice in one phase.
    static List<Coroutine> frame = new(), frameNext = new();
    static List<Coroutine> fixedStep = new(), fixedNext = new();
    static List<Coroutine> endOfFrame = new(), endNext = new();
    static readonly List<Coroutine> timed = new();   // seconds, realtime and conditions: checked each frame

    internal static void Reset()
    {
        frame.Clear(); frameNext.Clear(); fixedStep.Clear(); fixedNext.Clear();
        endOfFrame.Clear(); endNext.Clear(); timed.Clear();
    }

    internal static Coroutine Start(Script owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive.", owner);
            c.isDone = true;
            return c;
        }
        (owner.coroutines ??= new List<Coroutine>()).Add(c);
        Step(c);
        return c;
    }

    internal static void Stop(Coroutine c)
    {
        if (c.isDone) return;
        Finish(c);
    }

    static void Finish(Coroutine c)
    {
        c.isDone = true;
        c.wait = WaitKind.None;
        c.owner.coroutines?.Remove(c);
        if (c.waitingFor?.waiters != null) c.waitingFor.waiters.Remove(c);
        c.waitingFor = null;
        if (c.waiters != null)
        {
            // Routines waiting for this one resume in the same frame.
            Coroutine[] ws = c.waiters.ToArray();
            c.waiters.Clear();
            foreach (Coroutine w in ws)
            {
                w.waitingFor = null;
                if (!w.isDone) Step(w);
            }
        }
    }

    /// <summary>Advances the routine to its next wait (or its end).</summary>
    static void Step(Coroutine c)
    {
        c.wait = WaitKind.None;
        while (true)
        {
            if (c.isDone) return;
            if (c.stack.Count == 0) { Finish(c); return; }
            IEnumerator top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Engine.ReportCallbackError(e, c.owner);
                Finish(c);
                return;
            }
            if (c.isDone) return; // stopped from inside
            if (!more)
            {
                c.stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    Wait(c, WaitKind.NextFrame);
                    return;
                case WaitForSeconds s:
                    c.wakeAt = Time.frameTime + s.seconds;
                    Wait(c, WaitKind.Seconds);
                    return;
                case WaitForSecondsRealtime r:
                    c.wakeAt = Time.realtimeD + r.seconds;
                    Wait(c, WaitKind.Realtime);
                    return;
                case WaitForFixedUpdate:
                    Wait(c, WaitKind.FixedStep);
                    return;
                case WaitForEndOfFrame:
                    Wait(c, WaitKind.EndOfFrame);
                    return;
                case WaitUntil u:
                    if (u.predicate()) continue;
                    c.condition = u.predicate;
                    c.conditionMeans = true;
                    Wait(c, WaitKind.Condition);
                    return;
                case WaitWhile w:
                    if (!w.predicate()) continue;
                    c.condition = w.predicate;
                    c.conditionMeans = false;
                    Wait(c, WaitKind.Condition);
                    return;
                case Coroutine other:
                    if (other.isDone) continue;
                    c.waitingFor = other;
                    (other.waiters ??= new List<Coroutine>()).Add(c);
                    c.wait = WaitKind.Routine;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    Wait(c, WaitKind.NextFrame);
                    return;
            }
        }
    }

    static void Wait(Coroutine c, WaitKind kind)
    {
        c.wait = kind;
        switch (kind)
        {
            case WaitKind.NextFrame: frameNext.Add(c); break;
            case WaitKind.FixedStep: fixedNext.Add(c); break;
            case WaitKind.EndOfFrame: endNext.Add(c); break;
            default: timed.Add(c); break;
        }
    }

    static void RunList(ref List<Coroutine> current, ref List<Coroutine> next, WaitKind kind)
    {
        (current, next) = (next, current);
        List<Coroutine> run = current;
        for (int i = 0; i < run.Count; i++)
        {
            Coroutine c = run[i];
            if (!c.isDone && c.wait == kind) Step(c);
        }
        run.Clear();
    }

    /// <summary>After Update: routines waiting for the next frame, for seconds or for a condition.</summary>
    internal static void RunFramePhase()
    {
        RunList(ref frame, ref frameNext, WaitKind.NextFrame);
        int n = timed.Count;
        for (int i = 0; i < n && i < timed.Count; i++)
        {
            Coroutine c = timed[i];
            bool due = c.wait switch
            {
                WaitKind.Seconds => Time.frameTime >= c.wakeAt - 1e-5,
                WaitKind.Realtime => Time.realtimeD >= c.wakeAt - 1e-5,
                WaitKind.Condition => ConditionMet(c),
                _ => true, // stopped or moved on: drop it
            };
            if (!due) continue;
            timed.RemoveAt(i);
            i--;
            n--;
            if (!c.isDone && c.wait is WaitKind.Seconds or WaitKind.Realtime or WaitKind.Condition) Step(c);
        }
    }

    static bool ConditionMet(Coroutine c)
    {
        try
        {
            return c.condition!() == c.conditionMeans;
        }
        catch (Exception e)
        {
            Engine.ReportCallbackError(e, c.owner);
            Finish(c);
            return true;
        }
    }

    internal static void RunFixedPhase() => RunList(ref fixedStep, ref fixedNext, WaitKind.FixedStep);
    internal static void RunEndOfFramePhase() => RunList(ref endOfFrame, ref endNext, WaitKind.EndOfFrame);
}
