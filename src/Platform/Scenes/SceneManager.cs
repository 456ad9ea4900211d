using System.Text.Json;

namespace GirderHero.Platform;

public enum LoadSceneMode { Single }

/// <summary>
/// Loads scenes by build index (the "scenes" list of settings.json), by name or by file. Loading a scene
/// destroys every object of the active scene (objects kept with DontDestroyOnLoad stay), builds the new
/// scene's objects with all their fields bound, wakes them and raises <see cref="sceneLoaded"/>.
/// A scene that is not in the build or cannot be read is reported in the log and the game stays where it is.
/// </summary>
public static class SceneManager
{
    public const string SceneExtension = ".scene.json";

    /// <summary>Raised after a scene of the current engine was built and woken; a new engine (Engine.Reset) starts with no handler.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Engine.State.scenes.sceneLoaded += value;
        remove => Engine.State.scenes.sceneLoaded -= value;
    }

    public static int sceneCountInBuildSettings => ProjectSettings.scenes.Count;

    public static Scene GetActiveScene() => Engine.ActiveScene;

    /// <summary>Loads a scene of the build now.</summary>
    public static void LoadScene(int buildIndex)
    {
        var target = ResolveIndex(buildIndex, "LoadScene");
        if (target == null) return;
        try { Activate(target.Value.path, target.Value.label, buildIndex, null); }
        catch (SceneLoadException e) { Debug.LogError(e.Message); }
    }

    /// <summary>Loads a scene now by build name ("level1"), asset path ("scenes/level1") or file path.</summary>
    public static void LoadScene(string sceneNameOrPath)
    {
        var target = ResolveName(sceneNameOrPath, "LoadScene");
        if (target == null) return;
        try { Activate(target.Value.path, target.Value.label, target.Value.index, null); }
        catch (SceneLoadException e) { Debug.LogError(e.Message); }
    }

    /// <summary>
    /// Loads a scene file now and makes it the active scene; throws <see cref="SceneLoadException"/> when the
    /// file is missing or wrong (the active scene is then left as it was).
    /// </summary>
    public static Scene LoadSceneFile(string filePath)
    {
        string full = System.IO.Path.GetFullPath(filePath);
        int index = BuildIndexOfFile(full);
        return Activate(full, Label(full), index, null);
    }

    /// <summary>
    /// Starts loading a scene of the build: <see cref="AsyncOperation.progress"/> climbs to 0.9 over a few
    /// frames and waits there while <see cref="AsyncOperation.allowSceneActivation"/> is false; then the scene
    /// replaces the active one and the operation is done. A scene that is not in the build gives an operation
    /// that is done at once and changes nothing.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var target = ResolveIndex(buildIndex, "LoadSceneAsync");
        return Queue(target == null ? null : new SceneLoadOperation(target.Value.path, target.Value.label, buildIndex));
    }

    public static AsyncOperation LoadSceneAsync(string sceneNameOrPath)
    {
        var target = ResolveName(sceneNameOrPath, "LoadSceneAsync");
        return Queue(target == null ? null : new SceneLoadOperation(target.Value.path, target.Value.label, target.Value.index));
    }

    private static AsyncOperation Queue(SceneLoadOperation? op)
    {
        if (op == null)
        {
            var failed = new AsyncOperation();
            failed.Complete();
            return failed;
        }
        Engine.State.scenes.pending.Add(op);
        return op;
    }

    // ---- resolving ----

    private static (string path, string label)? ResolveIndex(int buildIndex, string caller)
    {
        var build = ProjectSettings.scenes;
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            Debug.LogError(build.Count == 0
                ? $"{caller}: build index {buildIndex} is not in the build (settings.json lists no scenes)"
                : $"{caller}: build index {buildIndex} is not in the build (0 to {build.Count - 1} in settings.json)");
            return null;
        }
        string full = Assets.FullPath(build[buildIndex], SceneExtension);
        if (!File.Exists(full))
        {
            Debug.LogError($"{caller}: the scene of build index {buildIndex} ({build[buildIndex]}{SceneExtension}) does not exist");
            return null;
        }
        return (full, build[buildIndex] + SceneExtension);
    }

    private static (string path, string label, int index)? ResolveName(string s, string caller)
    {
        if (string.IsNullOrWhiteSpace(s)) { Debug.LogError($"{caller}: no scene named"); return null; }
        var build = ProjectSettings.scenes;
        for (int i = 0; i < build.Count; i++)
            if (build[i] == s || SceneName(build[i]) == s)
            {
                var r = ResolveIndex(i, caller);
                return r == null ? null : (r.Value.path, r.Value.label, i);
            }
        string full = File.Exists(s) ? System.IO.Path.GetFullPath(s) : Assets.FullPath(s.EndsWith(SceneExtension, StringComparison.Ordinal) ? s[..^SceneExtension.Length] : s, SceneExtension);
        if (!File.Exists(full))
        {
            Debug.LogError($"{caller}: there is no scene \"{s}\" (neither in the build nor a file)");
            return null;
        }
        return (full, Label(full), BuildIndexOfFile(full));
    }

    private static int BuildIndexOfFile(string full)
    {
        var build = ProjectSettings.scenes;
        for (int i = 0; i < build.Count; i++)
            if (string.Equals(System.IO.Path.GetFullPath(Assets.FullPath(build[i], SceneExtension)), full, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>How a file is named in messages: its asset path when it lies under the assets folder.</summary>
    private static string Label(string full)
    {
        string root = System.IO.Path.GetFullPath(Assets.root);
        string rel = System.IO.Path.GetRelativePath(root, full);
        return rel.StartsWith("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(rel) ? full : rel.Replace('\\', '/');
    }

    private static string SceneName(string pathOrLabel)
    {
        string name = System.IO.Path.GetFileName(pathOrLabel.Replace('\\', '/'));
        return name.EndsWith(SceneExtension, StringComparison.Ordinal) ? name[..^SceneExtension.Length] : name;
    }

    // ---- activation ----

    /// <summary>
    /// Builds the scene (unwoken), destroys the previous scene's objects, then wakes the new ones. A file that
    /// fails leaves the previous scene active and untouched.
    /// </summary>
    internal static Scene Activate(string fullPath, string label, int buildIndex, JsonDocument? parsed)
    {
        var doc = parsed ?? SceneBuilder.ReadDocument(fullPath, label);
        var previous = Engine.ActiveScene;
        var scene = new Scene(SceneName(label), buildIndex, label);
        try
        {
            using (Engine.BeginBuild())
            {
                Engine.SetActiveScene(scene);
                try { SceneBuilder.BuildScene(doc, label); }
                catch
                {
                    Engine.SetActiveScene(previous);
                    throw;
                }
                previous.isLoaded = false;
                foreach (var root in previous.GetRootGameObjects())
                    if (root.scene == previous) Engine.DestroyImmediate(root);
                previous.roots.Clear();
                var pools = Engine.State.objects.pools;
                for (int i = 0; i < pools.Count; i++) pools[i].DropScene(previous);
            }
        }
        finally { doc.Dispose(); }
        var handlers = Engine.State.scenes.sceneLoaded;
        if (handlers != null)
        {
            foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList())
            {
                try { h(scene, LoadSceneMode.Single); }
                catch (Exception e) { Debug.LogError($"A sceneLoaded handler failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
        return scene;
    }

    // ---- frame ----

    /// <summary>Advances the first queued load by one frame.</summary>
    internal static void Advance()
    {
        var pending = Engine.State.scenes.pending;
        if (pending.Count == 0) return;
        var op = pending[0];
        if (op.Step())
        {
            pending.RemoveAt(0);
            op.Complete();
        }
    }
}
