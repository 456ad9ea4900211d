using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>The goals' sounds through the sound manager, when there is one.</summary>
internal static class GoalSound
{
    /// <summary>Stops the sound manager's own music source; effect voices play on.</summary>
    public static void StopMusic()
    {
        var sound = SoundManager.instance;
        var music = sound != null ? sound.GetComponent<AudioSource>() : null;
        if (music != null) music.Stop();
    }

    public static void Win() => Play(SoundManager.instance?.winSound);

    public static void HitItem() => Play(SoundManager.instance?.hitItemSound);

    public static void ApeDrop() => Play(SoundManager.instance?.GrombalDrop);

    private static void Play(AudioClip clip)
    {
        var sound = SoundManager.instance;
        if (sound != null && clip != null) sound.PlaySound(clip, sound.volumeSound);
    }
}
