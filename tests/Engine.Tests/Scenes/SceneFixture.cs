using GirderHero.Platform;
using GirderHero.Tests.Core;

namespace GirderHero.Tests.Scenes;

/// <summary>
/// A fresh engine with a scratch assets folder (the real settings.json copied in) where a test writes its
/// scene and prefab files.
/// </summary>
public abstract class SceneTest : EngineTest
{
    protected static readonly string realRoot = Assets.root;
    protected readonly string root;

    protected SceneTest()
    {
        TypeRegistry.Register(typeof(SceneTest).Assembly);
        Assets.RegisterLoader(Note.Load, ".txt");
        root = Path.Combine(Path.GetTempPath(), "gh-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.Copy(Path.Combine(realRoot, "settings.json"), Path.Combine(root, "settings.json"));
        Assets.root = root;
        ProjectSettings.Load(Path.Combine(root, "settings.json"));
        Probe.log.Clear();
    }

    /// <summary>Writes a file under the scratch assets folder.</summary>
    protected string Write(string assetFile, string text)
    {
        var full = Path.Combine(root, assetFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    protected static string[] Errors() =>
        Debug.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();

    public override void Dispose()
    {
        base.Dispose();
        Assets.root = realRoot;
        ProjectSettings.Load(Path.Combine(realRoot, "settings.json"));
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

/// <summary>A small asset kind: the text of a .txt file.</summary>
public sealed class Note
{
    public string text;
    public string path;

    public static Note Load(string assetPath)
    {
        var file = Assets.FullPath(assetPath, ".txt");
        return File.Exists(file) ? new Note { text = File.ReadAllText(file), path = assetPath } : null;
    }
}

public enum ProbeKind { Plain, Fancy, Odd }

[Serializable]
public class ProbeLink
{
    public string label;
    public Transform target;
    public List<int> numbers;
}

/// <summary>A behaviour with one field of each kind a scene file can write; Awake records what it sees.</summary>
public class Probe : Behaviour
{
    // one list per thread: test classes run side by side, each on its own thread's engine
    private static readonly ThreadLocal<List<string>> perThread = new(() => new());
    public static List<string> log => perThread.Value;

    public float speed;
    public int count;
    public string label;
    public bool flag;
    public ProbeKind kind;
    public Vector2 direction;
    public Vector3 offset;
    public Color tint = Color.white;
    public LayerMask mask;
    public GameObject target;
    public Transform anchor;
    public Probe other;
    public Probe[] others;
    public List<Vector2> points;
    public ProbeLink link;
    public ProbeLink[] links;
    public Note note;
    [SerializeField] private int hidden = 0;
    public float Scale { get; set; } = 1;

    // runtime state: not authored, not copied
    private int updates;
    [NonSerialized] public int touched;

    public int Hidden => hidden;
    public int Updates => updates;

    protected override void Awake() => log.Add($"{name}.Awake speed={speed} target={(target != null ? target.name : "none")} other={(other != null ? other.name : "none")}");
    protected override void Update() => updates++;
}

/// <summary>A specialised transform, as UI rectangles are.</summary>
public class BoxTransform : Transform
{
    public Vector2 size;
    public Transform partner;
}
