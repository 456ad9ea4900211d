using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// A sprite clip: frames shown at <see cref="fps"/>, looping or holding the last frame, with events at frames.
/// Loaded from "animations/NAME" (NAME.anim.json).
/// </summary>
public sealed class AnimationClip
{
    public string name { get; }
    /// <summary>The asset path, or null for a clip made at run time.</summary>
    public string? path { get; }
    public float fps { get; }
    public bool loop { get; }
    public Sprite[] frames { get; }
    public ClipEvent[] events { get; }
    public float frameRate => fps;
    /// <summary>Seconds for one pass over the frames.</summary>
    public float length => frames.Length / fps;
    public bool isLooping => loop;

    public AnimationClip(string name, float fps, bool loop, Sprite[] frames, ClipEvent[]? events = null, string? path = null)
    {
        this.name = name;
        this.path = path;
        this.fps = fps > 0 ? fps : 12;
        this.loop = loop;
        this.frames = frames ?? Array.Empty<Sprite>();
        this.events = events ?? Array.Empty<ClipEvent>();
    }

    /// <summary>The frame shown at a time into the clip.</summary>
    public int FrameAt(float time)
    {
        int n = frames.Length;
        if (n == 0) return -1;
        int f = (int)MathF.Floor(time * fps + 1e-4f);
        if (loop) { f %= n; if (f < 0) f += n; }
        else f = Math.Clamp(f, 0, n - 1);
        return f;
    }

    public override string ToString() => name;

    // frames a second a clip may run at: below, a frame would last minutes; above, frames are never seen
    private const float MinRate = 0.01f, MaxRate = 1000;

    internal static void Register() => Assets.RegisterLoader<AnimationClip>(Load);

    private static AnimationClip? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".anim.json");
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadText(file), Assets.JsonDocOptions);
            var root = DataObject.Of(doc.RootElement, "the clip", "fps", "loop", "frames", "events");
            float fps = root.Float("fps", 12, MinRate, MaxRate);
            bool loop = root.Bool("loop", true);
            var frames = new List<Sprite>();
            foreach (var e in root.Array("frames", nonEmpty: true))
            {
                string sp = DataObject.StringValue(e, $"frame {frames.Count}");
                frames.Add(Assets.Load<Sprite>(sp) ?? throw new InvalidDataException($"frame sprite \"{sp}\" not found"));
            }
            var events = new List<ClipEvent>();
            foreach (var e in root.Array("events", required: false))
            {
                var ev = DataObject.Of(e, $"event {events.Count}", "frame", "function");
                int frame = ev.RequiredInt("frame", 0, frames.Count - 1);
                events.Add(new ClipEvent(frame, ev.String("function")));
            }
            return new AnimationClip(System.IO.Path.GetFileName(assetPath), fps, loop, frames.ToArray(), events.ToArray(), assetPath);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException or IOException)
        {
            if (e is InvalidDataException && e.Message.StartsWith(file, StringComparison.Ordinal)) throw;
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }
}
