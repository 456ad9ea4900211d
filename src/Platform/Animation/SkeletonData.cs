/*
 * Turns skeleton JSON into the shared, index-based description that Skeleton poses and draws from.
 * Register hands Load to the asset system; Load reads the file and Parse builds the result in two
 * stages, first the parts with their parents and then the animations, whose timelines refer to
 * parts by index. Names are resolved to indices here, so playback needs no lookups. Malformed
 * content is reported as an InvalidDataException that says where the problem lies.
 */
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// A skeleton asset: its parts and named animations. Loaded from "skeletons/NAME" (NAME.skeleton.json).
/// </summary>
public sealed class SkeletonData
{
    public string name { get; }
    /// <summary>The asset path, or null for a skeleton parsed from text alone.</summary>
    public string? path { get; }
    /// <summary>
    /// A parent precedes its children, which lets Skeleton.UpdateWorldTransform compute world
    /// matrices in one forward pass. Timelines and drawOrder hold indices into this array, so
    /// reordering it would break them.
    /// </summary>
    internal readonly SkeletonPart[] parts;
    internal readonly int[] drawOrder; // parts by order, then file order
    private readonly List<Animation> animations;

    public IReadOnlyList<Animation> Animations => animations;
    public IReadOnlyList<SkeletonPart> Parts => parts;

    internal SkeletonData(string name, string? path, SkeletonPart[] parts, List<Animation> animations)
    {
        this.name = name;
        this.path = path;
        this.parts = parts;
        this.animations = animations;
        // Holds part indices rather than parts, lowest order first, so higher orders are drawn
        // later. With orders 2, 0, 0 the result is 1, 2, 0: the tie keeps file order.
        drawOrder = Enumerable.Range(0, parts.Length).OrderBy(i => parts[i].order).ThenBy(i => i).ToArray();
    }

    /// <summary>The animation of that name, or null.</summary>
    public Animation? FindAnimation(string? animationName)
    {
        if (animationName == null) return null;
        // The comparison is case-sensitive, and the first match wins.
        for (int i = 0; i < animations.Count; i++) if (animations[i].Name == animationName) return animations[i];
        return null;
    }

    public int FindPartIndex(string partName)
    {
        for (int i = 0; i < parts.Length; i++) if (parts[i].name == partName) return i;
        // Callers must test for -1 before indexing, as Skeleton.PartSprite does.
        return -1;
    }

    /// <summary>Itself: a skeleton asset is its data (as skeletonDataAsset.GetSkeletonData() elsewhere).</summary>
    public SkeletonData GetSkeletonData(bool quiet = false) => this;

    public override string ToString() => name;

    // the longest animation a skeleton may hold: an hour is far past any loop we make
    private const float MaxSeconds = 3600;

    internal static void Register() => Assets.RegisterLoader<SkeletonData>(Load);

    private static SkeletonData? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".skeleton.json");
        // A missing file gives null, whereas a file that exists but cannot be parsed throws.
        if (!File.Exists(file)) return null;
        try { return Parse(BoundedFile.ReadText(file), assetPath); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException or IndexOutOfRangeException or IOException)
        {
            // Parse knows only the place within the JSON, so the file name is added here and the
            // cause kept as the inner exception. Exception types outside the filter pass through
            // unwrapped.
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    private static Vector2 V2(JsonElement e, string where)
    {
        var a = DataObject.FloatsValue(e, where, 2);
        return new Vector2(a[0], a[1]);
    }

    // a scale is one number for both axes or two
    private static Vector2 Scale(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number ? Vector2.one * DataObject.FloatValue(e, where) : V2(e, where);

    private static Sprite LoadSprite(string path, string where) =>
        Assets.Load<Sprite>(path) ?? throw new InvalidDataException($"{where}: sprite \"{path}\" not found");

    internal static SkeletonData Parse(string json, string? assetPath)
    {
        using var doc = JsonDocument.Parse(json, Assets.JsonDocOptions);
        var root = DataObject.Of(doc.RootElement, "the skeleton", "parts", "animations");
        var parts = new List<SkeletonPart>();
        // Runs parallel to parts; the names are turned into indices once the whole list is known.
        var parentNames = new List<string?>();
        foreach (var pe in root.Array("parts", nonEmpty: true))
        {
            var p = DataObject.Of(pe, $"part {parts.Count}", "name", "sprite", "position", "rotation", "scale", "alpha", "order", "parent");
            string n = p.String("name");
            // Parents and timelines find parts by name, so a name must identify exactly one part.
            if (parts.Any(x => x.name == n)) throw new InvalidDataException($"part \"{n}\" is listed twice");
            string where = $"part \"{n}\"";
            var part = new SkeletonPart { name = n };
            if (p.Has("sprite")) part.sprite = LoadSprite(p.String("sprite"), where);
            if (p.Has("position")) part.position = V2(p.Required("position"), where + ", \"position\"");
            // The part's own initial value serves as the fallback, so an omitted rotation stays 0
            // and an omitted alpha stays 1.
            part.rotation = p.Float("rotation", part.rotation);
            if (p.Has("scale")) part.scale = Scale(p.Required("scale"), where + ", \"scale\"");
            part.alpha = p.Float("alpha", part.alpha, 0, 1);
            part.order = p.Int("order", part.order);
            parentNames.Add(p.String("parent", required: false));
            parts.Add(part);
        }
        for (int i = 0; i < parts.Count; i++)
        {
            if (parentNames[i] == null) continue;
            int pi = parts.FindIndex(x => x.name == parentNames[i]);
            if (pi < 0) throw new InvalidDataException($"part \"{parts[i].name}\" names the unknown parent \"{parentNames[i]}\"");
            // Also rejects a part naming itself: part 2 may have parent 0 or 1, but not 2 or 3.
            // This rules out cycles too.
            if (pi >= i) throw new InvalidDataException($"part \"{parts[i].name}\" must come after its parent \"{parentNames[i]}\"");
            parts[i].parent = pi;
        }
        var anims = new List<Animation>();
        foreach (var a in root.Members("animations", required: false))
        {
            string where = $"animation \"{a.Name}\"";
            var ao = DataObject.Of(a.Value, where, "duration", "timelines", "events");
            // May be omitted; the keys below can then supply the length.
            float duration = ao.Float("duration", 0, 0, MaxSeconds);
            var timelines = new List<Animation.Timeline>();
            foreach (var tle in ao.Array("timelines", required: false))
            {
                var tl = DataObject.Of(tle, $"{where}, timeline {timelines.Count}", "part", "keys");
                string pn = tl.String("part");
                int pi = parts.FindIndex(x => x.name == pn);
                if (pi < 0) throw new InvalidDataException($"{where} keys the unknown part \"{pn}\"");
                var keys = new List<Animation.Key>();
                foreach (var ke in tl.Array("keys", nonEmpty: true))
                {
                    var k = DataObject.Of(ke, $"{tl.place}, key {keys.Count}", "time", "sprite", "position", "rotation", "scale", "alpha");
                    // A key may carry only some values. The has flags record which, so
                    // Skeleton.Sample interpolates each property only between keys that set it.
                    var key = new Animation.Key { time = k.RequiredFloat("time", 0, MaxSeconds) };
                    if (k.Has("sprite")) { key.sprite = LoadSprite(k.String("sprite"), where); key.hasSprite = true; }
                    if (k.Has("position")) { key.position = V2(k.Required("position"), k.place + ", \"position\""); key.hasPosition = true; }
                    if (k.Has("rotation")) { key.rotation = k.RequiredFloat("rotation"); key.hasRotation = true; }
                    if (k.Has("scale")) { key.scale = Scale(k.Required("scale"), k.place + ", \"scale\""); key.hasScale = true; }
                    if (k.Has("alpha")) { key.alpha = k.RequiredFloat("alpha", 0, 1); key.hasAlpha = true; }
                    keys.Add(key);
                }
                // Sample takes the last key at or before the time and the first one after it,
                // which relies on this order. With keys at 0, 0.5 and 1, time 0.7 falls between
                // 0.5 and 1.
                keys.Sort((x, y) => x.time.CompareTo(y.time));
                // The list is non-empty and sorted, so the last key is the latest. A stated
                // duration of 1 with a key at 1.5 becomes 1.5.
                duration = MathF.Max(duration, keys[^1].time);
                timelines.Add(new Animation.Timeline { part = pi, keys = keys.ToArray() });
            }
            // Events keep their file order and, unlike keys, do not extend the duration.
            var events = new List<Animation.Event>();
            foreach (var ee in ao.Array("events", required: false))
            {
                var e = DataObject.Of(ee, $"{where}, event {events.Count}", "time", "function");
                events.Add(new Animation.Event { time = e.RequiredFloat("time", 0, MaxSeconds), function = e.String("function") });
            }
            // Reached when no positive duration is given and no key lies later than time 0.
            if (duration <= 0) throw new InvalidDataException($"{where} has no duration");
            anims.Add(new Animation(a.Name, duration) { timelines = timelines.ToArray(), events = events.ToArray() });
        }
        // The path "skeletons/hero" gives the name "hero"; without a path the name is "skeleton".
        return new SkeletonData(System.IO.Path.GetFileName(assetPath ?? "skeleton"), assetPath, parts.ToArray(), anims);
    }
}
