namespace GirderHero.Platform;

/// <summary>
/// Prefab templates by asset path ("resources/Score" is assets/resources/Score.prefab.json). A template is
/// built once per engine (<see cref="AssetCache"/>) and kept under an inactive holder outside every scene and
/// outside the object registry, so it never wakes, is never found and survives scene loads; Instantiate makes
/// live copies of it.
/// </summary>
internal static class Prefabs
{
    public const string Extension = ".prefab.json";

    /// <summary>The asset path without extension.</summary>
    public static string Normalize(string path)
    {
        path = path.Replace('\\', '/').Trim();
        if (path.EndsWith(Extension, StringComparison.Ordinal)) path = path[..^Extension.Length];
        else if (path.EndsWith(".prefab", StringComparison.Ordinal)) path = path[..^".prefab".Length];
        return path;
    }

    /// <summary>How errors name a prefab's file.</summary>
    public static string Label(string path) => Normalize(path) + Extension;

    /// <summary>Whether a prefab has a template built already or a file to build one from.</summary>
    public static bool Exists(string path)
    {
        path = Normalize(path);
        var cache = Engine.State.assets;
        return (cache.templatesRoot == Assets.root && cache.templates.TryGetValue(path, out var t) && t)
               || File.Exists(Assets.FullPath(path, Extension));
    }

    /// <summary>The template of a prefab; throws <see cref="SceneLoadException"/> when it is missing or broken.</summary>
    public static GameObject Get(string path)
    {
        var cache = Engine.State.assets;
        if (cache.templatesRoot != Assets.root) { Clear(cache); cache.templatesRoot = Assets.root; }
        path = Normalize(path);
        if (cache.templates.TryGetValue(path, out var t) && t) return t;
        string label = Label(path);
        if (!cache.loadingTemplates.Add(path)) throw new SceneLoadException(label, null, null, null, "the prefab contains an instance of itself");
        try
        {
            using var doc = SceneBuilder.ReadDocument(Assets.FullPath(path, Extension), label);
            var hold = Holder(cache);
            GameObject root;
            // the holder must take the template before the build ends, or it would wake
            using (Engine.BeginBuild())
            {
                root = SceneBuilder.BuildPrefab(doc, label);
                root.transform.SetParent(hold.transform, false);
            }
            Detach(cache, root);
            cache.templates[path] = root;
            return root;
        }
        finally { cache.loadingTemplates.Remove(path); }
    }

    private static GameObject Holder(AssetCache cache)
    {
        if (cache.templateHolder) return cache.templateHolder!;
        var holder = cache.templateHolder = new GameObject("[Prefabs]");
        holder.SetActive(false);
        Detach(cache, holder);
        return holder;
    }

    /// <summary>Takes a tree out of the object registry and the scenes.</summary>
    private static void Detach(AssetCache cache, GameObject go)
    {
        if (go.transform.parent == null) go.RemoveFromSceneRoots();
        Engine.MoveToScene(go, cache.templateScene);
        Unregister(go);
    }

    private static void Unregister(GameObject go)
    {
        Engine.Unregister(go);
        foreach (var child in go.transform.children) Unregister(child.gameObject);
    }

    /// <summary>Drops every template of the engine (a new assets folder; a new engine starts with none).</summary>
    private static void Clear(AssetCache cache)
    {
        if (cache.templateHolder) Engine.DestroyImmediate(cache.templateHolder);
        cache.templateHolder = null;
        cache.templates.Clear();
        cache.loadingTemplates.Clear();
        cache.templateScene.roots.Clear();
    }
}
