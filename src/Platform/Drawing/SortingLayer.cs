namespace GirderHero.Platform;

/// <summary>
/// The sorting layers of the project settings in drawing order: a renderer on a later layer covers one on an
/// earlier layer whatever their sorting orders. "Default" always exists (id 0); the other layers get ids
/// 1, 2… in listed order. A layer's value is its place relative to "Default" (negative: drawn behind it).
/// </summary>
public readonly struct SortingLayer
{
    // the layers themselves are the current engine's (DrawState), read from its settings
    /// <summary>
    /// Grows whenever any engine's layers change; renderers keep their layer's value until it does. One count for
    /// the process, so a renderer never mistakes another engine's change for none (it only reads its layer again).
    /// </summary>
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
            var d = Loaded();
            var names = d.sortingNames;
            var a = new SortingLayer[names.Length];
            for (int i = 0; i < names.Length; i++) a[i] = new SortingLayer(d.sortingIds[i], names[i], i - d.sortingDefaultIndex);
            return a;
        }
    }

    /// <summary>Layer names, first drawn first.</summary>
    public static IReadOnlyList<string> layers => Loaded().sortingNames;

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
        var d = Engine.State.drawing;
        d.sortingNames = list.ToArray();
        d.sortingIds = newIds;
        d.sortingDefaultIndex = list.IndexOf("Default");
        d.warnedSortingLayers.Clear();
        Interlocked.Increment(ref version);
    }

    public static bool Exists(string name) => name != null && Array.IndexOf(Loaded().sortingNames, name) >= 0;

    public static int NameToID(string name)
    {
        var d = Loaded();
        int i = IndexOf(d, name);
        return i < 0 ? 0 : d.sortingIds[i];
    }

    public static string IDToName(int id)
    {
        var d = Loaded();
        int i = Array.IndexOf(d.sortingIds, id);
        return i < 0 ? "Default" : d.sortingNames[i];
    }

    public static bool IsValid(int id) => Array.IndexOf(Loaded().sortingIds, id) >= 0;

    /// <summary>The drawing position of a layer by name; an unknown name counts as "Default" (with one warning).</summary>
    public static int GetLayerValueFromName(string name)
    {
        var d = Loaded();
        int i = IndexOf(d, name);
        if (i < 0)
        {
            if (!string.IsNullOrEmpty(name) && d.warnedSortingLayers.Add(name)) Debug.LogWarning($"Unknown sorting layer \"{name}\"; drawn as Default");
            return 0;
        }
        return i - d.sortingDefaultIndex;
    }

    public static int GetLayerValueFromID(int id)
    {
        var d = Loaded();
        int i = Array.IndexOf(d.sortingIds, id);
        return i < 0 ? 0 : i - d.sortingDefaultIndex;
    }

    /// <summary>The current engine's drawing state, its settings read.</summary>
    private static DrawState Loaded()
    {
        ProjectSettings.EnsureLoaded();
        return Engine.State.drawing;
    }

    private static int IndexOf(DrawState d, string name)
    {
        if (string.IsNullOrEmpty(name)) return d.sortingDefaultIndex;
        var names = d.sortingNames;
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }
}
