/*
 * Holds a skeleton's animation as plain data: each timeline ties one part number to its keys,
 * while events carry their own times. Only the name and duration are fixed at construction.
 */
namespace GirderHero.Platform;

/// <summary>A named animation of a skeleton: keyed part values over <see cref="Duration"/> seconds and timed events.</summary>
public sealed class Animation
{
    /// <summary>
    /// The flags tell a keyed zero from no key: default(Key) has alpha 0 but hasAlpha false.
    /// </summary>
    internal struct Key
    {
        public float time;
        public Sprite? sprite; public bool hasSprite;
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
    /// <summary>
    /// Starts empty, not null, so it can be looped over before being assigned.
    /// </summary>
    internal Timeline[] timelines = Array.Empty<Timeline>();
    internal Event[] events = Array.Empty<Event>();

    internal Animation(string name, float duration) { Name = name; Duration = duration; }
    public override string ToString() => Name;
}
