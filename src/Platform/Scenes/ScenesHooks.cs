/*
 * Plugs scene loading into the engine by forwarding its partial hooks to SceneManager.
 */
namespace GirderHero.Platform;

public static partial class Engine
{
    /// <summary>
    /// Steps only the first queued load; later ones wait.
    /// </summary>
    static partial void AdvanceSceneLoads() => SceneManager.Advance();
    static partial void ResetScenes() => SceneManager.Reset();
}
