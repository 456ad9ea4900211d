namespace GirderHero.Platform;

/// <summary>The one listener: overall volume and a pause of everything (except sources that ignore it).</summary>
public class AudioListener : Behaviour
{
    public static float volume { get => Engine.State.audio.volume; set => Engine.State.audio.volume = Mathf.Clamp01(value); }

    public static bool pause
    {
        get => Engine.State.audio.pause;
        set
        {
            var audio = Engine.State.audio;
            if (audio.pause == value) return;
            audio.pause = value;
            AudioSystem.ListenerPaused(audio, value);
        }
    }
}
