namespace GirderHero.Platform;

/// <summary>
/// The logical voices: what plays, where it is, when it ends. It tells the host's <see cref="backend"/>
/// (if one is set) what to start, stop, pause and change.
/// </summary>
public static class AudioSystem
{
    internal struct OneShot { public int voice; public AudioClip clip; public float position, volumeScale; public float sentVolume; }

    private static readonly List<AudioSource> active = new(32);
    private static AudioSource[] pass = new AudioSource[32];
    private static int nextVoice = 1;
    private static IAudioBackend _backend;
    private static bool backendWarned;

    /// <summary>The host's sound device; null plays nothing (the voices still run).</summary>
    public static IAudioBackend backend
    {
        get => _backend;
        set { _backend = value; backendWarned = false; }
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

    private static void Send(Action<IAudioBackend> call)
    {
        var b = _backend;
        if (b == null) return;
        try { call(b); }
        catch (Exception e)
        {
            if (!backendWarned) { backendWarned = true; Debug.LogWarning($"The sound device failed ({e.GetType().Name}: {e.Message}); the game goes on silent"); }
            _backend = null;
        }
    }

    private static float Volume(AudioSource s, float scale = 1) =>
        s.mute ? 0 : Mathf.Clamp01(s.volume) * scale * AudioListener.volume;

    private static void Track(AudioSource s)
    {
        if (s.listSlot >= 0) return;
        s.listSlot = active.Count;
        active.Add(s);
    }

    private static void Untrack(AudioSource s)
    {
        int i = s.listSlot;
        if (i < 0) return;
        int last = active.Count - 1;
        if (i <= last && ReferenceEquals(active[i], s)) { active[i] = active[last]; active[i].listSlot = i; active.RemoveAt(last); }
        s.listSlot = -1;
    }

    internal static void Start(AudioSource s, float at, float delay)
    {
        if (s.playing || s.paused) Send(b => b.Stop(s.voice));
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
        var clip = s.clip; int voice = s.voice; float at = s.position;
        Send(b => b.Play(voice, clip, at, v, p, loop));
        if (s.listenerHeld) Send(b => b.Pause(voice));
    }

    internal static void Restart(AudioSource s)
    {
        if (s.delay > 0) return;
        Send(b => b.Stop(s.voice));
        s.voice = nextVoice++;
        SendPlay(s);
    }

    internal static void SendPause(AudioSource s) { int v = s.voice; Send(b => b.Pause(v)); }
    internal static void SendResume(AudioSource s) { if (s.listenerHeld) return; int v = s.voice; Send(b => b.Resume(v)); }

    internal static void Finish(AudioSource s)
    {
        if (s.playing || s.paused) { int v = s.voice; Send(b => b.Stop(v)); }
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
        float v = shot.sentVolume; int id = shot.voice;
        Send(b => b.Play(id, clip, 0, v, s.pitch, false));
    }

    internal static void StopOneShots(AudioSource s)
    {
        if (s.oneShots == null) return;
        foreach (var o in s.oneShots) { int id = o.voice; Send(b => b.Stop(id)); }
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
            int v = s.voice;
            if (paused) Send(b => b.Pause(v)); else Send(b => b.Resume(v));
        }
    }

    /// <summary>Once a frame: voices advance by the real frame time and end by themselves.</summary>
    internal static void Update()
    {
        float dt = Time.unscaledDeltaTime;
        int n = active.Count;
        if (pass.Length < n) pass = new AudioSource[n * 2];
        active.CopyTo(pass);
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
                    int id = s.voice; bool l = s.loop; float p = s.pitch;
                    Send(b => b.Update(id, v, p, l));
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
                if (v != o.sentVolume) { o.sentVolume = v; int id = o.voice; Send(b => b.Update(id, v, s.pitch, false)); }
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
            if (s.playing || s.paused) { int v = s.voice; Send(b => b.Stop(v)); }
            if (s.oneShots != null) foreach (var o in s.oneShots) { int id = o.voice; Send(b => b.Stop(id)); }
            s.listSlot = -1; s.playing = s.paused = false; s.oneShots?.Clear();
        }
        active.Clear();
        Array.Clear(pass);
        AudioListener.Reset();
    }
}
