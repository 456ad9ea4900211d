using System.Collections;

namespace GirderHero.Platform;

/// <summary>
/// Runs timed sequences. A sequence runs to its first wait when started; then
/// null, a wait in scaled or real seconds, a custom wait, another sequence or an operation resume it in the
/// frame stage after Update; WaitForFixedUpdate after each physics step; WaitForEndOfFrame after drawing.
/// A nested enumerator runs at once, in place, and its caller goes on when it ends.
/// </summary>
internal static class Coroutines
{
    internal enum Wait { NextFrame, ScaledSeconds, RealSeconds, Custom, Routine, Operation, Fixed, EndOfFrame }

    public static Coroutine? Start(Behaviour owner, IEnumerator? routine)
    {
        if (routine == null) { Debug.LogError("StartCoroutine: the sequence is null"); return null; }
        if (owner == null || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: \"{owner?.name}\" is not active");
            return null;
        }
        var co = new Coroutine(owner, routine);
        co.stack.Add(routine);
        (owner.coroutines ??= new List<Coroutine>(2)).Add(co);
        var engine = Engine.State;
        Step(co, engine.sequences, engine.time);
        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null || co.done) return;
        Finish(co);
    }

    public static void Stop(Behaviour owner, IEnumerator routine)
    {
        if (owner.coroutines == null) return;
        foreach (var co in owner.coroutines.ToArray())
            if (co.root == routine) Finish(co);
    }

    public static void StopAll(Behaviour owner)
    {
        var list = owner.coroutines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var co = list[i];
            co.done = true;
            co.stack.Clear();
        }
        list.Clear();
    }

    private static void Finish(Coroutine co)
    {
        co.done = true;
        co.stack.Clear();
        co.owner?.coroutines?.Remove(co);
    }

    /// <summary>Advances a sequence until it waits or ends, and files it under its wait.</summary>
    private static void Step(Coroutine co, SequenceState s, Clock clock)
    {
        while (!co.done)
        {
            var top = co.stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"Sequence of {co.owner?.GetType().Name} on \"{co.owner?.name}\" failed: {e}");
                Finish(co);
                return;
            }
            if (co.done) return; // stopped from inside
            if (!more)
            {
                co.stack.RemoveAt(co.stack.Count - 1);
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null: co.wait = Wait.NextFrame; s.frame.Add(co); return;
                case WaitForSeconds w: co.wait = Wait.ScaledSeconds; co.until = clock.timeD + w.seconds; s.frame.Add(co); return;
                case WaitForSecondsRealtime r: co.wait = Wait.RealSeconds; co.until = clock.realtimeD + r.waitTime; s.frame.Add(co); return;
                case WaitForFixedUpdate: co.wait = Wait.Fixed; s.fixedStep.Add(co); return;
                case WaitForEndOfFrame: co.wait = Wait.EndOfFrame; s.endOfFrame.Add(co); return;
                case CustomYieldInstruction c:
                    if (!c.keepWaiting) continue;
                    co.wait = Wait.Custom; co.waitingOn = c; s.frame.Add(co); return;
                case Coroutine other:
                    if (other.done) continue;
                    co.wait = Wait.Routine; co.waitingOn = other; s.frame.Add(co); return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.wait = Wait.Operation; co.waitingOn = op; s.frame.Add(co); return;
                case IEnumerator nested: co.stack.Add(nested); continue;
                default: co.wait = Wait.NextFrame; s.frame.Add(co); return;
            }
        }
    }

    private static bool Ready(Coroutine co, Clock clock)
    {
        switch (co.wait)
        {
            case Wait.NextFrame: return true;
            case Wait.ScaledSeconds: return clock.timeD >= co.until - Time.DueSlack;
            case Wait.RealSeconds: return clock.realtimeD >= co.until - Time.DueSlack;
            // Step files these three waits with what they wait on
            case Wait.Custom: return !((CustomYieldInstruction)co.waitingOn!).keepWaiting;
            case Wait.Routine: return ((Coroutine)co.waitingOn!).done;
            case Wait.Operation: return ((AsyncOperation)co.waitingOn!).isDone;
            default: return true;
        }
    }

    /// <summary>Frame stage: resumes what waits for the next frame, seconds, other sequences or operations.</summary>
    internal static void ResumeFrame()
    {
        var engine = Engine.State;
        var s = engine.sequences;
        Resume(ref s.frame, ref s.frameSpare, true, s, engine.time);
    }

    internal static void ResumeFixed()
    {
        var engine = Engine.State;
        var s = engine.sequences;
        Resume(ref s.fixedStep, ref s.fixedSpare, false, s, engine.time);
    }

    internal static void ResumeEndOfFrame()
    {
        var engine = Engine.State;
        var s = engine.sequences;
        Resume(ref s.endOfFrame, ref s.endSpare, false, s, engine.time);
    }

    private static void Resume(ref List<Coroutine> list, ref List<Coroutine> spare, bool check, SequenceState s, Clock clock)
    {
        if (list.Count == 0) return;
        var current = list;
        list = spare;          // sequences that wait again during this pass land in the fresh list
        spare = current;
        for (int i = 0; i < current.Count; i++)
        {
            var co = current[i];
            if (co.done) continue;
            if (check)
            {
                // most sequences wait game seconds: that test inline, the rest through Ready
                bool ready = co.wait == Wait.ScaledSeconds ? clock.timeD >= co.until - Time.DueSlack : Ready(co, clock);
                if (!ready) { list.Add(co); continue; }
            }
            co.waitingOn = null;
            Step(co, s, clock);
        }
        current.Clear();
    }
}
