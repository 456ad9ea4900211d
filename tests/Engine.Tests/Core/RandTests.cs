/*
 * Pins the bounds and repeatability of Rand: integer draws leave out the upper bound, float draws
 * can give both bounds, and a seed fixes the sequence. The tests that wait for rare values seed
 * first, so their outcome is the same on each run.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class RandTests : EngineTest
{
    [Theory]
    [InlineData(0, 101)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_draw_never_returns_its_upper_bound_and_reaches_every_other_value(int min, int max)
    {
        Rand.InitState(7);
        var seen = new HashSet<int>();
        // The widest case has 101 values, so each gets about 2,000 of the 200,000 draws; a missing
        // one points at the range, not at luck.
        for (int i = 0; i < 200_000; i++)
        {
            int v = Rand.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Integer_draw_with_an_empty_range_gives_the_lower_bound(int min, int max)
    {
        for (int i = 0; i < 100; i++) Assert.Equal(min, Rand.Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, 0.3f)]
    [InlineData(2.5f, 7.3f)]
    [InlineData(-7f, -6.9f)]
    public void Float_draw_stays_within_and_reaches_both_bounds(float min, float max)
    {
        Rand.InitState(11);
        bool low = false, high = false;
        for (long i = 0; i < 400_000_000 && !(low && high); i++)
        {
            float v = Rand.Range(min, max);
            // A plain if builds the message only on failure, which matters in a loop this long.
            if (v < min || v > max) Assert.Fail($"{v} is outside [{min}, {max}]");
            low |= v == min;
            high |= v == max;
        }
        Assert.True(low, $"never drew {min}");
        Assert.True(high, $"never drew {max}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        static int[] Draw(int seed)
        {
            Rand.InitState(seed);
            // ToArray makes the draws here; a lazy query would run only after the next Draw had
            // reseeded.
            return Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 1000) ^ BitConverter.SingleToInt32Bits(Rand.value)).ToArray();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        Assert.Equal(43, Rand.seed);
    }
}
