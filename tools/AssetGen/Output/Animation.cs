/*
 * Builders that gather animation data and turn it into ordered JSON objects: sprite clips, state
 * machines that play them, and skeletons whose parts are keyed over time. A caller fills an object
 * through its adding methods, then hands it to AssetSet, which calls ToJson and encodes the result
 * at once, so the object has to be complete by then. A controller keeps just the Ref string of a
 * clip; the clip itself must be added to the set separately to be written.
 */
namespace GirderHero.AssetGen.Output;

/// <summary>A sprite clip, written as animations/NAME.anim.json.</summary>
public sealed class Clip
{
    public readonly string Name;
    public readonly double Fps;
    public readonly bool Loop;
    public readonly List<string> Frames;
    public readonly List<(int Frame, string Function)> Events = new();

    public Clip(string name, double fps, bool loop, IEnumerable<string> frames)
    {
        // ToList takes a private copy, so a lazy sequence is run once and later changes to the
        // caller's list do not reach the clip.
        Name = name; Fps = fps; Loop = loop; Frames = frames.ToList();
        if (Frames.Count == 0) throw new ArgumentException("clip without frames: " + name);
    }

    public Clip Event(int frame, string function) { Events.Add((frame, function)); return this; }

    public string Ref => "animations/" + Name;

    /// <summary>
    /// Length of one pass: 8 frames at 10 fps last 0.8 s.
    /// </summary>
    public double Seconds => Frames.Count / Fps;

    public JObj ToJson()
    {
        var o = new JObj().Add("fps", Fps).Add("loop", Loop).Add("frames", Frames);
        // The "events" key is left out when there are none, instead of being written as an empty
        // list.
        if (Events.Count > 0)
            o.Add("events", Events.Select(e => new JObj().Add("frame", e.Frame).Add("function", e.Function)).ToList());
        return o;
    }
}

/// <summary>A state machine, written as animations/NAME.controller.json.</summary>
public sealed class Controller
{
    public readonly string Name;
    public readonly List<JObj> Parameters = new();
    public readonly List<JObj> States = new();
    public readonly List<JObj> Transitions = new();
    /// <summary>
    /// Null until the first State call, unless a caller assigns it; State never replaces a value
    /// that is already there.
    /// </summary>
    public string DefaultState;

    public Controller(string name) { Name = name; }

    public string Ref => "animations/" + Name;

    /// <summary>
    /// "name" has to stay the first key and "type" the second, here and in Bool and Trigger: the
    /// catalogue reads them by position, as Items[0] and Items[1].
    /// </summary>
    public Controller Int(string name, int def = 0) { Parameters.Add(new JObj().Add("name", name).Add("type", "int").Add("default", def)); return this; }
    public Controller Bool(string name, bool def = false) { Parameters.Add(new JObj().Add("name", name).Add("type", "bool").Add("default", def)); return this; }
    public Controller Trigger(string name) { Parameters.Add(new JObj().Add("name", name).Add("type", "trigger")); return this; }

    public Controller State(string name, Clip clip, double speed = 1.0)
    {
        States.Add(new JObj().Add("name", name).Add("clip", clip.Ref).Add("speed", speed));
        // The first state added becomes the default, so the order of State calls matters.
        DefaultState ??= name;
        return this;
    }

    /// <summary>
    /// Adds one transition with a single condition; a second call for the same pair of states adds
    /// a separate transition. The state names are not looked up, so a transition may be declared
    /// before its states.
    /// </summary>
    public Controller Go(string from, string to, string parameter, string mode, object value = null)
    {
        var cond = new JObj().Add("parameter", parameter).Add("mode", mode);
        // A null value leaves the key out, for conditions made of a parameter and a mode alone.
        if (value != null) cond.Add("value", value);
        Transitions.Add(new JObj().Add("from", from).Add("to", to).Add("conditions", new List<JObj> { cond }));
        return this;
    }

    /// <summary>
    /// Relies on State adding "name" as the first key.
    /// </summary>
    public IEnumerable<string> StateNames => States.Select(s => (string)s.Items[0].Value);

    public JObj ToJson() => new JObj()
        .Add("parameters", Parameters)
        .Add("defaultState", DefaultState)
        .Add("states", States)
        .Add("transitions", Transitions);
}

/// <summary>A skeleton, written as skeletons/NAME.skeleton.json: parts that draw sprites, and animations that key them.</summary>
public sealed class Skeleton
{
    public sealed record Part(string Name, string Parent, string Sprite, double X, double Y, int Order);

    public sealed class Anim
    {
        public double Duration;
        public readonly List<(string Part, List<JObj> Keys)> Timelines = new();
        public readonly List<(double Time, string Function)> Events = new();
        /// <summary>The sprites shown, in time order, for the contact sheet.</summary>
        public readonly List<string> Sprites = new();
    }

    public readonly string Name;
    public readonly List<Part> Parts = new();
    public readonly SortedDictionary<string, Anim> Animations = new(StringComparer.Ordinal);
    /// <summary>
    /// Names in the order the animations were made. Animations sorts by ordinal name, which fixes
    /// the JSON order, while this list gives the catalogue its order.
    /// </summary>
    private readonly List<string> _order = new();

    public Skeleton(string name) { Name = name; }

    public string Ref => "skeletons/" + Name;

    public Skeleton AddPart(string name, string parent, string sprite, double x = 0, double y = 0, int order = 0)
    {
        Parts.Add(new Part(name, parent, sprite, x, y, order));
        return this;
    }

    /// <summary>
    /// An animation that steps the sprite of <paramref name="part"/> through <paramref name="frames"/>, one per
    /// 1/fps seconds, with optional per-frame offsets (in world units) of that part.
    /// </summary>
    public Anim FrameAnimation(string name, string part, IReadOnlyList<string> frames, double fps,
        IReadOnlyList<(double X, double Y)> offsets = null)
    {
        // The last frame gets a full step too: 4 frames at 8 fps last 0.5 s, with keys at 0,
        // 0.125, 0.25 and 0.375.
        var a = new Anim { Duration = frames.Count / fps };
        var keys = new List<JObj>();
        for (int i = 0; i < frames.Count; i++)
        {
            var k = new JObj().Add("time", i / fps).Add("sprite", frames[i]);
            // A shorter offset list repeats: with 2 offsets, frame 3 takes offset 1. A list that
            // is passed must hold at least one entry, as the modulo divides by its count.
            var off = offsets != null ? offsets[i % offsets.Count] : (0, 0);
            k.Add("position", new[] { off.Item1, off.Item2 });
            keys.Add(k);
        }
        a.Timelines.Add((part, keys));
        a.Sprites.AddRange(frames);
        Animations[name] = a;
        _order.Add(name);
        // Returns the animation, not the skeleton, so the caller can still add events or further
        // timelines to it.
        return a;
    }

    public IEnumerable<string> AnimationNamesInOrder => _order;

    public JObj ToJson()
    {
        var parts = Parts.Select(p => new JObj()
            .Add("name", p.Name).Add("parent", p.Parent).Add("sprite", p.Sprite)
            .Add("position", new[] { p.X, p.Y }).Add("rotation", 0).Add("order", p.Order)).ToList();
        var anims = new JObj();
        foreach (var (name, a) in Animations)
        {
            var o = new JObj().Add("duration", a.Duration)
                .Add("timelines", a.Timelines.Select(t => new JObj().Add("part", t.Part).Add("keys", t.Keys)).ToList());
            if (a.Events.Count > 0)
                o.Add("events", a.Events.Select(e => new JObj().Add("time", e.Time).Add("function", e.Function)).ToList());
            anims.Add(name, o);
        }
        return new JObj().Add("parts", parts).Add("animations", anims);
    }
}
