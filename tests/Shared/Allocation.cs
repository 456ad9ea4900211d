namespace GirderHero.Tests;

/// <summary>What a piece of steady work allocates on the calling thread.</summary>
public static class Allocation
{
    /// <summary>
    /// The fewest bytes this thread allocated in one of up to three rounds of the work (it stops at a round
    /// of none). Work that allocates on every call allocates in every round; a one-off of the runtime (a
    /// method compiled again by tiering while other test classes load the machine, a framework cache filled
    /// once) lands in one round only and is not charged to the work.
    /// </summary>
    public static long Steady(Action round) => Steady(static () => { }, round);

    /// <summary>
    /// The same for work that starts afresh each round (a fresh engine played up to where the count begins):
    /// <paramref name="setUp"/> runs before each round and is not counted, so what the work makes once per fresh
    /// start is charged every round.
    /// </summary>
    public static long Steady(Action setUp, Action round)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            setUp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
