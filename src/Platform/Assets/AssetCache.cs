namespace GirderHero.Platform;

/// <summary>
/// An engine's assets: the folder it reads them from, what it loaded (shared by everyone in the engine who names
/// it), its prefab templates and the first file it could not read. The decoded bytes of pictures and sounds are
/// shared by every engine of the process (<see cref="DecodedFiles"/>); the assets made from them are this engine's.
/// </summary>
internal sealed class AssetCache
{
    /// <summary>The assets folder a host or test chose; null for the default one.</summary>
    internal string? root;
    internal readonly Dictionary<(Type, string), object> loaded = new();
    internal string? firstFailure;

    // prefab templates, for the assets folder templatesRoot, under an inactive holder outside every scene
    internal readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    internal readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);
    internal readonly Scene templateScene = new("Prefabs", -1, null);
    internal GameObject? templateHolder;
    /// <summary>The assets folder the templates were built from; null before the first one.</summary>
    internal string? templatesRoot;
}
