namespace GirderHero.Platform;

/// <summary>
/// The code of each frame stage: its step, and optionally its reset (what a subsystem still kept outside the
/// engine object releases when the engine is replaced). Filled once per process by <see cref="Engine.Boot"/>;
/// the state the steps work on belongs to the current engine.
/// </summary>
internal sealed class FramePipeline
{
    internal static readonly FrameStage[] Stages = Enum.GetValues<FrameStage>();

    private readonly Action?[] steps = new Action?[Stages.Length];
    private readonly Action?[] resets = new Action?[Stages.Length];

    internal void Add(FrameStage stage, Action step, Action? reset = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (steps[(int)stage] != null) throw new InvalidOperationException($"The frame stage {stage} has two steps");
        steps[(int)stage] = step;
        resets[(int)stage] = reset;
    }

    internal bool Has(FrameStage stage) => steps[(int)stage] != null;

    /// <summary>Throws, naming the stage, when a declared stage has no step.</summary>
    internal void Verify()
    {
        foreach (var stage in Stages)
            if (steps[(int)stage] == null)
                throw new InvalidOperationException($"The frame stage {stage} has no step: Engine.Boot must register one for every stage");
    }

    // a pipeline is run only after Verify found a step for every stage
    internal void Run(FrameStage stage) => steps[(int)stage]!();

    /// <summary>Every stage's reset, in frame order.</summary>
    internal void ResetAll()
    {
        foreach (var reset in resets) reset?.Invoke();
    }
}
