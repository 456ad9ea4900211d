using BenchmarkDotNet.Attributes;
using GirderHero.Platform;

namespace GirderHero.Bench;

/// <summary>
/// Level 1 with N barrels (<see cref="Level1Barrels"/>, held or <see cref="Thrown"/>), measured as separate cases:
/// our physics step, a bare Aether world holding copies of exactly the same bodies and fixtures
/// (<see cref="BareWorld"/>), and the whole engine frame with the barrels' own behaviours, casts and contacts.
/// Each case runs in a process of its own, so their ratio spreads with the piles each run meets;
/// <see cref="Level1PairedBench"/> steps both worlds by turns for the ratio.
/// Barrels that reach the drum are made again at the top before each iteration, so N holds.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(StepsPerIteration, 1)]
public class Level1BarrelsBench
{
    private const int StepsPerIteration = 60;

    [Params(10, 100, 1000)]
    public int Barrels;

    [Params(false, true)]
    public bool Thrown;

    private Level1Barrels level;
    private BareWorld bare;

    [GlobalSetup]
    public void Setup() => level = new Level1Barrels(Barrels, Thrown);

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [IterationSetup(Targets = new[] { nameof(OurStep), nameof(Frame) })]
    public void TopUp()
    {
        level.TopUp();
        bare = Level1Barrels.CopyOfOurWorld();
    }

    private int bareIterations;

    /// <summary>
    /// Each case runs in a process of its own, so before each bare iteration our world takes the steps that
    /// <see cref="OurStep"/>'s previous iteration took in its own run: the copy then starts from the piles our
    /// step meets in the same iteration, not from the first ones again and again.
    /// </summary>
    [IterationSetup(Target = nameof(BareStep))]
    public void StepOursThenTopUp()
    {
        if (bareIterations++ > 0)
            for (int i = 0; i < StepsPerIteration; i++) Level1Barrels.StepOurs();
        TopUp();
    }

    [Benchmark(Description = "our physics step (0.02 s)")]
    public void OurStep() => Level1Barrels.StepOurs();

    [Benchmark(Baseline = true, Description = "bare Aether, the same bodies (0.02 s)")]
    public void BareStep() => bare.Step();

    [Benchmark(Description = "Engine.Frame, level 1 with the barrels")]
    public void Frame() => Engine.Frame(Platform.Hosting.HeadlessHost.FrameSeconds);
}
