namespace GirderHero.Platform;

/// <summary>
/// Prefab templates by asset path ("resources/Score" is assets/resources/Score.prefab.json). A template is
/// built once and kept under an inactive holder outside every scene and outside the object registry, so it
/// never wakes, is never found and survives scene loads; Instantiate makes live copies of it.
/// </summary>
internal static class Prefabs
{
    public const string Extension = ".prefab.json";

    private static readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    private static readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private static readonly Scene templateScene = new("Prefabs", -1, null);
    private static GameObject holder;
    private static string cachedRoot;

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
        return (cachedRoot == Assets.root && templates.TryGetValue(path, out var t) && t)
               || File.Exists(Assets.FullPath(path, Extension));
    }

    /// <summary>The template of a prefab; throws <see cref="SceneLoadException"/> when it is missing or broken.</summary>
    public static GameObject Get(string path)
    {
        if (cachedRoot != Assets.root) { Clear(); cachedRoot = Assets.root; }
        path = Normalize(path);
        if (templates.TryGetValue(path, out var t) && t) return t;
        string label = Label(path);
        if (!loading.Add(path)) throw new SceneLoadException(label, null, null, null, "the prefab contains an instance of itself");
        try
        {
            using var doc = SceneBuilder.ReadDocument(Assets.FullPath(path, Extension), label);
            var hold = Holder();
            GameObject root;
            // the holder must take the template before the build ends, or it would wake
            using (Engine.BeginBuild())
            {
                root = SceneBuilder.BuildPrefab(doc, label);
                root.transform.SetParent(hold.transform, false);
            }
            Detach(root);
            templates[path] = root;
            return root;
        }
        finally { loading.Remove(path); }
    }

    private static GameObject Holder()
    {
        if (holder) return holder;
        holder = new GameObject("[Prefabs]");
        holder.SetActive(false);
        Detach(holder);
        return holder;
    }

    /// <summary>Takes a tree out of the object registry and the scenes.</summary>
    private static void Detach(GameObject go)
    {
        if (go.transform.parent == null) go.RemoveFromSceneRoots();
        Engine.MoveToScene(go, templateScene);
        Unregister(go);
    }

    private static void Unregister(GameObject go)
    {
        Engine.Unregister(go);
        foreach (var child in go.transform.children) Unregister(child.gameObject);
    }

    /// <summary>Drops every template (engine reset, a new assets folder).</summary>
    public static void Clear()
    {
        if (holder) Engine.DestroyImmediate(holder);
        holder = null;
        templates.Clear();
        loading.Clear();
        templateScene.roots.Clear();
    }
}
