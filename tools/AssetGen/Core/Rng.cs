namespace GirderHero.AssetGen.Core;

/// <summary>Small deterministic generator (xorshift64*), so every run draws the same pixels and samples.</summary>
public sealed class Rng
{
    private ulong _s;

    public Rng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x1234567UL; if (_s == 0) _s = 1; }

    public ulong NextU64()
    {
        _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
        return _s * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextU64() % (ulong)(max - min));

    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    public bool Chance(double p) => NextDouble() < p;
}
