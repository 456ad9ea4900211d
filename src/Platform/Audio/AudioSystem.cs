namespace GirderHero.Platform;

/// <summary>
/// The logical voices: what plays, where it is, when it ends. It tells the host's <see cref="backend"/>
/// (if one is set) what to start, stop, pause and change.
/// </summary>
public static class AudioSystem
{
    internal struct OneShot { public int voice; public AudioClip clip; public float position, volumeScale; public float sentVolume; }

    private static readonly LiveList<AudioSource> active = new(32);
    private static int nextVoice = 1;
    private static bool backendWarned;

    /// <summary>The host's sound device (<see cref="DeviceServices.Audio"/> of the current engine); null plays nothing (the voices still run).</summary>
    public static IAudioBackend backend
    {
        get => Engine.State.device.Audio;
        set { Engine.State.device.Audio = value; backendWarned = false; }
    }

    private static IAudioBackend _backend
    {
        get => Engine.State.device.Audio;
        set => Engine.State.device.Audio = value;
    }

    /// <summary>Voices playing now (sources and one-shots), for tests and reports.</summary>
    public static int playingVoices
    {
        get
        {
            int n = 0;
            foreach (var s in active) { if (s.isPlaying) n++; if (s.oneShots != null) n += s.oneShots.Count; }
            return n;
        }
    }

    // each call to the device is guarded: a device that throws is dropped with one warning
    private static void Failed(Exception e)
    {
        if (!backendWarned) { backendWarned = true; Debug.LogWarning($"The sound device failed ({e.GetType().Name}: {e.Message}); the game goes on silent"); }
        _backend = null;
    }

    private static void SendPlay(int voice, AudioClip clip, float at, float volume, float pitch, bool loop)
    {
        if (_backend == null) return;
        try { _backend.Play(voice, clip, at, volume, pitch, loop); } catch (Exception e) { Failed(e); }
    }

    private static void SendStop(int voice)
    {
        if (_backend == null) return;
        try { _backend.Stop(voice); } catch (Exception e) { Failed(e); }
    }

    private static void SendPause(int voice)
    {
        if (_backend == null) return;
        try { _backend.Pause(voice); } catch (Exception e) { Failed(e); }
    }

    private static void SendResume(int voice)
    {
        if (_backend == null) return;
        try { _backend.Resume(voice); } catch (Exception e) { Failed(e); }
    }

    private static void SendUpdate(int voice, float volume, float pitch, bool loop)
    {
        if (_backend == null) return;
        try { _backend.Update(voice, volume, pitch, loop); } catch (Exception e) { Failed(e); }
    }

    private static float Volume(AudioSource s, float scale = 1) =>
        s.mute ? 0 : Mathf.Clamp01(s.volume) * scale * AudioListener.volume;

    private static void Track(AudioSource s) => active.Add(s);
    private static void Untrack(AudioSource s) => active.Remove(s);

    internal static void Start(AudioSource s, float at, float delay)
    {
        if (s.playing || s.paused) SendStop(s.voice);
        s.voice = nextVoice++;
        s.playing = true;
        s.paused = false;
        s.listenerHeld = AudioListener.pause && !s.ignoreListenerPause;
        s.position = at;
        s.delay = delay;
        Track(s);
        if (s.clip.loadState != AudioDataLoadState.Loaded) return; // a failed clip plays as silence for its (zero) length
        if (delay <= 0) SendPlay(s);
    }

    private static void SendPlay(AudioSource s)
    {
        float v = Volume(s), p = s.pitch; bool loop = s.loop;
        s.sentVolume = v; s.sentPitch = p; s.sentLoop = loop;
        SendPlay(s.voice, s.clip, s.position, v, p, loop);
        if (s.listenerHeld) SendPause(s.voice);
    }

    internal static void Restart(AudioSource s)
    {
        if (s.delay > 0) return;
        SendStop(s.voice);
        s.voice = nextVoice++;
        SendPlay(s);
    }

    internal static void SendPause(AudioSource s) => SendPause(s.voice);
    internal static void SendResume(AudioSource s) { if (!s.listenerHeld) SendResume(s.voice); }

    internal static void Finish(AudioSource s)
    {
        if (s.playing || s.paused) SendStop(s.voice);
        s.playing = s.paused = false;
        s.delay = 0;
        if (s.oneShots == null || s.oneShots.Count == 0) Untrack(s);
    }

    internal static void StartOneShot(AudioSource s, AudioClip clip, float scale)
    {
        if (clip.loadState != AudioDataLoadState.Loaded) return;
        var shot = new OneShot { voice = nextVoice++, clip = clip, volumeScale = scale };
        shot.sentVolume = Volume(s, scale);
        (s.oneShots ??= new List<OneShot>(2)).Add(shot);
        Track(s);
        SendPlay(shot.voice, clip, 0, shot.sentVolume, s.pitch, false);
    }

    internal static void StopOneShots(AudioSource s)
    {
        if (s.oneShots == null) return;
        foreach (var o in s.oneShots) SendStop(o.voice);
        s.oneShots.Clear();
        if (!s.playing && !s.paused) Untrack(s);
    }

    internal static void ListenerPaused(bool paused)
    {
        foreach (var s in active)
        {
            if (s.ignoreListenerPause || !s.playing) continue;
            bool was = s.listenerHeld;
            s.listenerHeld = paused;
            if (s.paused || was == paused) continue;
            if (paused) SendPause(s.voice); else SendResume(s.voice);
        }
    }

    /// <summary>Once a frame: voices advance by the real frame time and end by themselves.</summary>
    internal static void Update()
    {
        float dt = Time.unscaledDeltaTime;
        var pass = active.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            var s = pass[i];
            pass[i] = null;
            if (s.listSlot < 0) continue;
            Advance(s, dt);
        }
    }

    private static void Advance(AudioSource s, float dt)
    {
        if (s.playing && !s.paused && !s.listenerHeld)
        {
            var clip = s.clip;
            float step = dt * MathF.Abs(s.pitch);
            if (s.delay > 0)
            {
                s.delay -= dt;
                if (s.delay <= 0) { step = -s.delay; s.delay = 0; SendPlay(s); } else step = 0;
            }
            s.position += step;
            float len = clip?.length ?? 0;
            if (clip == null || s.position >= len)
            {
                if (s.loop && len > 0) s.position %= len;
                else { Finish(s); s.position = 0; }
            }
            if (s.playing)
            {
                float v = Volume(s);
                if (v != s.sentVolume || s.pitch != s.sentPitch || s.loop != s.sentLoop)
                {
                    s.sentVolume = v; s.sentPitch = s.pitch; s.sentLoop = s.loop;
                    SendUpdate(s.voice, v, s.pitch, s.loop);
                }
            }
        }
        var shots = s.oneShots;
        if (shots != null && shots.Count > 0)
        {
            for (int k = shots.Count - 1; k >= 0; k--)
            {
                var o = shots[k];
                if (s.listenerHeld) continue;
                o.position += dt * MathF.Abs(s.pitch);
                if (o.position >= o.clip.length) { shots.RemoveAt(k); continue; }
                float v = Volume(s, o.volumeScale);
                if (v != o.sentVolume) { o.sentVolume = v; SendUpdate(o.voice, v, s.pitch, false); }
                shots[k] = o;
            }
            if (shots.Count == 0 && !s.playing && !s.paused) Untrack(s);
        }
    }

    internal static void Reset()
    {
        // the voices of the dropped objects are silenced
        foreach (var s in active)
        {
            if (s.playing || s.paused) SendStop(s.voice);
            if (s.oneShots != null) foreach (var o in s.oneShots) SendStop(o.voice);
            s.playing = s.paused = false; s.oneShots?.Clear();
        }
        active.Clear();
        AudioListener.Reset();
    }
}
