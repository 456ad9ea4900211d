namespace GirderHero.Platform;

/// <summary>
/// The sorting layers of the project settings in drawing order: a renderer on a later layer covers one on an
/// earlier layer whatever their sorting orders. "Default" always exists (id 0); the other layers get ids
/// 1, 2… in listed order. A layer's value is its place relative to "Default" (negative: drawn behind it).
/// </summary>
public readonly struct SortingLayer
{
    private static string[] names = { "Default" };
    private static int[] ids = { 0 };
    private static int defaultIndex;
    private static readonly HashSet<string> warned = new();
    /// <summary>Grows whenever the layers change; renderers keep their layer's value until it does.</summary>
    internal static int version;

    public readonly int id;
    public readonly string name;
    public readonly int value;

    private SortingLayer(int id, string name, int value) { this.id = id; this.name = name; this.value = value; }

    /// <summary>The layers with their ids and values, first drawn first.</summary>
    public static SortingLayer[] all
    {
        get
        {
            ProjectSettings.EnsureLoaded();
            var a = new SortingLayer[names.Length];
            for (int i = 0; i < names.Length; i++) a[i] = new SortingLayer(ids[i], names[i], i - defaultIndex);
            return a;
        }
    }

    /// <summary>Layer names, first drawn first.</summary>
    public static IReadOnlyList<string> layers { get { ProjectSettings.EnsureLoaded(); return names; } }

    /// <summary>The settings give the layer names, back to front.</summary>
    internal static void SetNames(string[] layerNames) => Configure(layerNames);

    /// <summary>Sets the layers from a list of names, back to front ("Default" is added first when missing).</summary>
    public static void Configure(IEnumerable<string> layerNames)
    {
        var list = new List<string>();
        foreach (var n in layerNames ?? Array.Empty<string>())
            if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
        if (!list.Contains("Default")) list.Insert(0, "Default");
        var newIds = new int[list.Count];
        int next = 1;
        for (int i = 0; i < list.Count; i++) newIds[i] = list[i] == "Default" ? 0 : next++;
        names = list.ToArray();
        ids = newIds;
        defaultIndex = list.IndexOf("Default");
        warned.Clear();
        version++;
    }

    public static bool Exists(string name)
    {
        ProjectSettings.EnsureLoaded();
        return name != null && Array.IndexOf(names, name) >= 0;
    }

    public static int NameToID(string name)
    {
        ProjectSettings.EnsureLoaded();
        int i = IndexOf(name);
        return i < 0 ? 0 : ids[i];
    }

    public static string IDToName(int id)
    {
        ProjectSettings.EnsureLoaded();
        int i = Array.IndexOf(ids, id);
        return i < 0 ? "Default" : names[i];
    }

    public static bool IsValid(int id) { ProjectSettings.EnsureLoaded(); return Array.IndexOf(ids, id) >= 0; }

    /// <summary>The drawing position of a layer by name; an unknown name counts as "Default" (with one warning).</summary>
    public static int GetLayerValueFromName(string name)
    {
        ProjectSettings.EnsureLoaded();
        int i = IndexOf(name);
        if (i < 0)
        {
            if (!string.IsNullOrEmpty(name) && warned.Add(name)) Debug.LogWarning($"Unknown sorting layer \"{name}\"; drawn as Default");
            return 0;
        }
        return i - defaultIndex;
    }

    public static int GetLayerValueFromID(int id)
    {
        ProjectSettings.EnsureLoaded();
        int i = Array.IndexOf(ids, id);
        return i < 0 ? 0 : i - defaultIndex;
    }

    internal static void ClearWarnings() => warned.Clear();

    private static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return defaultIndex;
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }
}
