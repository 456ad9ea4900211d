using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Plays the music on the looping audio source of its own object and every effect on a short-lived child
/// voice named clip name + "_Audio", removed when the clip has ended (voices come from a pool of the "Voice"
/// prefab, so effects made every few steps make no garbage). One manager lives for the whole run:
/// the first one is kept across scene loads and later copies remove themselves. The music and effect
/// volumes (0 or 1) are stored as "MusicVolume" and "SoundVolume".
/// </summary>
public class SoundManager : Behaviour
{
    private static readonly EngineLocal<SoundManager> instanceSlot = new();
    public static SoundManager instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public AudioClip clickSound;
    private float timeEnd;
    private bool clickSoundPlaying;
    public float volumeSound = 1f;
    public float volumeMusic = 1f;
    public AudioClip themeMusicPlay;
    public AudioClip themeMusic;
    private AudioSource aSrc;
    public AudioClip moveSound, climbSound, jumpSound, dieSound, gameOverSound, winSound, hitItemSound, hammerSound,
        enemyDie, AddFireEnemy, IceDrop, GrombalDrop;
    private float maxPlaySoundDestroy = 0.1f;
    private float timeCheckSoundDestroy;

    public const string VoiceSuffix = "_Audio";
    public const string VoiceResource = "Voice";

    // voice names per clip, made once
    [NonSerialized] private readonly Dictionary<AudioClip, string> voiceNames = new();

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        if (PlayerPrefs.HasKey(StaticStrings.MUSIC)) volumeMusic = PlayerPrefs.GetFloat(StaticStrings.MUSIC);
        if (PlayerPrefs.HasKey(StaticStrings.SOUND)) volumeSound = PlayerPrefs.GetFloat(StaticStrings.SOUND);
        aSrc = GetComponent<AudioSource>();
        Time.timeScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        timeCheckSoundDestroy += Time.deltaTime;
        if (aSrc != null) aSrc.volume = volumeMusic;
        if (clickSoundPlaying && Time.realtimeSinceStartup > timeEnd)
        {
            clickSoundPlaying = false;
            var voice = clickSound != null ? FindVoice(clickSound) : null;
            if (voice != null) PrefabPool.Release(voice.gameObject);
        }
    }

    // ---- music ----

    /// <summary>Puts a clip on the music source and starts it looping.</summary>
    public void PlayClip(AudioClip clip)
    {
        try
        {
            aSrc.clip = clip;
            if (clip.loadState == AudioDataLoadState.Loaded) aSrc.Play();
            aSrc.loop = true;
            aSrc.playOnAwake = true;
        }
        catch (Exception)
        {
            Debug.LogError("Error Play Clip " + (clip != null ? clip.name : "null"));
        }
    }

    /// <summary>Pauses every audio source of the scene: the music and all voices.</summary>
    public void StopAllMusic()
    {
        foreach (var source in FindObjectsOfType<AudioSource>(true)) source.Pause();
        if (aSrc != null) aSrc.Pause();
    }

    // ---- effects ----

    /// <summary>Single start: nothing while a voice of the clip still sounds.</summary>
    public void PlaySound(AudioClip clip, float volume)
    {
        if (clip == null || FindVoice(clip) != null) return;
        StartVoice(clip, volume, clip.length, trackClick: true);
    }

    /// <summary>Single start of a voice that lives <paramref name="time"/> seconds (no click tracking).</summary>
    public void PlaySound(AudioClip clip, float volume, float time)
    {
        if (clip == null || FindVoice(clip) != null) return;
        StartVoice(clip, volume, time, trackClick: false);
    }

    /// <summary>Unlimited start: always a new voice, beside any others of the same clip.</summary>
    public void PlaySoundUnlimit(AudioClip clip, float volume)
    {
        if (clip == null) return;
        StartVoice(clip, volume, clip.length, trackClick: true);
    }

    /// <summary>
    /// Rate-limited start: at most one per <c>maxPlaySoundDestroy</c> seconds of game time; a voice of the clip
    /// still sounding is given the clip's length again.
    /// </summary>
    public void PlaySoundDestroy(AudioClip clip, float volume)
    {
        if (timeCheckSoundDestroy < maxPlaySoundDestroy) return;
        if (clip != null)
        {
            var old = FindVoice(clip);
            if (old != null) PrefabPool.Release(old.gameObject, clip.length);
            StartVoice(clip, volume, clip.length, trackClick: true);
        }
        timeCheckSoundDestroy = 0f;
    }

    public void clickedSound() => PlaySoundUnlimit(clickSound, volumeSound);

    public void OnOffMusic()
    {
        clickedSound();
        volumeMusic = volumeMusic == 0f ? 1f : 0f;
        PlayerPrefs.SetFloat(StaticStrings.MUSIC, volumeMusic);
    }

    public void OnOffSound()
    {
        clickedSound();
        volumeSound = volumeSound == 0f ? 1f : 0f;
        PlayerPrefs.SetFloat(StaticStrings.SOUND, volumeSound);
    }

    // ---- voices ----

    private void StartVoice(AudioClip clip, float volume, float lifetime, bool trackClick)
    {
        var voice = TakeVoice();
        voice.name = VoiceName(clip);
        voice.transform.SetParent(transform, false);
        var source = voice.GetComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.enabled = true; // on with its clip: it starts (playOnAwake)
        PrefabPool.Release(voice, lifetime);
        if (trackClick && clickSound != null && clip.name == clickSound.name)
        {
            clickSoundPlaying = true;
            timeEnd = Time.realtimeSinceStartup + clip.length;
        }
    }

    private PrefabPool voicePool;
    private bool voicePrefabMissing;

    /// <summary>A voice from the pool, or a bare object with a source (off) if the prefab is missing.</summary>
    private GameObject TakeVoice()
    {
        if (voicePool == null && !voicePrefabMissing)
        {
            var prefab = Resources.Load<GameObject>(VoiceResource);
            if (prefab != null && prefab.GetComponent<AudioSource>() != null) voicePool = PrefabPool.Of(prefab);
            else
            {
                voicePrefabMissing = true;
                Debug.LogWarning("No \"" + VoiceResource + "\" prefab with an audio source: sound effects make their own objects");
            }
        }
        var voice = voicePool?.Take(Vector3.zero, Quaternion.identity);
        if (voice != null) return voice;
        voice = new GameObject(VoiceResource);
        voice.AddComponent<AudioSource>().enabled = false;
        return voice;
    }

    /// <summary>A voice of the clip that is still sounding (a child named after the clip), or null.</summary>
    private Transform FindVoice(AudioClip clip)
    {
        string name = VoiceName(clip);
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name && child.gameObject) return child;
        }
        return null;
    }

    private string VoiceName(AudioClip clip)
    {
        if (!voiceNames.TryGetValue(clip, out var name)) voiceNames[clip] = name = clip.name + VoiceSuffix;
        return name;
    }
}
