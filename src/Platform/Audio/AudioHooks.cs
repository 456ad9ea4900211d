/*
 * Connects audio to the engine's update and reset hooks, and registers clip loading at module
 * load.
 */
using System.Runtime.CompilerServices;

namespace GirderHero.Platform;

public static partial class Engine
{
    static partial void UpdateAudio() => AudioSystem.Update();
    static partial void ResetAudio() => AudioSystem.Reset();
}

internal static class AudioLoaders
{
#pragma warning disable CA2255 // loaders must exist before any asset is named
    /// <summary>
    /// The runtime calls this before other code in the module runs.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => AudioClip.Register();
}
