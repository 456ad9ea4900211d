using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// Assets by path relative to the assets folder, without extension ("sprites/hero#idle_0", "audio/jumpSound").
/// Each asset kind registers a loader; a loaded asset is cached by the current engine (<see cref="AssetCache"/>)
/// and shared by everyone in it who names it.
/// </summary>
public static class Assets
{
    // how each kind is read is code shared by every engine; registrations (at boot, by a game or a test) may come
    // from several threads while others look loaders up, so the extensions are swapped in whole
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<string, object?>> loaders = new();
    private static volatile (Type type, string extension)[] extensions = Array.Empty<(Type, string)>();
    private static readonly object registering = new();
    private static string? defaultRoot;

    /// <summary>JSON as our data files are written: comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        AllowDuplicateProperties = false,
    };

    /// <summary>How every data file is parsed: a key written twice in one object is an error, not "the last wins".</summary>
    public static readonly JsonDocumentOptions JsonDocOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// The current engine's assets folder: set by the host, else $GIRDER_HERO_ASSETS, else the nearest "assets"
    /// folder holding settings.json beside the program or above it. Setting it forgets the engine's loaded assets.
    /// </summary>
    public static string root
    {
        get => Engine.State.assets.root ?? DefaultRoot;
        set
        {
            var cache = Engine.State.assets;
            cache.root = value;
            cache.loaded.Clear();
        }
    }

    /// <summary>The folder found from the environment and the program's place, the same for every engine.</summary>
    private static string DefaultRoot => defaultRoot ??= FindRoot();

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("GIRDER_HERO_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return System.IO.Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (File.Exists(System.IO.Path.Combine(candidate, "settings.json"))) return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// The full file path of an asset path plus extension. Asset paths name files inside the assets folder only:
    /// an absolute path, a ".." step or a backslash is refused, so a scene or prefab cannot reach other files.
    /// </summary>
    public static string FullPath(string assetPath, string extension = "")
    {
        CheckInside(assetPath);
        return System.IO.Path.Combine(root, assetPath.Replace('/', System.IO.Path.DirectorySeparatorChar) + extension);
    }

    /// <summary>Throws an <see cref="ArgumentException"/> for an asset path that would leave the assets folder.</summary>
    public static void CheckInside(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        if (System.IO.Path.IsPathRooted(assetPath) || assetPath.Contains('\\') || assetPath.Contains(':'))
            throw new ArgumentException($"\"{assetPath}\" is not a path inside the assets folder (asset paths are relative, with /)");
        if (assetPath == ".." || assetPath.StartsWith("../", StringComparison.Ordinal) ||
            assetPath.EndsWith("/..", StringComparison.Ordinal) || assetPath.Contains("/../", StringComparison.Ordinal))
            throw new ArgumentException($"\"{assetPath}\" is not a path inside the assets folder (no \"..\" steps)");
    }

    /// <summary>
    /// Registers how assets of a kind are read from an asset path (null or an exception for a missing one), and
    /// the file extensions of that kind (".png"), which let resources be listed by folder and loaded untyped.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> loader, params string[] fileExtensions) where T : class
    {
        Engine.Boot(); // the engine's own loaders first, so one registered here is not replaced by them
        lock (registering)
        {
            loaders[typeof(T)] = p => loader(p);
            var list = new List<(Type type, string extension)>(extensions);
            list.RemoveAll(e => e.type == typeof(T));
            foreach (var ext in fileExtensions) list.Add((typeof(T), ext.StartsWith('.') ? ext : "." + ext));
            extensions = list.ToArray();
        }
    }

    /// <summary>The file extensions registered with each asset kind.</summary>
    public static IReadOnlyList<(Type type, string extension)> Extensions { get { Engine.Boot(); return extensions; } }

    /// <summary>The file extensions of a kind (or of the kinds derived from it).</summary>
    public static List<string> ExtensionsOf(Type type)
    {
        Engine.Boot(); // the engine's own kinds are registered at boot
        var list = new List<string>();
        foreach (var (t, ext) in extensions)
            if (type.IsAssignableFrom(t) && !list.Contains(ext)) list.Add(ext);
        return list;
    }

    public static bool HasLoader(Type type) => FindLoader(type) != null;

    private static Func<string, object?>? FindLoader(Type type)
    {
        Engine.Boot(); // the engine's own kinds are registered at boot
        for (Type? t = type; t != null; t = t.BaseType)
            if (loaders.TryGetValue(t, out var l)) return l;
        return null;
    }

    /// <summary>Loads (once) the asset of type T at a path; null when it does not exist.</summary>
    public static T? Load<T>(string? assetPath) where T : class => (T?)Load(typeof(T), assetPath);

    public static object? Load(Type type, string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        var engine = Engine.State.assets;
        if (engine.loaded.TryGetValue((type, assetPath), out var cached)) return cached;
        var loader = FindLoader(type) ?? throw new InvalidOperationException($"No loader for assets of type {type.Name}");
        object? asset;
        try { asset = loader(assetPath); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // callers may log this and go on; a run that has not drawn its first frame yet stops on it instead
            engine.firstFailure ??= OneLine(e.Message);
            throw;
        }
        if (asset != null) engine.loaded[(type, assetPath)] = asset;
        return asset;
    }

    /// <summary>The message of the first asset file the current engine could not read since <see cref="ClearFailures"/>, or null.</summary>
    public static string? FirstFailure => Engine.State.assets.firstFailure;

    public static void ClearFailures() => Engine.State.assets.firstFailure = null;

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>Forgets the current engine's loaded assets (tests that rewrite asset files).</summary>
    public static void ClearCache() => Engine.State.assets.loaded.Clear();
}
