namespace GirderHero.Platform;

public static partial class Engine
{
    // a reset engine starts from an empty in-memory store; hosts and tests open a file when they want one
    static partial void ResetStorage() => LocalStore.CloseCurrent();

    // stored values the file could not take during the frame are retried here, never inside a behaviour's call
    static partial void EndFrameSystems() => PlayerPrefs.FlushPending();
}
