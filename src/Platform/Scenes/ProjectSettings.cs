/*
 * Holds the settings of the current engine and fills them from JSON. Most reads go through Values,
 * which has EnsureLoaded read the file when nothing was loaded for the current assets folder. Load
 * reads the text, LoadFromText has Parse check all of it into a Parsed, and Apply then swaps in a
 * complete LoadedSettings, so text that fails to parse changes nothing. Load and LoadFromText
 * throw to their caller, while EnsureLoaded catches a SettingsException, logs it and installs the
 * built-in settings. Each swap also renames the sorting layers and raises the applied event, in
 * that order.
 */
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// The project settings of assets/settings.json: tags, physics layer names, sorting layers, the layer
/// collision matrix, the reference resolution, pixels per unit, the scenes of the build and the game's web and
/// mail addresses (its store page and the like, by name). The file is read
/// strictly; a bad or missing file read on first use is reported in the log and the built-in defaults apply.
/// </summary>
public static class ProjectSettings
{
    // what was read belongs to the engine that read it (SceneState.settings): a new engine reads the file again

    public static IReadOnlyList<string> tags => Values().tags;
    public static IReadOnlyList<string> sortingLayers => Values().sorting;
    /// <summary>Asset paths of the scenes of the build, by build index.</summary>
    public static IReadOnlyList<string> scenes => Values().scenes;
    /// <summary>The UI reference resolution in landscape.</summary>
    public static Vector2 referenceResolution => Values().landscape;
    /// <summary>The UI reference resolution in portrait.</summary>
    public static Vector2 portraitReferenceResolution => Values().portrait;
    public static float pixelsPerUnit => Values().pixelsPerUnit;
    /// <summary>The physics layers' names by number (null for an unnamed layer), as <see cref="LayerMask"/> reads them.</summary>
    internal static string?[] layerNameList => Values().layers;

    /// <summary>The address written under a name in "addresses" (http, https or mailto), or null when there is none.</summary>
    public static string? Address(string? name) => name != null && Values().addresses.TryGetValue(name, out var a) ? a : null;
    /// <summary>How the game's own house advertising behaves ("advertising" in the file).</summary>
    public static AdvertisingSettings advertising => Values().advertising;
    /// <summary>The file the settings came from; null while the built-in defaults apply.</summary>
    public static string? file => Values().source;

    /// <summary>Raised after settings were applied (physics re-reads the collision matrix); it runs on the engine that applied them.</summary>
    public static event Action? applied;

    /// <summary>
    /// Tags are compared ordinally, so case counts; null is no tag and does not start a read of the
    /// file.
    /// </summary>
    public static bool IsTag(string? tag) => tag != null && Values().tagSet.Contains(tag);

    /// <summary>Whether the authored matrix lets the two layers collide.</summary>
    public static bool LayersCollide(int a, int b)
    {
        var v = Values();
        // The cast to uint turns a negative number into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount) return false;
        // Row a, bit b. ReadIgnored clears both halves of a pair, so the answer is the same with a
        // and b exchanged.
        return (v.collide[a] & (1u << b)) != 0;
    }

    /// <summary>The mask of the layers that collide with a layer.</summary>
    public static int GetCollisionMask(int layer)
    {
        var v = Values();
        // The row is handed out bit for bit: layer 31 lands in the sign bit, so a full row reads
        // as -1. Treat the result as a set of bits, not as a quantity. A layer outside 0-31
        // collides with nothing.
        return (uint)layer < LayerMask.LayerCount ? (int)v.collide[layer] : 0;
    }

    /// <summary>The current engine's settings, read first when they were not yet (or for another assets folder).</summary>
    private static LoadedSettings Values()
    {
        // This has to run before the settings object is fetched, because a load replaces that
        // object and an earlier reference would still show the old values.
        EnsureLoaded();
        return Engine.State.scenes.settings;
    }

    /// <summary>Reads the settings from the file under the assets folder on first use (and when that folder changes).</summary>
    internal static void EnsureLoaded()
    {
        var v = Engine.State.scenes.settings;
        string root = Assets.root;
        // The cast to object makes this a comparison of references, not of text: another string
        // instance counts as another folder, even with equal characters, and the file is read
        // again.
        if (v.loaded && (object?)v.loadedFor == root) return;
        // The object is marked before the read, so a getter used while the file is being loaded
        // returns the present values and does not start a second load inside the first.
        v.loaded = true;
        v.loadedFor = root;
        var path = Assets.FullPath("settings", ".json");
        // Load replaces the marked object on success and ApplyDefaults replaces it on failure.
        // Both results count as loaded for this folder, so a bad file is reported once and not on
        // every getter. Exceptions other than SettingsException pass through to whoever asked for
        // a setting.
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
        // A missing file is an IOException too, so it also arrives here and leaves as a
        // SettingsException, the one type EnsureLoaded turns into the built-in settings.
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
        // Parse throws before anything is stored, so the settings in use survive bad text. The new
        // object is marked as loaded for the current folder; without that, the next getter would
        // read settings.json over what was given here.
        var parsed = Parse(json, label);
        var v = new LoadedSettings
        {
            loaded = true,
            loadedFor = Assets.root,
            tags = parsed.tags,
            tagSet = new HashSet<string>(parsed.tags, StringComparer.Ordinal),
            layers = parsed.layers,
            sorting = parsed.sorting,
            scenes = parsed.scenes,
            addresses = parsed.addresses,
            advertising = parsed.advertising,
            landscape = parsed.landscape,
            portrait = parsed.portrait,
            pixelsPerUnit = parsed.ppu,
            source = label,
        };
        // The matrix field is readonly and already holds an array of the same length, so the rows
        // are copied into it.
        Array.Copy(parsed.matrix, v.collide, v.collide.Length);
        Apply(v);
    }

    /// <summary>Back to the built-in settings (tests), kept as read for the current assets folder.</summary>
    internal static void ApplyDefaults() => Apply(new LoadedSettings { loaded = true, loadedFor = Assets.root });

    /// <summary>Forgets the loaded settings so the next use reads the file again.</summary>
    internal static void Unload() => Apply(new LoadedSettings());

    /// <summary>
    /// The one place that swaps the settings. The object is stored first, so SetNames and the event
    /// handlers that read a property see the new values. After Unload the stored object is not
    /// marked as loaded, so a handler that reads a setting starts the load, which raises the event
    /// again from inside.
    /// </summary>
    private static void Apply(LoadedSettings v)
    {
        Engine.State.scenes.settings = v;
        SortingLayer.SetNames(v.sorting);
        applied?.Invoke();
    }

    /// <summary>
    /// Scratch values for one call of Parse. They may be half filled when an error is thrown, which
    /// is harmless because LoadFromText copies them only after Parse has returned.
    /// </summary>
    private sealed class Parsed
    {
        // required: Parse throws before it returns without them
        public string[] tags = null!, sorting = null!, scenes = null!;
        /// <summary>
        /// The index is the layer number; null marks a layer without a name.
        /// </summary>
        public readonly string?[] layers = new string?[LayerMask.LayerCount];
        public readonly uint[] matrix = new uint[LayerMask.LayerCount];
        public Vector2 landscape, portrait;
        public float ppu;
        public Dictionary<string, string> addresses = new(StringComparer.Ordinal);
        public AdvertisingSettings advertising = AdvertisingSettings.Default;
    }

    /// <summary>
    /// Checks the whole text and returns values ready to apply. The keys may stand in any order, so
    /// whatever depends on another key, or on a key being absent, is settled after the loop.
    /// </summary>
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
            var p = new Parsed();
            // One flag for each key whose absence needs handling below. The addresses and the
            // advertising have none, because Parsed already starts with an empty table and the
            // default record.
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
                        // Only kept here: the pairs name layers, and "layers" may come later in
                        // the file.
                        ignored = prop.Value.Clone();
                        break;
                    case "referenceResolution":
                        ReadResolution(prop.Value, p, label);
                        haveResolution = true;
                        break;
                    case "pixelsPerUnit":
                        // The test for a finite number matters because a value such as 1e39 can be
                        // read as infinity rather than be refused. Zero and negative sizes are
                        // refused, exactly 100000 is allowed.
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
                            // The ArgumentException is turned into a settings error; otherwise
                            // EnsureLoaded would not catch it and the fallback would not apply.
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
                        // An unknown key is an error, so a misspelt optional key cannot quietly
                        // leave its default in force.
                        throw Fail(label, $"unknown setting \"{prop.Name}\"");
                }
            }
            if (!haveTags) throw Fail(label, "\"tags\" is missing");
            if (!haveLayers) throw Fail(label, "\"layers\" is missing");
            if (!haveSorting) throw Fail(label, "\"sortingLayers\" is missing");
            if (!haveScenes) throw Fail(label, "\"scenes\" is missing");
            // The same numbers as the built-in ones in LoadedSettings, as is the 32 below; change
            // them together, or a file that omits the key will differ from having no file.
            if (!haveResolution) { p.landscape = new Vector2(1280, 720); p.portrait = new Vector2(720, 1280); }
            if (!havePpu) p.ppu = 32;
            // Every pair collides to begin with and ReadIgnored only clears bits, so the rows must
            // be filled before it runs.
            for (int i = 0; i < p.matrix.Length; i++) p.matrix[i] = uint.MaxValue;
            // Undefined is the kind of an element that was never assigned, meaning the key was
            // absent. A written null has the kind Null, reaches ReadIgnored and fails there as not
            // being a list.
            if (ignored.ValueKind != JsonValueKind.Undefined) ReadIgnored(ignored, p, label);
            return p;
        }
    }

    private static void ReadLayers(JsonElement e, string?[] layers, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "layers must be an object of layer number to name");
        foreach (var prop in e.EnumerateObject())
        {
            // NumberStyles.None accepts digits only, with no sign or spaces, so n cannot be
            // negative and the upper limit is enough.
            if (!int.TryParse(prop.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n >= LayerMask.LayerCount)
                throw Fail(label, $"layers: \"{prop.Name}\" is not a layer number 0-31");
            if (prop.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(prop.Value.GetString()))
                throw Fail(label, $"layers: the name of layer {n} must be a non-empty string");
            string name = prop.Value.GetString()!; // checked to be a string above
            // Names must be unique because LayersOf takes the first match for a name. The number
            // is checked as well: "3" and "03" are different keys but both parse to 3.
            if (Array.IndexOf(layers, name) >= 0) throw Fail(label, $"layers: \"{name}\" names two layers");
            if (layers[n] != null) throw Fail(label, $"layers: layer {n} is named twice");
            layers[n] = name;
        }
        // Checked after the loop since the numbers may come in any order; an empty object fails
        // here too, with layer 0 still unnamed.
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
                    // Both directions are cleared to keep the matrix symmetric. With layers 4 and
                    // 5 as the pair, row 4 loses bit 5 and row 5 loses bit 4. A layer paired with
                    // itself clears the same bit twice, which does no harm.
                    p.matrix[x] &= ~(1u << y);
                    p.matrix[y] &= ~(1u << x);
                }
        }
    }

    private static IEnumerable<int> LayersOf(JsonElement e, string?[] layers, string label)
    {
        // The star is tested before the names, so it means all 32 layers, unnamed ones included,
        // even if a layer bears that name. Paired with one layer it makes that layer collide with
        // nothing.
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "*") return Enumerable.Range(0, LayerMask.LayerCount);
        if (e.ValueKind == JsonValueKind.String)
        {
            int i = Array.IndexOf(layers, e.GetString());
            if (i < 0) throw Fail(label, $"ignoredCollisions: unknown layer \"{e.GetString()}\"");
            return new[] { i };
        }
        // A number reaches layers that have no name, which a name lookup cannot.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n is >= 0 and < LayerMask.LayerCount) return new[] { n };
        throw Fail(label, "ignoredCollisions: a layer is a name, a number 0-31 or \"*\"");
    }

    private static void ReadAddresses(JsonElement e, Dictionary<string, string> addresses, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "addresses must be an object of name to address");
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Value.ValueKind != JsonValueKind.String) throw Fail(label, $"addresses: \"{prop.Name}\" must be a string");
            string a = prop.Value.GetString()!; // checked to be a string above
            // Addresses are tested while the file is read, so one that cannot be opened fails the
            // whole file and not the later click on it.
            if (!Application.IsOpenable(a, out var reason)) throw Fail(label, $"addresses: \"{prop.Name}\" cannot be opened: {reason}");
            addresses[prop.Name] = a;
        }
    }

    private static AdvertisingSettings ReadAdvertising(JsonElement e, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(label, "advertising must be an object");
        // Each with-expression copies the record, so the shared Default is never altered, and keys
        // that are absent keep its values of 1, 2 and 5 seconds.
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

        // Both ends are allowed: 0 means no wait, 60 is the longest.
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
        // The landscape size must be settled first, because a missing portrait is the landscape
        // turned: 1920 by 1080 gives 1080 by 1920. A missing landscape is not derived from the
        // portrait but takes the built-in size.
        if (!l) p.landscape = new Vector2(1280, 720);
        if (!q) p.portrait = new Vector2(p.landscape.y, p.landscape.x);
    }

    private static Vector2 Size(JsonElement e, string label)
    {
        // The order of the tests matters: indexing needs a list, and TryGetInt32 throws on
        // anything but a number. It refuses fractions, so 1280.5 is an error.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number
            && e[0].TryGetInt32(out int w) && e[1].TryGetInt32(out int h) && w > 0 && h > 0 && w <= 16384 && h <= 16384)
            return new Vector2(w, h);
        throw Fail(label, "referenceResolution: a size is [width, height] in whole pixels");
    }

    /// <summary>
    /// An empty list passes; a caller that needs an entry tests for it. Entries are kept as
    /// written, with any spaces at their ends.
    /// </summary>
    private static string[] StringArray(JsonElement e, string label, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(label, $"{what} must be a list of strings");
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw Fail(label, $"{what}: every entry must be a non-empty string");
            list.Add(item.GetString()!); // checked to be a string above
        }
        return list.ToArray();
    }

    private static void Unique(string[] items, string label, string what)
    {
        // Ordinal, so "Enemy" and "enemy" count as two entries.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in items) if (!seen.Add(s)) throw Fail(label, $"{what}: \"{s}\" is listed twice");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends there
    /// and it can stand inside an expression.
    /// </summary>
    private static SettingsException Fail(string label, string message) => new($"{label}: {message}");

    internal static string FirstSentence(string message)
    {
        // Despite the name, the cut is made at " Path:" and not at a full stop; a message without
        // that marker is returned whole. SceneBuilder uses it for its own JSON errors.
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).Trim();
    }
}
