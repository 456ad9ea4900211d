namespace GirderHero.Platform;

/// <summary>
/// An engine's store: the file (or in-memory database) it keeps things in, its stored preferences with the
/// writes still waiting for the file, and which store the service tables were made in.
/// </summary>
internal sealed class StoreState
{
    /// <summary>The store in use; null until first use or after it closed.</summary>
    internal LocalStore? current;
    internal readonly Preferences prefs;
    /// <summary>The store the service tables were created in.</summary>
    internal LocalStore? tablesMadeFor;

    internal StoreState() { prefs = new Preferences(this); }
}
