namespace GirderHero.Platform;

public enum LoopType { None, Restart, PingPong }

/// <summary>
/// A value tween from one number to another, owned by a game object and killed with it.
/// Defaults: 1 second, no delay, no loop, game time, ease-out exponential.
/// Tweens advance in the frame stage after Update: game-time tweens by the scaled frame time (so they stand
/// still at time scale 0), real-time tweens by the unscaled frame time.
/// </summary>
public sealed class Tween
{
    /// <summary>The object the tween belongs to; null for one that belongs to no object.</summary>
    public GameObject? owner { get; private set; }
    public float from { get; private set; }
    public float to { get; private set; }
    public float duration { get; private set; } = 1f;
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutExpo;
    public LoopType loopType { get; private set; } = LoopType.None;
    /// <summary>Loops to run after the first pass; -1 for ever.</summary>
    public int loops { get; private set; }
    public bool useRealTime { get; private set; }
    public float value { get; private set; }
    public bool isAlive { get; private set; } = true;
    public string? id { get; set; }

    private Action<float>? onUpdate;
    private Action? onComplete;
    private double elapsed;
    private bool forward = true;
    private int loopsDone;

    private Tween() { }

    /// <summary>Starts a tween of a value on behalf of an object.</summary>
    public static Tween Value(GameObject? owner, float from, float to, float time = 1f)
    {
        var t = new Tween { owner = owner, from = from, to = to, duration = Math.Max(0f, time), value = from };
        var s = Engine.State.tweens;
        (s.advancing ? s.started : s.running).Add(t);
        return t;
    }

    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetLoop(LoopType type, int count = -1) { loopType = type; loops = type == LoopType.None ? 0 : count; return this; }
    public Tween SetIgnoreTimeScale(bool realTime = true) { useRealTime = realTime; return this; }
    public Tween SetTime(float seconds) { duration = Math.Max(0f, seconds); return this; }
    public Tween OnUpdate(Action<float> callback) { onUpdate = callback; return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    /// <summary>Stops the tween where it is; no completion callback.</summary>
    public void Kill() => isAlive = false;

    /// <summary>Kills every tween an object owns.</summary>
    public static void KillAll(GameObject owner)
    {
        var s = Engine.State.tweens;
        foreach (var t in s.running) if (ReferenceEquals(t.owner, owner)) t.isAlive = false;
        foreach (var t in s.started) if (ReferenceEquals(t.owner, owner)) t.isAlive = false;
    }

    public static bool IsTweening(GameObject owner)
    {
        var s = Engine.State.tweens;
        foreach (var t in s.running) if (t.isAlive && ReferenceEquals(t.owner, owner)) return true;
        foreach (var t in s.started) if (t.isAlive && ReferenceEquals(t.owner, owner)) return true;
        return false;
    }

    internal static void AdvanceAll()
    {
        var engine = Engine.State;
        var s = engine.tweens;
        var running = s.running;
        var clock = engine.time;
        s.advancing = true;
        // one pass advances and keeps the live ones in order (one killed later in the pass goes next frame)
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.isAlive) t.Advance(clock);
            if (!t.isAlive) continue;
            if (kept != i) running[kept] = t;
            kept++;
        }
        s.advancing = false;
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
        if (s.started.Count > 0) { running.AddRange(s.started); s.started.Clear(); }
    }

    private void Advance(Clock clock)
    {
        if (owner is not null && (owner.destroyed || owner.markedForDestroy)) { isAlive = false; return; }
        float dt = useRealTime ? clock.frameUnscaledDelta : clock.frameDelta;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return;
            dt = -delay;
            delay = 0;
        }
        elapsed += dt;
        bool passEnded = elapsed >= duration - Time.DueSlack;
        float p = duration <= 0 || passEnded ? 1f : Mathf.Clamp01((float)(elapsed / duration));
        float k = EaseCurves.Evaluate(ease, forward ? p : 1f - p);
        value = from + (to - from) * k;
        Call(onUpdate, value);
        if (!passEnded || !isAlive) return;

        if (loopType != LoopType.None && (loops < 0 || loopsDone < loops))
        {
            loopsDone++;
            elapsed = duration > 0 ? Math.Max(0, elapsed - duration) : 0;
            if (loopType == LoopType.PingPong) forward = !forward;
            return;
        }
        isAlive = false;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception e) { Debug.LogError($"Tween completion on \"{owner?.name}\" failed: {e}"); }
        }
    }

    private void Call(Action<float>? cb, float v)
    {
        if (cb == null) return;
        try { cb(v); }
        catch (Exception e) { Debug.LogError($"Tween update on \"{owner?.name}\" failed: {e}"); isAlive = false; }
    }
}
