namespace GirderHero.Platform;

/// <summary>One engine's sound: the sources with a voice running, the next voice number, the listener's volume and pause.</summary>
internal sealed class AudioState
{
    internal readonly LiveList<AudioSource> active = new(32);
    internal int nextVoice = 1;
    /// <summary>The sound device failed once and was told so in the log.</summary>
    internal bool backendWarned;
    internal float volume = 1;
    internal bool pause;
}
