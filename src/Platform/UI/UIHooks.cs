/*
 * Connects the UI to the engine's partial hooks for event processing and reset, and registers the
 * font loader when the module initialises.
 */
using System.Runtime.CompilerServices;

namespace GirderHero.Platform;

public static partial class Engine
{
    static partial void ProcessUIEvents() => UISystem.ProcessEvents();
    static partial void ResetUI() => UISystem.Reset();
}

internal static class UILoaders
{
#pragma warning disable CA2255 // loaders must exist before any asset is named
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Font.Register();
}
