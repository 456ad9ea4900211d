using GirderHero.Platform;

namespace GirderHero.Tests.Core;

/// <summary>Writes every life-cycle call into a shared list, as "name.Method".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> log = new();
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
