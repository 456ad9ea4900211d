namespace GirderHero.Platform;

/// <summary>An engine's scenes: the loads in progress, who hears of a loaded scene, and the settings it read.</summary>
internal sealed class SceneState
{
    /// <summary>Asynchronous loads, first queued first; one advances a frame.</summary>
    internal readonly List<SceneLoadOperation> pending = new();
    internal Action<Scene, LoadSceneMode>? sceneLoaded;
    internal LoadedSettings settings = new();
}
