namespace GirderHero.Platform;

/// <summary>A loaded scene: its name, build index, file and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public Scene(string name, int buildIndex, string? path)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.path = path;
    }

    public string name { get; }
    public int buildIndex { get; }
    /// <summary>The file's label; null for a scene made in code (the untitled, persistent and prefab ones).</summary>
    public string? path { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public IReadOnlyList<GameObject> Roots => roots;
    public override string ToString() => $"{name} ({buildIndex})";
}
