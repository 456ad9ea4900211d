/*
 * Connects the engine's input polling and reset hooks to InputFeed.
 */
namespace GirderHero.Platform;

public static partial class Engine
{
    static partial void PollInputSystems() => InputFeed.BeginFrame();
    static partial void ResetInput() => InputFeed.Reset();
}
