using System.Collections;
using System.Collections.Concurrent;

namespace GirderHero.Platform;

/// <summary>
/// A game behaviour. The engine calls, per behaviour:
/// <list type="bullet">
/// <item>Awake — once, when its object is first active (creation of an active object, or first activation);
/// called even while the behaviour is disabled.</item>
/// <item>OnEnable / OnDisable — each time it becomes live (object active and behaviour enabled) or stops being live.</item>
/// <item>Start — once, before its first FixedUpdate, Update or LateUpdate, and only while enabled.</item>
/// <item>FixedUpdate — every 0.02 s of game time (none while the time scale is 0); Update and LateUpdate — every frame.</item>
/// <item>OnDestroy — when destroyed, if it was awakened.</item>
/// <item>Contact callbacks — from the physics step, to the behaviours of both objects and of the body's object.</item>
/// </list>
/// Timed sequences (StartCoroutine) belong to the behaviour and end when its object is destroyed or deactivated;
/// disabling only the behaviour does not end them. Delayed calls (Invoke) name a method and run in game time.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [NonSerialized] internal bool startCalled;
    [NonSerialized] internal BehaviourHooks? hooks;
    [NonSerialized] internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    [NonSerialized] internal List<Coroutine>? coroutines;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = awakeCalled && IsLive;
            _enabled = value;
            bool live = awakeCalled && IsLive;
            if (live && !wasLive) OnEnableInternal();
            else if (!live && wasLive) OnDisableInternal();
        }
    }

    public bool isActiveAndEnabled => IsLive;

    /// <summary>Sets the flag without the life cycle (a pooled object, inactive, takes its prefab's flags).</summary>
    internal void SetEnabledRaw(bool value) => _enabled = value;
    internal override bool SelfEnabled => _enabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    // ---- engine entry points ----

    internal override void OnAwakeInternal()
    {
        hooks = BehaviourHooks.For(GetType());
        Engine.Guard(this, "Awake", static b => b.Awake());
    }

    internal override void OnEnableInternal()
    {
        Engine.RegisterLive(this);
        Engine.Guard(this, "OnEnable", static b => b.OnEnable());
    }

    internal override void OnDisableInternal()
    {
        Engine.UnregisterLive(this);
        if (!gameObject.activeCached) Coroutines.StopAll(this);
        Engine.Guard(this, "OnDisable", static b => b.OnDisable());
    }

    internal override void OnDestroyInternal()
    {
        Coroutines.StopAll(this);
        Invoker.CancelAll(this);
        Engine.Guard(this, "OnDestroy", static b => b.OnDestroy());
    }

    internal void CallStart() { startCalled = true; Start(); }
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();

    internal void CallCollisionEnter(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallCollisionStay(Collision2D c) => OnCollisionStay2D(c);
    internal void CallCollisionExit(Collision2D c) => OnCollisionExit2D(c);
    internal void CallTriggerEnter(Collider2D c) => OnTriggerEnter2D(c);
    internal void CallTriggerStay(Collider2D c) => OnTriggerStay2D(c);
    internal void CallTriggerExit(Collider2D c) => OnTriggerExit2D(c);

    // ---- timed sequences ----

    /// <summary>
    /// Runs the sequence to its first wait now, then resumes it as its waits allow; null (with an error or a
    /// warning logged) when there is no sequence or the object is not active.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator? routine) => Coroutines.Start(this, routine);

    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"StartCoroutine: \"{methodName}\" is not a sequence of {GetType().Name}");
            return null;
        }
        return StartCoroutine((IEnumerator?)m.Invoke(this, null));
    }

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(routine);
    public void StopCoroutine(IEnumerator routine) => Coroutines.Stop(this, routine);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the named method (no arguments) after a delay in game seconds.</summary>
    public void Invoke(string methodName, float time) => Invoker.Add(this, methodName, time, -1f);
    /// <summary>Calls the named method after a delay, then every repeatRate game seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Invoker.Add(this, methodName, time, repeatRate);
    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);
    public void CancelInvoke() => Invoker.CancelAll(this);
    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);
    public bool IsInvoking() => Invoker.IsInvoking(this, null);
}

/// <summary>Which frame methods a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    public bool update, fixedUpdate, lateUpdate;
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public static BehaviourHooks For(Type type)
    {
        if (cache.TryGetValue(type, out var h)) return h;
        h = new BehaviourHooks
        {
            update = Overrides(type, "Update"),
            fixedUpdate = Overrides(type, "FixedUpdate"),
            lateUpdate = Overrides(type, "LateUpdate"),
        };
        cache[type] = h;
        return h;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
