/*
 * Drives the level's sound manager through its public methods and checks what they leave in the
 * scene: child voice objects, the music source on the manager itself, stored volumes and log
 * lines. Each test calls StartLevel before it reads SoundManager.instance, starts sounds, then
 * steps frames, because voices end and volumes take effect as the game runs. Frame counts come
 * from clip lengths at 60 frames a second. The manager outlives scene loads, so a test that needs
 * a freshly created one has to call Engine.Reset first.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>The sound manager of level 1: voices, the three ways to start one, music, volumes, the click.</summary>
public class SoundManagerTests : LevelTest
{
    /// <summary>
    /// Counts the manager's direct children named after the clip, so jumpSound is looked for as
    /// "jumpSound_Audio". An ended voice no longer counts, even though its object may wait in the
    /// pool for another use.
    /// </summary>
    private static int Voices(SoundManager sound, AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < sound.transform.childCount; i++)
            if (sound.transform.GetChild(i).gameObject.name == clip.name + "_Audio") n++;
        return n;
    }

    /// <summary>
    /// The music source sits on the manager's own object and voices are children, so GetComponent
    /// does not pick up a voice.
    /// </summary>
    private static AudioSource Music(SoundManager sound) => sound.GetComponent<AudioSource>();

    [Fact]
    public void The_level_has_a_sound_manager_with_every_clip_and_the_level_music_playing()
    {
        StartLevel();
        var sound = SoundManager.instance;
        Assert.NotNull(sound);
        // Reflection takes in the public AudioClip fields, so a clip field added later is checked
        // without touching this test.
        foreach (var f in typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)))
            Assert.True(f.GetValue(sound) is AudioClip, f.Name + " is not set");
        Assert.Equal("themeMusicPlay", Music(sound).clip.name);
        Assert.True(Music(sound).isPlaying);
        Assert.True(Music(sound).loop);
    }

    [Fact]
    public void Two_single_starts_of_a_clip_give_one_voice_and_two_unlimited_starts_give_two()
    {
        StartLevel();
        var sound = SoundManager.instance;
        var jump = sound.jumpSound;
        sound.PlaySound(jump, sound.volumeSound);
        sound.PlaySound(jump, sound.volumeSound);
        Assert.Equal(1, Voices(sound, jump));
        var voice = sound.transform.Find("jumpSound_Audio").GetComponent<AudioSource>();
        Assert.Same(jump, voice.clip);
        Assert.True(voice.isPlaying);

        var hit = sound.hitItemSound;
        sound.PlaySoundUnlimit(hit, 1f);
        sound.PlaySoundUnlimit(hit, 1f);
        Assert.Equal(2, Voices(sound, hit));

        // a voice ends with its clip (game time): then a single start sounds again
        Frames((int)Math.Ceiling(hit.length * 60) + 2);
        Assert.Equal(0, Voices(sound, hit));
        // The jump voice has already run through the hit's frames, so its own length on top is
        // more than enough.
        Frames((int)Math.Ceiling(jump.length * 60));
        Assert.Equal(0, Voices(sound, jump));
        sound.PlaySound(jump, 1f);
        Assert.Equal(1, Voices(sound, jump));
    }

    [Fact]
    public void A_voice_used_again_starts_only_its_new_clip_and_the_heros_steps_sound_without_garbage()
    {
        StartLevel();
        var sound = SoundManager.instance;
        var hit = sound.hitItemSound;
        sound.PlaySoundUnlimit(hit, 1f);
        Frames((int)Math.Ceiling(hit.length * 60) + 2);
        Assert.Equal(0, Voices(sound, hit));
        var voices = PrefabPool.Of(Resources.Load<GameObject>(SoundManager.VoiceResource));
        // The hit's voice must have ended by now; its parked object is what the next start has to
        // take.
        int waiting = voices.ParkedCount;
        Assert.True(waiting > 0, "an ended voice waits in the pool");

        // Attached only after the hit has ended, so the device hears nothing but what the reused
        // voice starts.
        var device = new HeardSounds();
        AudioSystem.backend = device;
        sound.PlaySoundUnlimit(sound.moveSound, 0.5f);
        // One fewer parked voice shows that the start took a pooled object instead of creating
        // one.
        Assert.Equal(waiting - 1, voices.ParkedCount);
        var voice = sound.transform.Find("moveSound_Audio");
        var source = voice.GetComponent<AudioSource>();
        Assert.Same(sound.moveSound, source.clip);
        Assert.Equal(0.5f, source.volume);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        // the ended hit does not sound again as its voice comes back
        Assert.Equal(new[] { "moveSound" }, device.clips);

        // a walking hero: a step sound every fifth of a second
        AudioSystem.backend = null;
        // Ten steps of 12 frames make two seconds of walking, with each step's voice taken from
        // the pool and the frames around it run inside the measurement.
        long bytes = Allocation.Steady(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                sound.PlaySoundUnlimit(sound.moveSound, 1f);
                Frames(12);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_rate_limited_start_waits_a_tenth_of_a_second_of_game_time_between_starts()
    {
        StartLevel();
        var sound = SoundManager.instance;
        var clip = sound.hammerSound;
        sound.PlaySoundDestroy(clip, 1f);
        Assert.Equal(1, Voices(sound, clip));
        sound.PlaySoundDestroy(clip, 1f);
        // Three frames are 0.05 s, still inside the wait. The third start comes 7 frames after the
        // first, about 0.117 s, and sounds. Had the refused call at frame 3 restarted the wait,
        // only 4 frames would have passed and it would be refused too.
        Frames(3);
        sound.PlaySoundDestroy(clip, 1f);
        Assert.Equal(1, Voices(sound, clip));
        Frames(4);
        sound.PlaySoundDestroy(clip, 1f);
        Assert.Equal(2, Voices(sound, clip));
    }

    [Fact]
    public void Without_stored_volumes_both_are_1_and_stored_ones_are_read_at_creation()
    {
        StartLevel();
        Assert.Equal(1f, SoundManager.instance.volumeSound);
        Assert.Equal(1f, SoundManager.instance.volumeMusic);
        // Without the reset the first manager would survive the second StartLevel and keep the
        // volumes it read. The stored value has to be in place before the new manager is created.
        Engine.Reset();
        PlayerPrefs.SetFloat("MusicVolume", 0f);
        StartLevel();
        Assert.Equal(0f, SoundManager.instance.volumeMusic);
        Assert.Equal(1f, SoundManager.instance.volumeSound);
        Assert.Equal(0f, Music(SoundManager.instance).volume);
    }

    [Fact]
    public void Switching_the_music_off_reaches_the_music_source_next_frame_and_is_stored()
    {
        StartLevel();
        var sound = SoundManager.instance;
        sound.OnOffMusic();
        Assert.Equal(0f, sound.volumeMusic);
        // The default of 1 makes a missing key fail here, so the 0 must really have been stored.
        Assert.Equal(0f, PlayerPrefs.GetFloat("MusicVolume", 1f));
        Frames(1);
        Assert.Equal(0f, Music(sound).volume);
        sound.OnOffSound();
        Assert.Equal(0f, PlayerPrefs.GetFloat("SoundVolume", 1f));
        // The same call switches back: a second one takes the volume from 0 to 1.
        sound.OnOffSound();
        Assert.Equal(1f, sound.volumeSound);
    }

    [Fact]
    public void Music_paused_by_StopAllMusic_stays_paused_until_the_next_PlayClip()
    {
        StartLevel();
        var sound = SoundManager.instance;
        sound.PlaySoundUnlimit(sound.winSound, 1f);
        var voice = sound.transform.Find("winSound_Audio").GetComponent<AudioSource>();
        sound.StopAllMusic();
        Assert.False(Music(sound).isPlaying);
        Assert.False(voice.isPlaying);
        // Two seconds of frames show that nothing in the manager's running starts the paused music
        // again.
        Frames(120);
        Assert.False(Music(sound).isPlaying);

        sound.PlayClip(sound.themeMusic);
        Assert.True(Music(sound).isPlaying);
        Assert.Same(sound.themeMusic, Music(sound).clip);
        Assert.True(Music(sound).loop);
        Assert.True(Music(sound).playOnAwake);
    }

    [Fact]
    public void PlayClip_without_a_clip_logs_and_the_game_goes_on()
    {
        StartLevel();
        SoundManager.instance.PlayClip(null);
        Assert.True(LogHas(LogLevel.Error, "Error Play Clip"));
        // The frames after the logged error would show a failure that only comes up once the
        // manager runs on.
        Frames(2);
    }

    [Fact]
    public void A_click_played_while_paused_is_removed_after_its_length_in_real_time()
    {
        StartLevel();
        var sound = SoundManager.instance;
        Time.timeScale = 0f;
        sound.clickedSound();
        // Started in the same pause as the click, for contrast: the click's voice goes while the
        // jump's stays.
        sound.PlaySound(sound.jumpSound, 1f);
        Assert.Equal(1, Voices(sound, sound.clickSound));
        Frames((int)Math.Ceiling(sound.clickSound.length * 60) + 2);
        Assert.Equal(0, Voices(sound, sound.clickSound));
        // other voices count game time: the jump waits for the game to go on
        Frames(60);
        Assert.Equal(1, Voices(sound, sound.jumpSound));
    }

    [Fact]
    public void The_first_manager_survives_scene_loads_and_later_copies_remove_themselves()
    {
        StartLevel();
        var first = SoundManager.instance;
        Assert.Equal("DontDestroyOnLoad", first.gameObject.Scene.name);
        StartLevel();
        // The copy brought by the second load gets a frame to be gone before the managers are
        // counted.
        Frames(1);
        Assert.Same(first, SoundManager.instance);
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
    }
}
