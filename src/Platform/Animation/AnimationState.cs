namespace GirderHero.Platform;

/// <summary>
/// The tracks of a skeletal animation player; the game uses track 0. Setting the animation that the track
/// already plays (still looping, or not yet finished) keeps it running as it is: it does not restart.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData data;
    private TrackEntry?[] tracks = new TrackEntry?[1];
    internal readonly SkeletonAnimation? owner;

    public float TimeScale { get; set; } = 1;
    public float timeScale { get => TimeScale; set => TimeScale = value; }
    public SkeletonData Data => data;
    /// <summary>Raised with the entry and the function name of each animation event.</summary>
    public event Action<TrackEntry, string>? Event;
    public event Action<TrackEntry>? Complete;

    internal AnimationState(SkeletonData data, SkeletonAnimation? owner) { this.data = data; this.owner = owner; }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Length ? tracks[trackIndex] : null;

    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var a = data.FindAnimation(animationName);
        if (a == null)
        {
            owner?.Warn($"animation \"{animationName}\" not found in \"{data.name}\"");
            return null;
        }
        return SetAnimation(trackIndex, a, loop);
    }

    public TrackEntry? SetAnimation(int trackIndex, Animation? animation, bool loop)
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
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var cur = GetCurrent(trackIndex);
        if (cur == null || cur.IsComplete || cur.Loop) return SetAnimation(trackIndex, animationName, loop);
        // queued: taken when the current one completes
        var a = data.FindAnimation(animationName);
        if (a == null) { owner?.Warn($"animation \"{animationName}\" not found in \"{data.name}\""); return null; }
        pendingAnimation = a; pendingLoop = loop; pendingTrack = trackIndex;
        return cur;
    }

    private Animation? pendingAnimation;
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
    private TrackEntry? spare;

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
    internal void Update(float dt, GameObject? receiver)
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
            var a = e.Animation!; // an entry on a track has the animation SetAnimation gave it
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

    private void Raise(TrackEntry e, string function, GameObject? receiver)
    {
        Event?.Invoke(e, function);
        if (receiver != null && !AnimationEvents.Send(receiver, function))
            owner?.Warn($"the event \"{function}\" of animation \"{e.Animation?.Name}\" has no receiver");
    }
}
