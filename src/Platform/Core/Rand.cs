namespace GirderHero.Platform;

/// <summary>
/// The game's one random source, seeded for reproducible runs (xoshiro128**); each engine has its own.
/// Range(int, int) excludes its upper bound; Range(float, float) includes both bounds.
/// </summary>
public static class Rand
{
    public static int seed => Engine.State.random.seed;

    public static void InitState(int newSeed) => Engine.State.random.InitState(newSeed);

    internal static uint NextUInt() => Engine.State.random.NextUInt();

    /// <summary>An integer from min up to but not including max; min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;
}
