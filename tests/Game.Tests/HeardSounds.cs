using GirderHero.Platform;

namespace GirderHero.Tests;

/// <summary>A sound device that keeps the clip of each start, by name, in order.</summary>
public sealed class HeardSounds : IAudioBackend
{
    public readonly List<string> clips = new();
    public void Play(int voice, AudioClip clip, float startSeconds, float volume, float pitch, bool loop) => clips.Add(clip.name);
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Update(int voice, float volume, float pitch, bool loop) { }
}
