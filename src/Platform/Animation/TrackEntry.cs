namespace GirderHero.Platform;

/// <summary>An animation playing on a track. Once it has left its track a later animation may reuse it.</summary>
public sealed class TrackEntry
{
    public Animation? Animation { get; internal set; }
    public int TrackIndex { get; internal set; }
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds the entry has played (scaled by its speeds).</summary>
    public float TrackTime { get; set; }
    public float Alpha { get; set; } = 1;
    public bool IsComplete => !Loop && Animation != null && TrackTime >= Animation.Duration;
    /// <summary>Where in the animation the pose is taken.</summary>
    public float AnimationTime => Animation == null ? 0 : Loop ? (Animation.Duration > 0 ? TrackTime % Animation.Duration : 0) : MathF.Min(TrackTime, Animation.Duration);
    public event Action<TrackEntry>? Complete;

    public bool loop { get => Loop; set => Loop = value; }
    public float timeScale { get => TimeScale; set => TimeScale = value; }

    [NonSerialized] internal bool started;
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void ClearComplete() => Complete = null;
    public override string ToString() => Animation?.Name ?? "<empty>";
}
