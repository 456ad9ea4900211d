namespace GirderHero.Platform;

/// <summary>
/// What a host with a sound device implements; the engine tells it about voices by number. Every call may
/// come at any time between frames; a backend that fails is reported once and the game goes on silent.
/// Volumes are final (mute, the source's volume and the listener's volume applied); pitch 1 is normal speed.
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, float startSeconds, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Update(int voice, float volume, float pitch, bool loop);
}
