namespace GirderHero.Platform;

/// <summary>
/// The stages of one engine frame, in the order <see cref="Engine.Frame"/> runs them. Every stage has a step
/// registered in <see cref="Engine.Boot"/>; the three fixed stages run once per 0.02 s fixed step.
/// </summary>
public enum FrameStage
{
    /// <summary>The host's devices or input script, then this frame's touch phases and keys.</summary>
    PollInput,
    /// <summary>Pointer events from this frame's touches to the UI.</summary>
    UIEvents,
    /// <summary>Fixed step: Start for new behaviours, then FixedUpdate.</summary>
    FixedUpdate,
    /// <summary>Fixed step: one physics step and its contact callbacks.</summary>
    PhysicsStep,
    /// <summary>Fixed step: sequences waiting for the fixed step.</summary>
    FixedSequences,
    /// <summary>Start for new behaviours, then Update.</summary>
    Update,
    /// <summary>Asynchronous scene loads advance and activate.</summary>
    SceneLoads,
    /// <summary>Sequences waiting for the next frame, seconds, another sequence or an operation.</summary>
    Sequences,
    /// <summary>Delayed calls that fell due.</summary>
    DelayedCalls,
    /// <summary>Delayed destroys that fell due.</summary>
    DelayedDestroys,
    /// <summary>Value tweens.</summary>
    Tweens,
    /// <summary>State machines and skeletons.</summary>
    Animation,
    /// <summary>Voices.</summary>
    Audio,
    /// <summary>Start for new behaviours, then LateUpdate.</summary>
    LateUpdate,
    /// <summary>Interpolating bodies are put where they are drawn, between their last two steps.</summary>
    PoseBodies,
    /// <summary>Visibility and the frame's draw list: world, UI, image effects.</summary>
    Draw,
    /// <summary>Interpolating bodies go back to where their last step left them.</summary>
    RestoreBodies,
    /// <summary>The host draws the draw list.</summary>
    HostRender,
    /// <summary>Sequences waiting for the end of the frame.</summary>
    EndOfFrameSequences,
    /// <summary>Objects marked for destruction are destroyed.</summary>
    Destruction,
    /// <summary>Systems that finish the frame after destruction: stored values the file could not take are retried.</summary>
    EndOfFrameSystems,
}
