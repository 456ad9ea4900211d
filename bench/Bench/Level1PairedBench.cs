using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace GirderHero.Bench;

/// <summary>
/// Our physics step against the bare Aether step, both worlds stepped by turns in one process: level 1 with N
/// barrels (<see cref="Level1Barrels"/>, held or <see cref="Thrown"/>), and before each iteration a fresh
/// <see cref="BareWorld"/> copied from the piles our world has then. An operation is one step of each, who goes
/// first taking turns; each is timed on its own. The "our step", "bare step" and "our / bare" columns are the
/// medians over the run's iterations (the first, cold one left out) and "our / bare, min–max" their spread,
/// read from a line the benchmark process prints (<see cref="ResultLinePrefix"/>); the Mean column is the two
/// steps together.
/// </summary>
[Config(typeof(Config))]
[InvocationCount(StepsPerIteration, 1)]
public class Level1PairedBench
{
    private const int StepsPerIteration = 60;
    internal const string ResultLinePrefix = "// paired steps:";

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new PairedColumn(0, "our step", "median of the iterations' mean our step, µs"),
                new PairedColumn(1, "bare step", "median of the iterations' mean bare step, µs"),
                new PairedColumn(2, "our / bare", "median of the iterations' ratio of our step to the bare step"),
                new PairedColumn(3, "our / bare, min–max", "lowest and highest ratio of an iteration"));
        }
    }

    [Params(10, 100, 1000)]
    public int Barrels;

    [Params(false, true)]
    public bool Thrown;

    private Level1Barrels level;
    private BareWorld bare;
    private int step;
    private long ourTicks, bareTicks;
    private readonly List<(double ours, double bare)> iterations = new();

    [GlobalSetup]
    public void Setup() => level = new Level1Barrels(Barrels, Thrown);

    [IterationSetup]
    public void TopUp()
    {
        level.TopUp();
        bare = Level1Barrels.CopyOfOurWorld();
        step = 0;
        ourTicks = bareTicks = 0;
    }

    [Benchmark(Description = "our step and the bare step, by turns (0.02 s each)")]
    public void StepBoth()
    {
        // who goes first takes turns, so neither always meets the caches the other left
        bool oursFirst = (step++ & 1) == 0;
        if (oursFirst) ourTicks += TimeOurs();
        bareTicks += TimeBare();
        if (!oursFirst) ourTicks += TimeOurs();
    }

    private static long TimeOurs()
    {
        long t0 = Stopwatch.GetTimestamp();
        Level1Barrels.StepOurs();
        return Stopwatch.GetTimestamp() - t0;
    }

    private long TimeBare()
    {
        long t0 = Stopwatch.GetTimestamp();
        bare.Step();
        return Stopwatch.GetTimestamp() - t0;
    }

    [IterationCleanup]
    public void Record()
    {
        if (step == 0) return;
        double us = 1e6 / Stopwatch.Frequency / step;
        iterations.Add((ourTicks * us, bareTicks * us));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // the first iteration runs the code cold in both worlds
        var kept = iterations.Count > 1 ? iterations.Skip(1).ToList() : iterations;
        if (kept.Count > 0)
        {
            double Median(IEnumerable<double> xs)
            {
                var s = xs.OrderBy(x => x).ToArray();
                return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
            }
            var ratios = kept.Select(i => i.ours / i.bare).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ResultLinePrefix} {Median(kept.Select(i => i.ours)):0.0} {Median(kept.Select(i => i.bare)):0.0} {Median(ratios):0.000} {ratios.Min():0.000} {ratios.Max():0.000} over {kept.Count} iterations"));
        }
        level?.Dispose();
    }

    /// <summary>One of the numbers of the result line the case's benchmark process printed.</summary>
    private sealed class PairedColumn(int which, string name, string legend) : IColumn
    {
        public string Id => nameof(PairedColumn) + which;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => which;
        public bool IsNumeric => which < 3;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => legend;
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report == null) return "?";
            foreach (var run in report.ExecuteResults)
                foreach (var line in run.StandardOutput)
                {
                    if (!line.StartsWith(ResultLinePrefix, StringComparison.Ordinal)) continue;
                    var v = line[ResultLinePrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return which switch
                    {
                        0 => v[0],
                        1 => v[1],
                        2 => v[2],
                        _ => v[3] + "–" + v[4],
                    };
                }
            return "?";
        }
    }
}
