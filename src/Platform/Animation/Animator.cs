using System.Diagnostics.CodeAnalysis;

namespace GirderHero.Platform;

public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }

/// <summary>
/// Plays the sprite clips of a state machine on the object's sprite renderer (or UI image). Each frame, in game
/// time times <see cref="speed"/> (or real time when <see cref="updateMode"/> is UnscaledTime), it takes the first
/// transition whose conditions hold (any-state transitions first, then the current state's, in file order;
/// triggers used by it are consumed), then advances the clip and calls the clip's events: a method by name on
/// the object's behaviours, once each time the clip passes the event's frame, however many frames one step
/// skips. A disabled state machine stands still, keeping its state and time. Unknown names are warned once.
/// </summary>
public class Animator : Behaviour, ILiveMember
{
    public RuntimeAnimatorController? runtimeAnimatorController;
    public float speed = 1;
    public AnimatorUpdateMode updateMode;

    [NonSerialized] private RuntimeAnimatorController? bound;
    [NonSerialized] private float[] values = null!;  // ints, floats and bools as numbers; made by Bind, read only once it bound
    [NonSerialized] private bool[] triggers = null!; // made by Bind with the values
    [NonSerialized] private int state = -1;
    [NonSerialized] private float time;          // seconds into the state
    [NonSerialized] private bool entered;        // events at the state's very start still fire
    [NonSerialized] private int changes;         // grows with every state change (events compare it)
    [NonSerialized] private SpriteRenderer? spriteTarget;
    [NonSerialized] private Image? imageTarget;
    [NonSerialized] internal int liveSlot = -1;
    ref int ILiveMember.liveSlot => ref liveSlot;
    [NonSerialized] private HashSet<string>? warned;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return h;
        }
    }

    public bool isInitialized => Bind();
    public bool hasController => runtimeAnimatorController != null;

    /// <summary>The current state's name, for reports.</summary>
    public string? currentStateName => Bind() ? runtimeAnimatorController.states[state].name : null;
    public string? currentClipName => Bind() ? runtimeAnimatorController.states[state].clip?.name : null;
    public float normalizedTime => GetCurrentAnimatorStateInfo(0).normalizedTime;

    public AnimatorControllerParameter[] parameters => runtimeAnimatorController?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();
    public int parameterCount => runtimeAnimatorController?.parameters.Length ?? 0;

    /// <summary>Binds the controller (again, when it was changed): default state, default parameter values.</summary>
    [MemberNotNullWhen(true, nameof(runtimeAnimatorController))]
    private bool Bind()
    {
        if (runtimeAnimatorController is not { } c) { bound = null; state = -1; return false; }
        if (ReferenceEquals(c, bound)) return true;
        bound = c;
        // a rebind to the same controller (every round of a looping attack) keeps the arrays
        int n = c.parameters.Length;
        if (values == null || values.Length != n) values = new float[n];
        if (triggers == null || triggers.Length != n) triggers = new bool[n];
        else Array.Clear(triggers);
        for (int i = 0; i < values.Length; i++) values[i] = c.parameters[i].type == AnimatorControllerParameterType.Trigger ? 0 : c.parameters[i].defaultFloat;
        Enter(c.defaultState, 0);
        return true;
    }

    private void Warn(string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(message)) Debug.LogWarning($"Animator on \"{transform?.GetPath()}\": {message}");
    }

    private int Param(string name, AnimatorControllerParameterType type)
    {
        if (!Bind()) { Warn($"no state machine to set \"{name}\" on"); return -1; }
        int i = runtimeAnimatorController.FindParameter(name);
        if (i < 0) { Warn($"parameter \"{name}\" does not exist"); return -1; }
        var t = runtimeAnimatorController.parameters[i].type;
        if (t != type) { Warn($"parameter \"{name}\" is a {t}, not a {type}"); return -1; }
        return i;
    }

    private int Param(int hash, AnimatorControllerParameterType type)
    {
        if (!Bind()) return -1;
        var ps = runtimeAnimatorController.parameters;
        for (int i = 0; i < ps.Length; i++) if (ps[i].nameHash == hash && ps[i].type == type) return i;
        Warn($"no {type} parameter with hash {hash}");
        return -1;
    }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) values[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorControllerParameterType.Int); if (i >= 0) values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
    public int GetInteger(int id) { int i = Param(id, AnimatorControllerParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) values[i] = value; }
    public void SetFloat(int id, float value) { int i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0) values[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float); return i >= 0 ? values[i] : 0; }
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float); return i >= 0 ? values[i] : 0; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) values[i] = value ? 1 : 0; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorControllerParameterType.Bool); if (i >= 0) values[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool); return i >= 0 && values[i] != 0; }
    public bool GetBool(int id) { int i = Param(id, AnimatorControllerParameterType.Bool); return i >= 0 && values[i] != 0; }
    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) triggers[i] = true; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) triggers[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) triggers[i] = false; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) triggers[i] = false; }
    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); return i >= 0 && triggers[i]; }

    public bool HasState(int layer, int stateHash) => Bind() && runtimeAnimatorController.FindState(stateHash) >= 0;

    /// <summary>Jumps to a state by name, at a point of its clip (0 the start, 1 the end).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Bind()) { Warn($"no state machine to play \"{stateName}\" on"); return; }
        int s = runtimeAnimatorController.FindState(stateName);
        if (s < 0) { Warn($"state \"{stateName}\" not found"); return; }
        PlayState(s, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Bind()) return;
        int s = runtimeAnimatorController.FindState(stateNameHash);
        if (s < 0) { Warn($"no state with hash {stateNameHash}"); return; }
        PlayState(s, normalizedTime);
    }

    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTime);

    private void PlayState(int s, float normalizedTime)
    {
        var clip = bound!.states[s].clip; // called once Bind has bound the controller
        float t = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime) ? 0 : normalizedTime * (clip?.length ?? 0);
        Enter(s, t);
        ShowFrame();
    }

    /// <summary>A pooled object handed out again: the controller binds afresh at its next use, as on a new copy.</summary>
    internal void ResetForReuse()
    {
        bound = null;
        state = -1;
        time = 0;
        entered = false;
    }

    /// <summary>Back to the default state at its start, every parameter at its default and no trigger set.</summary>
    public void Rebind()
    {
        bound = null;
        if (Bind()) ShowFrame();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!Bind()) return default;
        var st = runtimeAnimatorController.states[state];
        float len = st.clip?.length ?? 0;
        return new AnimatorStateInfo
        {
            name = st.name,
            shortNameHash = st.hash,
            length = len,
            normalizedTime = len > 0 ? time / len : 0,
            speed = st.speed,
            loop = st.clip?.loop ?? false,
        };
    }

    private void Enter(int s, float t)
    {
        state = s;
        time = t;
        entered = true;
        changes++;
    }

    private bool Holds(in RuntimeAnimatorController.Condition c)
    {
        float v = values[c.parameter];
        return c.mode switch
        {
            RuntimeAnimatorController.Mode.Equals => (int)v == (int)c.value,
            RuntimeAnimatorController.Mode.NotEquals => (int)v != (int)c.value,
            RuntimeAnimatorController.Mode.Greater => v > c.value,
            RuntimeAnimatorController.Mode.Less => v < c.value,
            RuntimeAnimatorController.Mode.True => v != 0,
            RuntimeAnimatorController.Mode.False => v == 0,
            _ => triggers[c.parameter],
        };
    }

    private bool TryTransitions(RuntimeAnimatorController.Transition[] list, bool exitTimeOnes)
    {
        // the state is one of the bound controller's, even when an event has just swapped the field
        var c = bound!;
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if ((t.exitTime >= 0) != exitTimeOnes) continue;
            if (t.from < 0 && t.to == state && !t.canTransitionToSelf) continue;
            if (exitTimeOnes)
            {
                float len = c.states[state].clip?.length ?? 0;
                if (len > 0 && time / len < t.exitTime - 1e-5f) continue;
            }
            bool ok = true;
            for (int k = 0; k < t.conditions.Length && ok; k++) ok = Holds(t.conditions[k]);
            if (!ok) continue;
            for (int k = 0; k < t.conditions.Length; k++)
                if (t.conditions[k].mode == RuntimeAnimatorController.Mode.Set) triggers[t.conditions[k].parameter] = false;
            Enter(t.to, 0);
            return true;
        }
        return false;
    }

    /// <summary>One animation step of <paramref name="dt"/> seconds (before the speeds).</summary>
    internal void Step(float dt)
    {
        if (!Bind()) return;
        var c = runtimeAnimatorController;
        if (!TryTransitions(c.anyTransitions, false)) TryTransitions(c.stateTransitions[state], false);

        var st = c.states[state];
        float step = dt * speed * st.speed;
        float from = time;
        bool inclusive = entered;
        entered = false;
        if (step > 0) time += step;
        int mark = changes;
        if (st.clip != null && st.clip.events.Length > 0 && (step > 0 || inclusive)) FireEvents(st.clip, from, time, inclusive, mark);
        if (changes != mark || !IsLive) { ShowFrame(); return; }

        if (!TryTransitions(c.anyTransitions, true)) TryTransitions(c.stateTransitions[state], true);
        ShowFrame();
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool inclusive, int mark)
    {
        float len = clip.length;
        var evs = clip.events;
        for (int i = 0; i < evs.Length; i++)
        {
            float at = evs[i].frame / clip.fps;
            if (!clip.loop)
            {
                if ((inclusive ? at >= from - 1e-6f : at > from + 1e-6f) && at <= to + 1e-6f) { Fire(evs[i].function, clip); if (changes != mark || !IsLive) return; }
                continue;
            }
            // every pass of the clip crosses the event once: at + k·len for k = 0, 1, 2…
            int k = (int)MathF.Ceiling((from - at) / len);
            if (k < 0) k = 0;
            for (int guard = 0; guard < 64; guard++, k++)
            {
                float when = at + k * len;
                if (when > to + 1e-6f) break;
                if (inclusive ? when < from - 1e-6f : when <= from + 1e-6f) continue;
                Fire(evs[i].function, clip);
                if (changes != mark || !IsLive) return;
            }
        }
    }

    private void Fire(string function, AnimationClip clip)
    {
        if (!AnimationEvents.Send(owner, function))
            Warn($"the event \"{function}\" of clip \"{clip.name}\" has no receiver");
    }

    private void FindTargets()
    {
        if (spriteTarget != null || imageTarget != null) return;
        spriteTarget = gameObject.GetComponent<SpriteRenderer>();
        imageTarget = spriteTarget == null ? gameObject.GetComponent<Image>() : null;
    }

    private void ShowFrame()
    {
        if (state < 0 || owner == null) return;
        var clip = bound!.states[state].clip; // a state is set only while a controller is bound
        if (clip == null) return;
        int f = clip.FrameAt(time);
        if (f < 0) return;
        FindTargets();
        var s = clip.frames[f];
        if (spriteTarget != null) spriteTarget.sprite = s;
        else if (imageTarget != null) imageTarget.sprite = s;
    }

    internal override void OnAwakeInternal()
    {
        base.OnAwakeInternal();
        if (Bind()) ShowFrame();
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        Animating.Add(this);
    }

    internal override void OnDisableInternal()
    {
        Animating.Remove(this);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        Animating.Remove(this);
        base.OnDestroyInternal();
    }
}
