using System.Collections;

namespace GirderHero.Platform;

/// <summary>A running timed sequence; yield it to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly List<IEnumerator> stack = new(2);
    internal Coroutines.Wait wait;
    internal double until;
    /// <summary>What a custom, sequence or operation wait waits on; null for the other waits.</summary>
    internal object? waitingOn;
    internal bool done;
    internal readonly IEnumerator root;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
    }

    public bool isDone => done;
}
