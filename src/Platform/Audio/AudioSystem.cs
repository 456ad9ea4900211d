namespace GirderHero.Platform;

/// <summary>
/// The logical voices: what plays, where it is, when it ends. It tells the host's <see cref="backend"/>
/// (if one is set) what to start, stop, pause and change. The voices are the current engine's
/// (<see cref="AudioState"/>).
/// </summary>
public static class AudioSystem
{
    internal struct OneShot { public int voice; public AudioClip clip; public float position, volumeScale; public float sentVolume; }

    /// <summary>The host's sound device (<see cref="DeviceServices.Audio"/> of the current engine); null plays nothing (the voices still run).</summary>
    public static IAudioBackend? backend
    {
        get => Engine.State.device.Audio;
        set { var e = Engine.State; e.device.Audio = value; e.audio.backendWarned = false; }
    }

    /// <summary>Voices playing now (sources and one-shots), for tests and reports.</summary>
    public static int playingVoices
    {
        get
        {
            int n = 0;
            foreach (var s in Engine.State.audio.active) { if (s.isPlaying) n++; if (s.oneShots != null) n += s.oneShots.Count; }
            return n;
        }
    }

    // each call to the device is guarded: a device that throws is dropped with one warning
    private static void Failed(EngineState e, Exception x)
    {
        if (!e.audio.backendWarned) { e.audio.backendWarned = true; Debug.LogWarning($"The sound device failed ({x.GetType().Name}: {x.Message}); the game goes on silent"); }
        e.device.Audio = null;
    }

    private static void SendPlay(EngineState e, int voice, AudioClip clip, float at, float volume, float pitch, bool loop)
    {
        var device = e.device.Audio;
        if (device == null) return;
        try { device.Play(voice, clip, at, volume, pitch, loop); } catch (Exception x) { Failed(e, x); }
    }

    private static void SendStop(EngineState e, int voice)
    {
        var device = e.device.Audio;
        if (device == null) return;
        try { device.Stop(voice); } catch (Exception x) { Failed(e, x); }
    }

    private static void SendPause(EngineState e, int voice)
    {
        var device = e.device.Audio;
        if (device == null) return;
        try { device.Pause(voice); } catch (Exception x) { Failed(e, x); }
    }

    private static void SendResume(EngineState e, int voice)
    {
        var device = e.device.Audio;
        if (device == null) return;
        try { device.Resume(voice); } catch (Exception x) { Failed(e, x); }
    }

    private static void SendUpdate(EngineState e, int voice, float volume, float pitch, bool loop)
    {
        var device = e.device.Audio;
        if (device == null) return;
        try { device.Update(voice, volume, pitch, loop); } catch (Exception x) { Failed(e, x); }
    }

    private static float Volume(EngineState e, AudioSource s, float scale = 1) =>
        s.mute ? 0 : Mathf.Clamp01(s.volume) * scale * e.audio.volume;

    internal static void Start(AudioSource s, float at, float delay)
    {
        var e = Engine.State;
        if (s.playing || s.paused) SendStop(e, s.voice);
        s.voice = e.audio.nextVoice++;
        s.playing = true;
        s.paused = false;
        s.listenerHeld = e.audio.pause && !s.ignoreListenerPause;
        s.position = at;
        s.delay = delay;
        e.audio.active.Add(s);
        // every caller starts a source only with a clip
        if (s.clip!.loadState != AudioDataLoadState.Loaded) return; // a failed clip plays as silence for its (zero) length
        if (delay <= 0) SendPlay(e, s);
    }

    private static void SendPlay(EngineState e, AudioSource s)
    {
        float v = Volume(e, s), p = s.pitch; bool loop = s.loop;
        s.sentVolume = v; s.sentPitch = p; s.sentLoop = loop;
        // a source that plays has a clip: it starts only with one, and changing its clip stops it
        SendPlay(e, s.voice, s.clip!, s.position, v, p, loop);
        if (s.listenerHeld) SendPause(e, s.voice);
    }

    internal static void Restart(AudioSource s)
    {
        if (s.delay > 0) return;
        var e = Engine.State;
        SendStop(e, s.voice);
        s.voice = e.audio.nextVoice++;
        SendPlay(e, s);
    }

    internal static void SendPause(AudioSource s) => SendPause(Engine.State, s.voice);
    internal static void SendResume(AudioSource s) { if (!s.listenerHeld) SendResume(Engine.State, s.voice); }

    internal static void Finish(AudioSource s) => Finish(Engine.State, s);

    private static void Finish(EngineState e, AudioSource s)
    {
        if (s.playing || s.paused) SendStop(e, s.voice);
        s.playing = s.paused = false;
        s.delay = 0;
        if (s.oneShots == null || s.oneShots.Count == 0) e.audio.active.Remove(s);
    }

    internal static void StartOneShot(AudioSource s, AudioClip clip, float scale)
    {
        if (clip.loadState != AudioDataLoadState.Loaded) return;
        var e = Engine.State;
        var shot = new OneShot { voice = e.audio.nextVoice++, clip = clip, volumeScale = scale };
        shot.sentVolume = Volume(e, s, scale);
        (s.oneShots ??= new List<OneShot>(2)).Add(shot);
        e.audio.active.Add(s);
        SendPlay(e, shot.voice, clip, 0, shot.sentVolume, s.pitch, false);
    }

    internal static void StopOneShots(AudioSource s)
    {
        if (s.oneShots == null) return;
        var e = Engine.State;
        foreach (var o in s.oneShots) SendStop(e, o.voice);
        s.oneShots.Clear();
        if (!s.playing && !s.paused) e.audio.active.Remove(s);
    }

    internal static void ListenerPaused(AudioState audio, bool paused)
    {
        var e = Engine.State;
        foreach (var s in audio.active)
        {
            if (s.ignoreListenerPause || !s.playing) continue;
            bool was = s.listenerHeld;
            s.listenerHeld = paused;
            if (s.paused || was == paused) continue;
            if (paused) SendPause(e, s.voice); else SendResume(e, s.voice);
        }
    }

    /// <summary>Once a frame: voices advance by the real frame time and end by themselves.</summary>
    internal static void Update()
    {
        var e = Engine.State;
        float dt = Time.unscaledDeltaTime;
        var pass = e.audio.active.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            var s = pass[i];
            pass[i] = null!; // cleared as read: the reused pass keeps no source alive
            if (s.listSlot < 0) continue;
            Advance(e, s, dt);
        }
    }

    private static void Advance(EngineState e, AudioSource s, float dt)
    {
        if (s.playing && !s.paused && !s.listenerHeld)
        {
            var clip = s.clip;
            float step = dt * MathF.Abs(s.pitch);
            if (s.delay > 0)
            {
                s.delay -= dt;
                if (s.delay <= 0) { step = -s.delay; s.delay = 0; SendPlay(e, s); } else step = 0;
            }
            s.position += step;
            float len = clip?.length ?? 0;
            if (clip == null || s.position >= len)
            {
                if (s.loop && len > 0) s.position %= len;
                else { Finish(e, s); s.position = 0; }
            }
            if (s.playing)
            {
                float v = Volume(e, s);
                if (v != s.sentVolume || s.pitch != s.sentPitch || s.loop != s.sentLoop)
                {
                    s.sentVolume = v; s.sentPitch = s.pitch; s.sentLoop = s.loop;
                    SendUpdate(e, s.voice, v, s.pitch, s.loop);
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
                float v = Volume(e, s, o.volumeScale);
                if (v != o.sentVolume) { o.sentVolume = v; SendUpdate(e, o.voice, v, s.pitch, false); }
                shots[k] = o;
            }
            if (shots.Count == 0 && !s.playing && !s.paused) e.audio.active.Remove(s);
        }
    }

    /// <summary>
    /// The audio stage's reset: the voices of the engine being dropped are silenced on its sound device (the
    /// voices themselves go with the engine).
    /// </summary>
    internal static void SilenceAll()
    {
        var e = Engine.State;
        foreach (var s in e.audio.active)
        {
            if (s.playing || s.paused) SendStop(e, s.voice);
            if (s.oneShots != null) foreach (var o in s.oneShots) SendStop(e, o.voice);
            s.playing = s.paused = false; s.oneShots?.Clear();
        }
        e.audio.active.Clear(); // the sources leave the list, should one be kept beyond its engine
    }
}
