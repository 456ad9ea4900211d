namespace GirderHero.Platform;

public static partial class Engine
{
    private static readonly object bootLock = new();
    private static volatile FramePipeline? stages;

    /// <summary>
    /// Registers, once per process, every frame stage's step and reset and every asset loader; the first engine
    /// boots it. Throws, naming the stage, when a declared stage has no step. Stages are code shared by all
    /// engines; the state they work on is the current engine's. Null only on the thread that is booting.
    /// </summary>
    internal static FramePipeline? Boot()
    {
        var booted = stages;
        if (booted != null) return booted;
        if (Monitor.IsEntered(bootLock)) return null; // this thread is booting: its asset loaders are being registered
        lock (bootLock)
        {
            if (stages != null) return stages;
            var pipeline = BuildPipeline(RegisterStages);
            RegisterAssetLoaders();
            ProjectSettings.applied += PhysicsWorld.SettingsApplied;
            return stages = pipeline;
        }
    }

    /// <summary>A pipeline filled by <paramref name="register"/>; throws, naming it, when a stage was left without a step.</summary>
    internal static FramePipeline BuildPipeline(Action<FramePipeline> register)
    {
        var pipeline = new FramePipeline();
        register(pipeline);
        pipeline.Verify();
        return pipeline;
    }

    /// <summary>Every stage of the frame with its step, and the reset of a subsystem still kept outside the engine object.</summary>
    internal static void RegisterStages(FramePipeline p)
    {
        p.Add(FrameStage.PollInput, PollInput);
        p.Add(FrameStage.UIEvents, UIEvents.Process);
        p.Add(FrameStage.FixedUpdate, RunFixedUpdates);
        p.Add(FrameStage.PhysicsStep, PhysicsWorld.StepFrame);
        p.Add(FrameStage.FixedSequences, Coroutines.ResumeFixed);
        p.Add(FrameStage.Update, RunUpdates);
        p.Add(FrameStage.SceneLoads, SceneManager.Advance);
        p.Add(FrameStage.Sequences, Coroutines.ResumeFrame);
        p.Add(FrameStage.DelayedCalls, Invoker.FireDue);
        p.Add(FrameStage.DelayedDestroys, FireDelayedDestroys);
        p.Add(FrameStage.Tweens, Tween.AdvanceAll);
        p.Add(FrameStage.Animation, Animating.Advance);
        p.Add(FrameStage.Audio, AudioSystem.Update, AudioSystem.SilenceAll); // the dropped engine's voices go quiet on the device
        p.Add(FrameStage.LateUpdate, RunLateUpdates);
        p.Add(FrameStage.PoseBodies, PoseBodies);
        p.Add(FrameStage.Draw, Drawing.DrawFrame);
        p.Add(FrameStage.RestoreBodies, PhysicsWorld.RestoreFrame);
        p.Add(FrameStage.HostRender, HostRender);
        p.Add(FrameStage.EndOfFrameSequences, Coroutines.ResumeEndOfFrame);
        p.Add(FrameStage.Destruction, ProcessDestroyQueue);
        // stored values the file could not take during the frame are retried here, never inside a behaviour's call;
        // the reset closes the old engine's store file; a new engine starts from an empty in-memory store (hosts
        // and tests open a file when they want one)
        p.Add(FrameStage.EndOfFrameSystems, PlayerPrefs.FlushPending, LocalStore.CloseCurrent);
    }

    /// <summary>How each kind of asset is read: they must exist before any asset is named.</summary>
    private static void RegisterAssetLoaders()
    {
        SpriteLoader.Register();
        Font.Register();
        AudioClip.Register();
        AnimationClip.Register();
        RuntimeAnimatorController.Register();
        SkeletonData.Register();
        PhysicsMaterialAsset.Register();
    }

    private static void PollInput()
    {
        State.device.PollInput?.Invoke();
        InputFeed.BeginFrame();
    }

    private static void PoseBodies()
    {
        var engine = State;
        var clock = engine.time;
        engine.physics.PoseForDrawing((float)(clock.fixedAccumulator / clock.fixedDeltaTime));
    }

    private static void HostRender() => State.device.Render?.Invoke();
}
