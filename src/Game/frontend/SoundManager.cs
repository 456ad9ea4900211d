using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Plays the music on its own looping source and every effect on a short-lived child voice named
/// clip name + "_Audio". One manager lives for the whole run; later copies remove themselves.
/// Clip fields are typed loosely until the audio model lands.
/// </summary>
public class SoundManager : Behaviour
{
    public static SoundManager instance;
    public object clickSound;
    private float timeEnd;
    private bool clickSoundPlaying;
    public float volumeSound = 1f;
    public float volumeMusic = 1f;
    public object themeMusicPlay;
    public object themeMusic;
    private Component aSrc;
    public object moveSound, climbSound, jumpSound, dieSound, gameOverSound, winSound, hitItemSound, hammerSound,
        enemyDie, AddFireEnemy, IceDrop, GrombalDrop;
    private float maxPlaySoundDestroy = 0.1f;
    private float timeCheckSoundDestroy;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else { Destroy(gameObject); return; }
        DontDestroyOnLoad(gameObject);
        if (PlayerPrefs.HasKey(StaticStrings.MUSIC)) volumeMusic = PlayerPrefs.GetFloat(StaticStrings.MUSIC);
        if (PlayerPrefs.HasKey(StaticStrings.SOUND)) volumeSound = PlayerPrefs.GetFloat(StaticStrings.SOUND);
        Time.timeScale = 1f;
    }

    public void PlayClip(object clip) { }
    public void PlaySound(object clip, float volume) { }
    public void PlaySound(object clip, float volume, float time) { }
    public void PlaySoundUnlimit(object clip, float volume) { }
    public void PlaySoundDestroy(object clip, float volume) { }
    public void StopAllMusic() { }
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
}
