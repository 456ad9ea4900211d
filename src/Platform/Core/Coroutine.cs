using System.Collections;

namespace GirderHero.Platform;

/// <summary>A running timed sequence; yield it to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner;
    internal readonly List<IEnumerator> stack = new(2);
    internal Coroutines.Wait wait;
    internal double until;
    internal object waitingOn;
    internal bool done;
    internal IEnumerator root;

    public bool isDone => done;
}
