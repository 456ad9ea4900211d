namespace GirderHero.Platform;

/// <summary>An engine's waiting sequences, filed by what they wait for (each list with a spare for the pass).</summary>
internal sealed class SequenceState
{
    internal List<Coroutine> frame = new(256), frameSpare = new(256);
    internal List<Coroutine> fixedStep = new(64), fixedSpare = new(64);
    internal List<Coroutine> endOfFrame = new(16), endSpare = new(16);
}
