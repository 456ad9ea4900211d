using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>One part of a skeleton as the asset describes it: its parent, rest placement, sprite and drawing order.</summary>
public sealed class SkeletonPart
{
    public string name { get; internal set; }
    public int parent { get; internal set; } = -1;
    public Sprite sprite { get; internal set; }
    public Vector2 position { get; internal set; }
    public float rotation { get; internal set; }
    public Vector2 scale { get; internal set; } = Vector2.one;
    public float alpha { get; internal set; } = 1;
    public int order { get; internal set; }
}

/// <summary>A named animation of a skeleton: keyed part values over <see cref="Duration"/> seconds and timed events.</summary>
public sealed class Animation
{
    internal struct Key
    {
        public float time;
        public Sprite sprite; public bool hasSprite;
        public Vector2 position; public bool hasPosition;
        public float rotation; public bool hasRotation;
        public Vector2 scale; public bool hasScale;
        public float alpha; public bool hasAlpha;
    }

    internal struct Timeline { public int part; public Key[] keys; }
    internal struct Event { public float time; public string function; }

    public string Name { get; }
    public float Duration { get; }
    public string name => Name;
    public float duration => Duration;
    internal Timeline[] timelines;
    internal Event[] events;

    internal Animation(string name, float duration) { Name = name; Duration = duration; }
    public override string ToString() => Name;
}

/// <summary>
/// A skeleton asset: its parts and named animations. Loaded from "skeletons/NAME" (NAME.skeleton.json).
/// </summary>
public sealed class SkeletonData
{
    public string name { get; }
    public string path { get; }
    internal readonly SkeletonPart[] parts;
    internal readonly int[] drawOrder; // parts by order, then file order
    private readonly List<Animation> animations;

    public IReadOnlyList<Animation> Animations => animations;
    public IReadOnlyList<SkeletonPart> Parts => parts;

    internal SkeletonData(string name, string path, SkeletonPart[] parts, List<Animation> animations)
    {
        this.name = name;
        this.path = path;
        this.parts = parts;
        this.animations = animations;
        drawOrder = Enumerable.Range(0, parts.Length).OrderBy(i => parts[i].order).ThenBy(i => i).ToArray();
    }

    /// <summary>The animation of that name, or null.</summary>
    public Animation FindAnimation(string animationName)
    {
        if (animationName == null) return null;
        for (int i = 0; i < animations.Count; i++) if (animations[i].Name == animationName) return animations[i];
        return null;
    }

    public int FindPartIndex(string partName)
    {
        for (int i = 0; i < parts.Length; i++) if (parts[i].name == partName) return i;
        return -1;
    }

    /// <summary>Itself: a skeleton asset is its data (as skeletonDataAsset.GetSkeletonData() elsewhere).</summary>
    public SkeletonData GetSkeletonData(bool quiet = false) => this;

    public override string ToString() => name;

    // the longest animation a skeleton may hold: an hour is far past any loop we make
    private const float MaxSeconds = 3600;

    internal static void Register() => Assets.RegisterLoader<SkeletonData>(Load);

    private static SkeletonData Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".skeleton.json");
        if (!File.Exists(file)) return null;
        try { return Parse(BoundedFile.ReadText(file), assetPath); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException or IndexOutOfRangeException or IOException)
        {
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

    internal static SkeletonData Parse(string json, string assetPath)
    {
        using var doc = JsonDocument.Parse(json, Assets.JsonDocOptions);
        var root = DataObject.Of(doc.RootElement, "the skeleton", "parts", "animations");
        var parts = new List<SkeletonPart>();
        var parentNames = new List<string>();
        foreach (var pe in root.Array("parts", nonEmpty: true))
        {
            var p = DataObject.Of(pe, $"part {parts.Count}", "name", "sprite", "position", "rotation", "scale", "alpha", "order", "parent");
            string n = p.String("name");
            if (parts.Any(x => x.name == n)) throw new InvalidDataException($"part \"{n}\" is listed twice");
            string where = $"part \"{n}\"";
            var part = new SkeletonPart { name = n };
            if (p.Has("sprite")) part.sprite = LoadSprite(p.String("sprite"), where);
            if (p.Has("position")) part.position = V2(p.Required("position"), where + ", \"position\"");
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
            if (pi >= i) throw new InvalidDataException($"part \"{parts[i].name}\" must come after its parent \"{parentNames[i]}\"");
            parts[i].parent = pi;
        }
        var anims = new List<Animation>();
        foreach (var a in root.Members("animations", required: false))
        {
            string where = $"animation \"{a.Name}\"";
            var ao = DataObject.Of(a.Value, where, "duration", "timelines", "events");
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
                    var key = new Animation.Key { time = k.RequiredFloat("time", 0, MaxSeconds) };
                    if (k.Has("sprite")) { key.sprite = LoadSprite(k.String("sprite"), where); key.hasSprite = true; }
                    if (k.Has("position")) { key.position = V2(k.Required("position"), k.place + ", \"position\""); key.hasPosition = true; }
                    if (k.Has("rotation")) { key.rotation = k.RequiredFloat("rotation"); key.hasRotation = true; }
                    if (k.Has("scale")) { key.scale = Scale(k.Required("scale"), k.place + ", \"scale\""); key.hasScale = true; }
                    if (k.Has("alpha")) { key.alpha = k.RequiredFloat("alpha", 0, 1); key.hasAlpha = true; }
                    keys.Add(key);
                }
                keys.Sort((x, y) => x.time.CompareTo(y.time));
                duration = MathF.Max(duration, keys[^1].time);
                timelines.Add(new Animation.Timeline { part = pi, keys = keys.ToArray() });
            }
            var events = new List<Animation.Event>();
            foreach (var ee in ao.Array("events", required: false))
            {
                var e = DataObject.Of(ee, $"{where}, event {events.Count}", "time", "function");
                events.Add(new Animation.Event { time = e.RequiredFloat("time", 0, MaxSeconds), function = e.String("function") });
            }
            if (duration <= 0) throw new InvalidDataException($"{where} has no duration");
            anims.Add(new Animation(a.Name, duration) { timelines = timelines.ToArray(), events = events.ToArray() });
        }
        return new SkeletonData(System.IO.Path.GetFileName(assetPath ?? "skeleton"), assetPath, parts.ToArray(), anims);
    }
}

/// <summary>An animation playing on a track. Once it has left its track a later animation may reuse it.</summary>
public sealed class TrackEntry
{
    public Animation Animation { get; internal set; }
    public int TrackIndex { get; internal set; }
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds the entry has played (scaled by its speeds).</summary>
    public float TrackTime { get; set; }
    public float Alpha { get; set; } = 1;
    public bool IsComplete => !Loop && Animation != null && TrackTime >= Animation.Duration;
    /// <summary>Where in the animation the pose is taken.</summary>
    public float AnimationTime => Animation == null ? 0 : Loop ? (Animation.Duration > 0 ? TrackTime % Animation.Duration : 0) : MathF.Min(TrackTime, Animation.Duration);
    public event Action<TrackEntry> Complete;

    public bool loop { get => Loop; set => Loop = value; }
    public float timeScale { get => TimeScale; set => TimeScale = value; }

    [NonSerialized] internal bool started;
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void ClearComplete() => Complete = null;
    public override string ToString() => Animation?.Name ?? "<empty>";
}

/// <summary>
/// The tracks of a skeletal animation player; the game uses track 0. Setting the animation that the track
/// already plays (still looping, or not yet finished) keeps it running as it is: it does not restart.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData data;
    private TrackEntry[] tracks = new TrackEntry[1];
    internal readonly SkeletonAnimation owner;

    public float TimeScale { get; set; } = 1;
    public float timeScale { get => TimeScale; set => TimeScale = value; }
    public SkeletonData Data => data;
    /// <summary>Raised with the entry and the function name of each animation event.</summary>
    public event Action<TrackEntry, string> Event;
    public event Action<TrackEntry> Complete;

    internal AnimationState(SkeletonData data, SkeletonAnimation owner) { this.data = data; this.owner = owner; }

    public TrackEntry GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Length ? tracks[trackIndex] : null;

    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var a = data.FindAnimation(animationName);
        if (a == null)
        {
            owner?.Warn($"animation \"{animationName}\" not found in \"{data.name}\"");
            return null;
        }
        return SetAnimation(trackIndex, a, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        if (animation == null) { owner?.Warn("SetAnimation without an animation"); return null; }
        if (trackIndex < 0) return null;
        if (trackIndex >= tracks.Length) Array.Resize(ref tracks, trackIndex + 1);
        var current = tracks[trackIndex];
        if (current != null && ReferenceEquals(current.Animation, animation) && (current.Loop || !current.IsComplete))
        {
            current.Loop = loop;
            return current;
        }
        var entry = TakeEntry();
        entry.Animation = animation; entry.TrackIndex = trackIndex; entry.Loop = loop;
        if (current != null) spare = current;
        tracks[trackIndex] = entry;
        owner?.Posed();
        return entry;
    }

    /// <summary>Plays an animation after the current one (at once when the track is empty or finished).</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var cur = GetCurrent(trackIndex);
        if (cur == null || cur.IsComplete || cur.Loop) return SetAnimation(trackIndex, animationName, loop);
        // queued: taken when the current one completes
        var a = data.FindAnimation(animationName);
        if (a == null) { owner?.Warn($"animation \"{animationName}\" not found in \"{data.name}\""); return null; }
        pendingAnimation = a; pendingLoop = loop; pendingTrack = trackIndex;
        return cur;
    }

    private Animation pendingAnimation;
    private bool pendingLoop;
    private int pendingTrack = -1;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= tracks.Length) return;
        if (tracks[trackIndex] != null) spare = tracks[trackIndex];
        tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        if (tracks[0] != null) spare = tracks[0];
        Array.Clear(tracks);
        pendingAnimation = null;
    }

    // the last entry that left a track: a switch of animation reuses it instead of allocating (as Spine pools
    // its entries, an entry is the caller's only while it is on its track)
    private TrackEntry spare;

    private TrackEntry TakeEntry()
    {
        var e = spare;
        if (e == null) return new TrackEntry();
        spare = null;
        e.TimeScale = 1; e.TrackTime = 0; e.Alpha = 1; e.started = false;
        e.ClearComplete();
        return e;
    }

    /// <summary>Advances every track by <paramref name="dt"/> seconds of the player's time.</summary>
    internal void Update(float dt, GameObject receiver)
    {
        for (int ti = 0; ti < tracks.Length; ti++)
        {
            var e = tracks[ti];
            if (e == null) continue;
            float step = dt * e.TimeScale * TimeScale;
            float from = e.TrackTime;
            bool inclusive = !e.started;
            e.started = true;
            if (step > 0) e.TrackTime += step;
            float to = e.TrackTime;
            var a = e.Animation;
            for (int i = 0; i < a.events.Length; i++)
            {
                float at = a.events[i].time;
                if (!e.Loop)
                {
                    if ((inclusive ? at >= from - 1e-6f : at > from + 1e-6f) && at <= to + 1e-6f) Raise(e, a.events[i].function, receiver);
                    continue;
                }
                int k = Math.Max(0, (int)MathF.Ceiling((from - at) / a.Duration));
                for (int guard = 0; guard < 64; guard++, k++)
                {
                    float when = at + k * a.Duration;
                    if (when > to + 1e-6f) break;
                    if (inclusive ? when < from - 1e-6f : when <= from + 1e-6f) continue;
                    Raise(e, a.events[i].function, receiver);
                }
                if (tracks[ti] != e) break;
            }
            if (tracks[ti] != e) continue;
            bool passedEnd = e.Loop ? (int)(from / a.Duration) != (int)(to / a.Duration) : from < a.Duration && to >= a.Duration;
            if (passedEnd)
            {
                e.RaiseComplete();
                Complete?.Invoke(e);
                if (!e.Loop && pendingAnimation != null && pendingTrack == ti && tracks[ti] == e)
                {
                    var next = pendingAnimation; pendingAnimation = null;
                    SetAnimation(ti, next, pendingLoop);
                }
            }
        }
    }

    private void Raise(TrackEntry e, string function, GameObject receiver)
    {
        Event?.Invoke(e, function);
        if (receiver != null && !AnimationEvents.Send(receiver, function))
            owner?.Warn($"the event \"{function}\" of animation \"{e.Animation.Name}\" has no receiver");
    }
}

/// <summary>
/// The pose of a skeleton: its colour (<see cref="A"/> is the alpha the game fades), its mirroring
/// (<see cref="FlipX"/> is a negative <see cref="ScaleX"/>) and each part's current values.
/// </summary>
public sealed class Skeleton
{
    public SkeletonData Data { get; }
    public float R { get; set; } = 1;
    public float G { get; set; } = 1;
    public float B { get; set; } = 1;
    public float A { get; set; } = 1;
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public bool FlipX { get => ScaleX < 0; set => ScaleX = value ? -MathF.Abs(ScaleX) : MathF.Abs(ScaleX); }
    public bool FlipY { get => ScaleY < 0; set => ScaleY = value ? -MathF.Abs(ScaleY) : MathF.Abs(ScaleY); }

    public Color color { get => new(R, G, B, A); set { R = value.r; G = value.g; B = value.b; A = value.a; } }
    public void SetColor(Color c) => color = c;

    internal readonly Vector2[] position, scale;
    internal readonly float[] rotation, alpha;
    internal readonly Sprite[] sprite;
    internal readonly Matrix2D[] world; // part to skeleton space

    public Skeleton(SkeletonData data)
    {
        Data = data;
        int n = data.parts.Length;
        position = new Vector2[n]; scale = new Vector2[n]; rotation = new float[n]; alpha = new float[n];
        sprite = new Sprite[n]; world = new Matrix2D[n];
        SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        var parts = Data.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            position[i] = parts[i].position; rotation[i] = parts[i].rotation; scale[i] = parts[i].scale;
            alpha[i] = parts[i].alpha; sprite[i] = parts[i].sprite;
        }
        UpdateWorldTransform();
    }

    /// <summary>The sprite a part shows now (by part name), for reports and tests.</summary>
    public Sprite PartSprite(string partName) { int i = Data.FindPartIndex(partName); return i >= 0 ? sprite[i] : null; }
    public Vector2 PartPosition(string partName) { int i = Data.FindPartIndex(partName); return i >= 0 ? position[i] : default; }

    /// <summary>Poses the parts for an animation at a time: keyed values, rest values where nothing is keyed yet.</summary>
    internal void Apply(Animation a, float t)
    {
        SetRest();
        foreach (var tl in a.timelines)
        {
            int p = tl.part;
            var keys = tl.keys;
            Sample(keys, t, p);
        }
        UpdateWorldTransform();
    }

    private void SetRest()
    {
        var parts = Data.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            position[i] = parts[i].position; rotation[i] = parts[i].rotation; scale[i] = parts[i].scale;
            alpha[i] = parts[i].alpha; sprite[i] = parts[i].sprite;
        }
    }

    private void Sample(Animation.Key[] keys, float t, int p)
    {
        // each value between the keys that carry it; before the first such key the rest value holds
        int prevPos = -1, nextPos = -1, prevRot = -1, nextRot = -1, prevScale = -1, nextScale = -1, prevAlpha = -1, nextAlpha = -1, lastSprite = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            ref readonly var k = ref keys[i];
            bool before = k.time <= t + 1e-6f;
            if (k.hasSprite && before) lastSprite = i;
            if (k.hasPosition) { if (before) prevPos = i; else if (nextPos < 0) nextPos = i; }
            if (k.hasRotation) { if (before) prevRot = i; else if (nextRot < 0) nextRot = i; }
            if (k.hasScale) { if (before) prevScale = i; else if (nextScale < 0) nextScale = i; }
            if (k.hasAlpha) { if (before) prevAlpha = i; else if (nextAlpha < 0) nextAlpha = i; }
        }
        if (lastSprite >= 0) sprite[p] = keys[lastSprite].sprite;
        if (prevPos >= 0) position[p] = nextPos < 0 ? keys[prevPos].position : Vector2.LerpUnclamped(keys[prevPos].position, keys[nextPos].position, F(keys, prevPos, nextPos, t));
        if (prevRot >= 0) rotation[p] = nextRot < 0 ? keys[prevRot].rotation : Mathf.LerpUnclamped(keys[prevRot].rotation, keys[nextRot].rotation, F(keys, prevRot, nextRot, t));
        if (prevScale >= 0) scale[p] = nextScale < 0 ? keys[prevScale].scale : Vector2.LerpUnclamped(keys[prevScale].scale, keys[nextScale].scale, F(keys, prevScale, nextScale, t));
        if (prevAlpha >= 0) alpha[p] = nextAlpha < 0 ? keys[prevAlpha].alpha : Mathf.LerpUnclamped(keys[prevAlpha].alpha, keys[nextAlpha].alpha, F(keys, prevAlpha, nextAlpha, t));
    }

    private static float F(Animation.Key[] keys, int a, int b, float t)
    {
        float span = keys[b].time - keys[a].time;
        return span > 1e-6f ? Mathf.Clamp01((t - keys[a].time) / span) : 1;
    }

    public void UpdateWorldTransform()
    {
        var parts = Data.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            var local = Matrix2D.TRS(position[i].x, position[i].y, rotation[i], scale[i].x, scale[i].y);
            world[i] = parts[i].parent >= 0 ? world[parts[i].parent] * local : local;
        }
    }
}
