namespace GirderHero.Platform;

/// <summary>
/// Plays a clip. The logical voice always runs: <see cref="time"/> advances in real seconds (sounds do not
/// stop with the time scale) times the pitch, a voice that reaches the clip's end stops by itself unless it
/// loops, and <see cref="isPlaying"/> says so, with or without a sound device. With <see cref="playOnAwake"/>
/// the source starts each time it is enabled; disabling or destroying it stops it.
/// </summary>
public class AudioSource : Behaviour, ILiveMember
{
    [SerializeField] private AudioClip? _clip;
    public float volume = 1;
    public float pitch = 1;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public bool ignoreListenerPause;
    public int priority = 128;
    public float spatialBlend;
    public float panStereo;

    [NonSerialized] internal int voice;
    [NonSerialized] internal bool playing, paused, listenerHeld;
    [NonSerialized] internal float position;
    [NonSerialized] internal float delay;
    [NonSerialized] internal float sentVolume = -1, sentPitch = -1;
    [NonSerialized] internal bool sentLoop;
    [NonSerialized] internal int listSlot = -1;
    ref int ILiveMember.liveSlot => ref listSlot;
    [NonSerialized] internal List<AudioSystem.OneShot>? oneShots;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (playing || paused) Stop();
            _clip = value;
        }
    }

    /// <summary>The clip's name, for reports.</summary>
    public string? clipName => _clip?.name;
    public bool isPlaying => playing && !paused && !listenerHeld;
    public bool isPaused => paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => position;
        set
        {
            float len = _clip?.length ?? 0;
            position = Mathf.Clamp(value, 0, len);
            if (playing && !paused) AudioSystem.Restart(this);
        }
    }

    public int timeSamples
    {
        get => _clip == null ? 0 : (int)(position * _clip.frequency);
        set => time = _clip == null ? 0 : (float)value / Math.Max(1, _clip.frequency);
    }

    /// <summary>Starts the clip from its beginning (again, if it was playing or paused).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled) { if (owner != null) Debug.LogWarning($"Can not play a disabled audio source on \"{transform.GetPath()}\""); return; }
        if (_clip == null) return;
        AudioSystem.Start(this, 0, 0);
    }

    public void PlayDelayed(float seconds)
    {
        if (!isActiveAndEnabled || _clip == null) return;
        AudioSystem.Start(this, 0, MathF.Max(0, seconds));
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        AudioSystem.SendPause(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        AudioSystem.SendResume(this);
    }

    public void Stop()
    {
        if (playing || paused) AudioSystem.Finish(this);
        position = 0;
    }

    /// <summary>Plays a clip once beside whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        AudioSystem.StartOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Plays a clip once at a point, on an object of its own that goes away when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        EngineObject.Destroy(go, clip.length * Math.Max(0.01f, Time.timeScale));
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        if (playOnAwake && _clip != null && !playing) AudioSystem.Start(this, 0, 0);
    }

    internal override void OnDisableInternal()
    {
        AudioSystem.Finish(this);
        AudioSystem.StopOneShots(this);
        position = 0;
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        AudioSystem.Finish(this);
        AudioSystem.StopOneShots(this);
        base.OnDestroyInternal();
    }
}
