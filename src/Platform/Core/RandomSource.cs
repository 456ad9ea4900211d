/*
 * Four 32-bit words hold the state: InitState fills them from one seed by successive SplitMix
 * steps, and each NextUInt call returns a number and moves them on, so equal seeds give equal
 * sequences.
 */
namespace GirderHero.Platform;

/// <summary>An engine's random source (xoshiro128**), seeded 0 until the game or the host seeds it.</summary>
internal sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    internal RandomSource() => InitState(0);

    internal int seed { get; private set; }

    internal void InitState(int newSeed)
    {
        seed = newSeed;
        // The uint cast stops a negative seed from sign-extending: -1 becomes 4294967295.
        ulong z = (ulong)(uint)newSeed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref z); s1 = (uint)SplitMix(ref z); s2 = (uint)SplitMix(ref z); s3 = (uint)SplitMix(ref z);
        // From four zero words NextUInt would return 0 for ever.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    internal uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
}
