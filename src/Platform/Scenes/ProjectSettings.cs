using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>A settings file that cannot be used: the message names the file and the problem.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>
/// The project settings of assets/settings.json: tags, physics layer names, sorting layers, the layer
/// collision matrix, the reference resolution, pixels per unit, the scenes of the build and the game's web and
/// mail addresses (its store page and the like, by name). The file is read
/// strictly; a bad or missing file read on first use is reported in the log and the built-in defaults apply.
/// </summary>
public static class ProjectSettings
{
    private static readonly string[] DefaultTags = { "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" };

    private static string[] tagList = DefaultTags;
    private static HashSet<string> tagSet = new(DefaultTags, StringComparer.Ordinal);
    private static string[] layerNames = new string[LayerMask.LayerCount];
    private static string[] sortingNames = { "Default" };
    private static string[] buildList = Array.Empty<string>();
    private static Dictionary<string, string> addressList = new(StringComparer.Ordinal);
    private static AdvertisingSettings adSettings = AdvertisingSettings.Default;
    // bit b of row a is set when layers a and b collide
    private static readonly uint[] collide = new uint[LayerMask.LayerCount];
    private static bool loaded;
    private static string loadedFor; // the assets folder the settings were read for

    public static IReadOnlyList<string> tags { get { EnsureLoaded(); return tagList; } }
    public static IReadOnlyList<string> sortingLayers { get { EnsureLoaded(); return sortingNames; } }
    /// <summary>Asset paths of the scenes of the build, by build index.</summary>
    public static IReadOnlyList<string> scenes { get { EnsureLoaded(); return buildList; } }
    /// <summary>The UI reference resolution in landscape.</summary>
    public static Vector2 referenceResolution { get { EnsureLoaded(); return landscape; } }
    /// <summary>The UI reference resolution in portrait.</summary>
    public static Vector2 portraitReferenceResolution { get { EnsureLoaded(); return portrait; } }
    public static float pixelsPerUnit { get { EnsureLoaded(); return ppu; } }

    /// <summary>The address written under a name in "addresses" (http, https or mailto), or null when there is none.</summary>
    public static string Address(string name)
    {
        EnsureLoaded();
        return name != null && addressList.TryGetValue(name, out var a) ? a : null;
    }
    /// <summary>How the game's own house advertising behaves ("advertising" in the file).</summary>
    public static AdvertisingSettings advertising { get { EnsureLoaded(); return adSettings; } }
    /// <summary>The file the settings came from; null while the built-in defaults apply.</summary>
    public static string file { get { EnsureLoaded(); return source; } }

    private static Vector2 landscape = new(1280, 720), portrait = new(720, 1280);
    private static float ppu = 32;
    private static string source;

    /// <summary>Raised after settings were applied (physics re-reads the collision matrix).</summary>
    public static event Action applied;

    static ProjectSettings() => ApplyDefaults();

    public static bool IsTag(string tag) { EnsureLoaded(); return tag != null && tagSet.Contains(tag); }

    /// <summary>Whether the authored matrix lets the two layers collide.</summary>
    public static bool LayersCollide(int a, int b)
    {
        EnsureLoaded();
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount) return false;
        return (collide[a] & (1u << b)) != 0;
    }

    /// <summary>The mask of the layers that collide with a layer.</summary>
    public static int GetCollisionMask(int layer)
    {
        EnsureLoaded();
        return (uint)layer < LayerMask.LayerCount ? (int)collide[layer] : 0;
    }

    /// <summary>Reads the settings from the file under the assets folder on first use (and when that folder changes).</summary>
    internal static void EnsureLoaded()
    {
        if (loaded && (object)loadedFor == Assets.root) return;
        loaded = true;
        loadedFor = Assets.root;
        var path = Assets.FullPath("settings", ".json");
        try { Load(path); }
        catch (SettingsException e)
        {
            Debug.LogError(e.Message + " (the built-in settings apply)");
            ApplyDefaults();
        }
    }

    /// <summary>Reads and applies a settings file; throws <see cref="SettingsException"/> naming the problem.</summary>
    public static void Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot read the settings: {e.Message}", e);
        }
        LoadFromText(text, path);
    }

    /// <summary>Applies settings given as JSON text; <paramref name="label"/> names the source in errors.</summary>
    public static void LoadFromText(string json, string label)
    {
        var parsed = Parse(json, label);
        loaded = true;
        loadedFor = Assets.root;
        tagList = parsed.tags;
        tagSet = new HashSet<string>(parsed.tags, StringComparer.Ordinal);
        layerNames = parsed.layers;
        sortingNames = parsed.sorting;
        buildList = parsed.scenes;
        addressList = parsed.addresses;
        adSettings = parsed.advertising;
        Array.Copy(parsed.matrix, collide, collide.Length);
        landscape = parsed.landscape;
        portrait = parsed.portrait;
        ppu = parsed.ppu;
        source = label;
        Apply();
    }

    /// <summary>Back to the built-in settings (tests).</summary>
    internal static void ApplyDefaults()
    {
        tagList = DefaultTags;
        tagSet = new HashSet<string>(DefaultTags, StringComparer.Ordinal);
        layerNames = new string[LayerMask.LayerCount];
        layerNames[0] = "Default"; layerNames[1] = "TransparentFX"; layerNames[2] = "Ignore Raycast"; layerNames[4] = "Water"; layerNames[5] = "UI";
        sortingNames = new[] { "Default" };
        buildList = Array.Empty<string>();
        addressList = new Dictionary<string, string>(StringComparer.Ordinal);
        adSettings = AdvertisingSettings.Default;
        for (int i = 0; i < collide.Length; i++) collide[i] = uint.MaxValue;
        landscape = new Vector2(1280, 720);
        portrait = new Vector2(720, 1280);
        ppu = 32;
        source = null;
        Apply();
    }

    /// <summary>Forgets the loaded settings so the next use reads the file again.</summary>
    internal static void Unload() { ApplyDefaults(); loaded = false; }

    private static void Apply()
    {
        LayerMask.SetNames(layerNames);
        SortingLayer.SetNames(sortingNames);
        applied?.Invoke();
    }

    private sealed class Parsed
    {
        public string[] tags, layers, sorting, scenes;
        public uint[] matrix;
        public Vector2 landscape, portrait;
        public float ppu;
        public Dictionary<string, string> addresses = new(StringComparer.Ordinal);
        public AdvertisingSettings advertising = AdvertisingSettings.Default;
    }

    private static Parsed Parse(string json, string label)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Assets.JsonDocOptions); }
        catch (JsonException e)
        {
            throw new SettingsException($"{label}:{(e.LineNumber ?? 0) + 1}: malformed JSON: {FirstSentence(e.Message)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(label, "the settings must be a JSON object");
            var p = new Parsed { layers = new string[LayerMask.LayerCount], matrix = new uint[LayerMask.LayerCount] };
            bool haveTags = false, haveLayers = false, haveSorting = false, haveScenes = false, haveResolution = false, havePpu = false;
            JsonElement ignored = default;
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "tags":
                        p.tags = StringArray(prop.Value, label, "tags");
                        if (Array.IndexOf(p.tags, "Untagged") < 0) throw Fail(label, "tags: \"Untagged\" must be listed");
                        Unique(p.tags, label, "tags");
                        haveTags = true;
                        break;
                    case "layers":
                        ReadLayers(prop.Value, p.layers, label);
                        haveLayers = true;
                        break;
                    case "sortingLayers":
                        p.sorting = StringArray(prop.Value, label, "sortingLayers");
                        if (p.sorting.Length == 0) throw Fail(label, "sortingLayers: at least one layer is needed");
                        if (Array.IndexOf(p.sorting, "Default") < 0) throw Fail(label, "sortingLayers: \"Default\" must be listed");
                        Unique(p.sorting, label, "sortingLayers");
                        haveSorting = true;
                        break;
                    case "ignoredCollisions":
                        ignored = prop.Value.Clone();
                        break;
                    case "referenceResolution":
                        ReadResolution(prop.Value, p, label);
                        haveResolution = true;
                        break;
                    case "pixelsPerUnit":
                        if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetSingle(out p.ppu) || !float.IsFinite(p.ppu) ||
                            p.ppu <= 0 || p.ppu > 100_000)
                            throw Fail(label, "pixelsPerUnit must be a positive number of at most 100000");
                        havePpu = true;
                        break;
                    case "scenes":
                        p.scenes = StringArray(prop.Value, label, "scenes");
                        Unique(p.scenes, label, "scenes");
                        foreach (var scene in p.scenes)
                        {
                            try { Assets.CheckInside(scene); }
                            catch (ArgumentException e) { throw Fail(label, $"\"scenes\": {e.Message}"); }
                        }
                        haveScenes = true;
                        break;
                    case "addresses":
                        ReadAddresses(prop.Value, p.addresses, label);
                        break;
                    case "advertising":
                        p.advertising = ReadAdvertising(prop.Value, label);
                        break;
                    default:
                        throw Fail(label, $"unknown setting \"{prop.Name}\"");
                }
            }
            if (!haveTags) throw Fail(label, "\"tags\" is missing");
            if (!haveLayers) throw Fail(label, "\"layers\" is missing");
            if (!haveSorting) throw Fail(label, "\"sortingLayers\" is missing");
            if (!haveScenes) throw Fail(label, "\"scenes\" is missing");
            if (!haveResolution) { p.landscape = new Vector2(1280, 720); p.portrait = new Vector2(720, 1280); }
            if (!havePpu) p.ppu = 32;
            for (int i = 0; i < p.matrix.Length; i++) p.matrix[i] = uint.MaxValue;
            if (ignored.ValueKind != JsonValueKind.Undefined) ReadIgnored(ignored, p, label);
            return p;
        }
    }

    private static void ReadLayers(JsonElement e, string[] layers, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "layers must be an object of layer number to name");
        foreach (var prop in e.EnumerateObject())
        {
            if (!int.TryParse(prop.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n >= LayerMask.LayerCount)
                throw Fail(label, $"layers: \"{prop.Name}\" is not a layer number 0-31");
            if (prop.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(prop.Value.GetString()))
                throw Fail(label, $"layers: the name of layer {n} must be a non-empty string");
            string name = prop.Value.GetString();
            if (Array.IndexOf(layers, name) >= 0) throw Fail(label, $"layers: \"{name}\" names two layers");
            if (layers[n] != null) throw Fail(label, $"layers: layer {n} is named twice");
            layers[n] = name;
        }
        if (layers[0] != "Default") throw Fail(label, "layers: layer 0 must be \"Default\"");
    }

    private static void ReadIgnored(JsonElement e, Parsed p, string label)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(label, "ignoredCollisions must be a list of layer pairs");
        foreach (var pair in e.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Fail(label, "ignoredCollisions: each entry must be a pair of layer names");
            var a = LayersOf(pair[0], p.layers, label);
            var b = LayersOf(pair[1], p.layers, label);
            foreach (int x in a)
                foreach (int y in b)
                {
                    p.matrix[x] &= ~(1u << y);
                    p.matrix[y] &= ~(1u << x);
                }
        }
    }

    private static IEnumerable<int> LayersOf(JsonElement e, string[] layers, string label)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "*") return Enumerable.Range(0, LayerMask.LayerCount);
        if (e.ValueKind == JsonValueKind.String)
        {
            int i = Array.IndexOf(layers, e.GetString());
            if (i < 0) throw Fail(label, $"ignoredCollisions: unknown layer \"{e.GetString()}\"");
            return new[] { i };
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n is >= 0 and < LayerMask.LayerCount) return new[] { n };
        throw Fail(label, "ignoredCollisions: a layer is a name, a number 0-31 or \"*\"");
    }

    private static void ReadAddresses(JsonElement e, Dictionary<string, string> addresses, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "addresses must be an object of name to address");
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Value.ValueKind != JsonValueKind.String) throw Fail(label, $"addresses: \"{prop.Name}\" must be a string");
            string a = prop.Value.GetString();
            if (!Application.IsOpenable(a, out var reason)) throw Fail(label, $"addresses: \"{prop.Name}\" cannot be opened: {reason}");
            addresses[prop.Name] = a;
        }
    }

    private static AdvertisingSettings ReadAdvertising(JsonElement e, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "advertising must be an object");
        var a = AdvertisingSettings.Default;
        foreach (var prop in e.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "primaryLoadsFail": a = a with { primaryLoadsFail = Flag(prop, label) }; break;
                case "secondaryLoadsFail": a = a with { secondaryLoadsFail = Flag(prop, label) }; break;
                case "loadSeconds": a = a with { loadSeconds = Seconds(prop, label) }; break;
                case "closeAfterSeconds": a = a with { closeAfterSeconds = Seconds(prop, label) }; break;
                case "videoSeconds": a = a with { videoSeconds = Seconds(prop, label) }; break;
                default: throw Fail(label, $"advertising: unknown setting \"{prop.Name}\"");
            }
        }
        return a;

        static bool Flag(JsonProperty p, string label) =>
            p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw Fail(label, $"advertising: \"{p.Name}\" must be true or false");

        static float Seconds(JsonProperty p, string label) =>
            p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v) && v >= 0 && v <= 60
                ? v : throw Fail(label, $"advertising: \"{p.Name}\" must be a number of seconds from 0 to 60");
    }

    private static void ReadResolution(JsonElement e, Parsed p, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "referenceResolution must be { \"landscape\": [w, h], \"portrait\": [w, h] }");
        bool l = false, q = false;
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Name == "landscape") { p.landscape = Size(prop.Value, label); l = true; }
            else if (prop.Name == "portrait") { p.portrait = Size(prop.Value, label); q = true; }
            else throw Fail(label, $"referenceResolution: unknown key \"{prop.Name}\"");
        }
        if (!l) p.landscape = new Vector2(1280, 720);
        if (!q) p.portrait = new Vector2(p.landscape.y, p.landscape.x);
    }

    private static Vector2 Size(JsonElement e, string label)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number
            && e[0].TryGetInt32(out int w) && e[1].TryGetInt32(out int h) && w > 0 && h > 0 && w <= 16384 && h <= 16384)
            return new Vector2(w, h);
        throw Fail(label, "referenceResolution: a size is [width, height] in whole pixels");
    }

    private static string[] StringArray(JsonElement e, string label, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(label, $"{what} must be a list of strings");
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw Fail(label, $"{what}: every entry must be a non-empty string");
            list.Add(item.GetString());
        }
        return list.ToArray();
    }

    private static void Unique(string[] items, string label, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in items) if (!seen.Add(s)) throw Fail(label, $"{what}: \"{s}\" is listed twice");
    }

    private static SettingsException Fail(string label, string message) => new($"{label}: {message}");

    internal static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).Trim();
    }
}
