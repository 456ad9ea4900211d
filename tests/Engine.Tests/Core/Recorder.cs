using GirderHero.Platform;

namespace GirderHero.Tests.Core;

/// <summary>Writes every life-cycle call into a list, as "name.Method".</summary>
public class Recorder : Behaviour
{
    // one list per thread: test classes run side by side, each on its own thread's engine
    private static readonly ThreadLocal<List<string>> perThread = new(() => new());
    public static List<string> log => perThread.Value;
    public string label = "r";

    protected override void Awake() => log.Add(label + ".Awake");
    protected override void OnEnable() => log.Add(label + ".OnEnable");
    protected override void Start() => log.Add(label + ".Start");
    protected override void FixedUpdate() => log.Add(label + ".FixedUpdate");
    protected override void Update() => log.Add(label + ".Update");
    protected override void LateUpdate() => log.Add(label + ".LateUpdate");
    protected override void OnDisable() => log.Add(label + ".OnDisable");
    protected override void OnDestroy() => log.Add(label + ".OnDestroy");
}
