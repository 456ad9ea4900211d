namespace GirderHero.Platform;

/// <summary>
/// Prefabs and assets under assets/resources/ by name: "Score" is resources/Score.prefab.json,
/// "FadeScene/Masks" a folder of textures. A prefab loads as its template, which is never awakened;
/// Instantiate makes live copies.
/// </summary>
public static class Resources
{
    public const string Folder = "resources";

    /// <summary>
    /// The prefab template (for GameObject or a component type: the template's component) or the asset of
    /// type T named <paramref name="name"/>; null when there is none.
    /// </summary>
    public static T? Load<T>(string? name) where T : class => Load(name, typeof(T)) as T;

    /// <summary>A prefab template when one has that name, else the first asset kind that has a file of that name.</summary>
    public static object? Load(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string path = Path(name);
        if (Prefabs.Exists(path)) return Load(name, typeof(GameObject));
        foreach (var (type, ext) in Assets.Extensions)
            if (File.Exists(Assets.FullPath(path, ext))) return Load(name, type);
        return null;
    }

    public static object? Load(string? name, Type? type)
    {
        if (string.IsNullOrEmpty(name) || type == null) return null;
        string path = Path(name);
        if (type == typeof(GameObject) || type == typeof(EngineObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (!Prefabs.Exists(path)) return null;
            GameObject template;
            try { template = Prefabs.Get(path); }
            catch (SceneLoadException e) { Debug.LogError(e.Message); return null; }
            return typeof(Component).IsAssignableFrom(type) ? template.GetComponent(type) : template;
        }
        try { return Assets.Load(type, path); }
        catch (Exception e)
        {
            Debug.LogError($"Resources.Load(\"{name}\") as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Every prefab template or asset of type T in a folder under resources and its subfolders, in order of
    /// their paths.
    /// </summary>
    public static T[] LoadAll<T>(string? folder) where T : class
    {
        var type = typeof(T);
        string dirPath = Path(folder ?? "");
        var dir = Assets.FullPath(dirPath);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        bool prefabs = type == typeof(GameObject) || type == typeof(EngineObject) || typeof(Component).IsAssignableFrom(type);
        var extensions = prefabs ? new List<string> { Prefabs.Extension } : Assets.ExtensionsOf(type);
        if (extensions.Count == 0)
        {
            Debug.LogError($"Resources.LoadAll<{type.Name}>(\"{folder}\"): no file kind is registered for {type.Name}");
            return Array.Empty<T>();
        }
        var files = new List<string>();
        foreach (var ext in extensions)
            foreach (var f in Directory.EnumerateFiles(dir, "*" + ext, SearchOption.AllDirectories))
                files.Add(f);
        files.Sort(StringComparer.Ordinal);
        var result = new List<T>(files.Count);
        string root = Assets.root;
        foreach (var f in files)
        {
            string rel = System.IO.Path.GetRelativePath(root, f).Replace('\\', '/');
            string ext = extensions.First(e => rel.EndsWith(e, StringComparison.Ordinal));
            string assetPath = rel[..^ext.Length];
            string name = assetPath[(Folder.Length + 1)..];
            if (Load(name, type) is T item) result.Add(item);
        }
        return result.ToArray();
    }

    private static string Path(string name)
    {
        name = name.Replace('\\', '/').Trim('/');
        return name.Length == 0 ? Folder : Folder + "/" + name;
    }
}
